using System.Numerics;

namespace Blockhold.Engine.Scenes;

/// <summary>
/// A stored scene object tree, built once by its builder and kept where nothing runs; copies are made with
/// their components' settings.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> build;
    private SceneObject? prototype;
    private Runtime? builtFor;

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
            if (prototype is null || builtFor != runtime)
            {
                prototype = new SceneObject(Name, runtime.Scenes.TemplateHolder);
                builtFor = runtime;
                build(prototype);
            }
            return prototype;
        }
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(Prototype, position, rotation, parent);

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);
}
