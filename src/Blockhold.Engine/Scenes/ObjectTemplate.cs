using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockhold.Engine.Scenes;

/// <summary>
/// A stored scene object tree, built once by its builder and kept where nothing runs; copies are made with
/// their components' settings. Each runtime has its own stored tree, so a template shared by runtimes side by
/// side (tests on several threads) hands each its own.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> build;
    private readonly ConditionalWeakTable<Runtime, SceneObject> prototypes = new();

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The stored tree (inactive, in no scene that runs).</summary>
    public SceneObject Prototype
    {
        get
        {
            var runtime = Runtime.Current;
            if (!prototypes.TryGetValue(runtime, out var prototype))
            {
                prototype = new SceneObject(Name, runtime.Scenes.TemplateHolder);
                prototypes.AddOrUpdate(runtime, prototype);
                build(prototype);
            }
            return prototype;
        }
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(Prototype, position, rotation, parent);

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);
}
