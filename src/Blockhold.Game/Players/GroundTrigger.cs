using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>
/// A safety volume under the world: a player who falls in drops back from height 50; the marked object
/// (the truck) is put back upright at height 80.
/// </summary>
public sealed class GroundTrigger : Component, ITriggerHandler
{
    public SceneObject? activeObject;

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Player"))
        {
            var p = other.Transform.Position;
            var root = other.Transform.Root;
            root.Position = new Vector3(p.X + 2, 50, p.Z + 2);
            var body = root.SceneObject.GetComponent<Body>();
            if (body is not null) body.Velocity = Vector3.Zero;
        }
        else if (obj.CompareTag("ActiveObject") && activeObject is not null)
        {
            var p = activeObject.Transform.Position;
            activeObject.Transform.Position = new Vector3(p.X, 80, p.Z);
            activeObject.Transform.Rotation = Quaternion.Identity;
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
