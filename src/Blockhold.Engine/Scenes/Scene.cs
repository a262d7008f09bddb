namespace Blockhold.Engine.Scenes;

/// <summary>A loaded scene: the root objects built by its scene builder.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Runtime runtime, int index, string name, bool isHolder = false)
    {
        Runtime = runtime;
        Index = index;
        Name = name;
        IsHolder = isHolder;
    }

    public Runtime Runtime { get; }

    public int Index { get; }

    public string Name { get; }

    /// <summary>A scene that only stores objects (templates): nothing in it is ever active.</summary>
    internal bool IsHolder { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public Rendering.RenderSettings RenderSettings { get; } = new();

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
        {
            if (o.Name == name) return o;
        }
        return null;
    }
}
