/*
 * Checks that an object template yields copies that are independent of each other and of the
 * prototype. A builder fills the root once with settings and with references both inside and
 * outside the template. Two copies are then compared with the prototype: inner references must
 * lead to the copy's own child, while outer ones stay as they were.
 */
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// The fields cover the cases a copy must handle: a plain value, a single reference, a list of
    /// references and a readonly object.
    /// </summary>
    private sealed class Part : Component
    {
        public float speed = 1;
        public Transform? target;
        public List<SceneObject> others = new();
        public readonly EventList died = new();
        public int createCount;

        protected internal override void OnCreate() => createCount++;
    }

    [Fact]
    public void Copies_keep_settings_point_inner_references_at_the_copy_and_share_nothing_mutable()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var outside = new SceneObject("outside");
        var template = new ObjectTemplate("enemy", root =>
        {
            var eye = new SceneObject("eye", root.Transform);
            eye.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var p = root.AddComponent<Part>();
            p.speed = 3;
            p.target = eye.Transform;
            p.others.Add(outside);
            p.others.Add(eye);
            root.Tag = "Enemy";
            root.Layer = 9;
        });

        var proto = template.Prototype.GetComponent<Part>()!;
        // The create hook must not run on the prototype. A copy therefore starts from 0 and reads
        // 1 after its own creation.
        Assert.Equal(0, proto.createCount);

        var a = template.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        var b = template.Instantiate(new Vector3(20, 0, 0), Quaternion.Identity);
        var pa = a.GetComponent<Part>()!;
        var pb = b.GetComponent<Part>()!;

        Assert.Equal(1, pa.createCount);
        Assert.Equal(3, pa.speed);
        Assert.Equal(("Enemy", 9), (a.Tag, a.Layer));
        Assert.Same(a.Transform.GetChild(0), pa.target);
        // The eye's local height of 1.5 is added to the copy's position at x = 10, so the child
        // has moved along with its new root.
        Assert.Equal(new Vector3(10, 1.5f, 0), pa.target!.Position);
        Assert.Same(outside, pa.others[0]);
        Assert.Same(a.Transform.GetChild(0).SceneObject, pa.others[1]);
        Assert.NotSame(pa.others, pb.others);
        Assert.NotSame(pa.died, proto.died);
        Assert.Equal(0, proto.createCount);
    }
}
