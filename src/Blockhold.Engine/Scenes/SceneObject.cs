using Blockhold.Engine.Core;

namespace Blockhold.Engine.Scenes;

/// <summary>
/// An entity of a scene: a name, a tag, a layer, a transform, components and an active flag. An object is
/// active in the hierarchy when it and all its parents are active; only then do its components run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the active scene of the current runtime.</summary>
    public SceneObject(string name = "SceneObject") : this(name, Runtime.Current.Scenes.ActiveScene)
    {
    }

    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = !scene.IsHolder;
        scene.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/> at its local origin, in the parent's scene.</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.Scene)
    {
        Transform.SetParent(parent, keepWorld: false);
    }

    /// <summary>Moves a root object that is stored in a holder into a running scene, where its lifecycle starts.</summary>
    internal void AdoptInto(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
        UpdateHierarchyActive();
    }

    private string? name;
    private Func<string>? namer;

    /// <summary>The object's name; one named by <see cref="NameBy"/> has it made the first time it is read.</summary>
    public string Name
    {
        get => name ??= namer?.Invoke() ?? "";
        set
        {
            name = value;
            namer = null;
        }
    }

    /// <summary>
    /// Names the object by what <paramref name="namer"/> gives, asked the first time the name is read after this
    /// call: for objects renamed far more often than anything reads their name (streamed terrain, taken for
    /// one place after another), which then make no text for nobody.
    /// </summary>
    public void NameBy(Func<string> namer)
    {
        ArgumentNullException.ThrowIfNull(namer);
        this.namer = namer;
        name = null;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public Runtime Runtime => Scene.Runtime;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsRemoved) return;
        activeSelf = value;
        UpdateHierarchyActive();
    }

    internal void ParentChanged() => UpdateHierarchyActive();

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    private void UpdateHierarchyActive()
    {
        var p = Transform.Parent;
        bool now = activeSelf && (p is null || p.SceneObject.ActiveInHierarchy) && !Scene.IsHolder;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now) Runtime.ObjectActivated(this);
        else Runtime.ObjectDeactivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.UpdateHierarchyActive();
    }

    /// <summary>Adds a component; it is created (and enabled) at once when this object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        if (IsRemoved) throw new InvalidOperationException($"'{Name}' has been removed");
        component.SceneObject = this;
        components.Add(component);
        if (ActiveInHierarchy) Runtime.CreateComponent(component);
        return component;
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the parameterless operation of that name on every component of this object that has one.
    /// When none has, an error line goes to the log.
    /// </summary>
    public void SendMessage(string operation)
    {
        bool answered = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var m = Timing.TimerScheduler.FindOperation(c.GetType(), operation);
            if (m is null) continue;
            answered = true;
            m.Invoke(c, null);
        }
        if (!answered) Runtime.Log.Error($"No component on '{Name}' answers '{operation}'");
    }

    public override string ToString() => Name;
}
