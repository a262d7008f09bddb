namespace Blockhold.Engine.Scenes;

/// <summary>
/// Scenes by index. A load replaces the active scene: its objects are removed and the new scene's builder
/// runs. Loads take effect at the end of the frame that asked for them (so no walk sees half a scene); a
/// background load finishes one frame later and then reports done.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    private int? pendingIndex;
    private SceneLoad? pendingBackground;
    private int backgroundFramesLeft;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene(runtime, -1, "Empty");
        TemplateHolder = new Scene(runtime, -2, "Templates", isHolder: true);
    }

    public Scene ActiveScene { get; private set; }

    internal Scene TemplateHolder { get; }

    /// <summary>Raised after a new scene has been built, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before a scene's objects are removed for the next one, with the scene going.</summary>
    public event Action<Scene>? SceneUnloading;

    public void Register(int index, string name, Action<Scene> build) => builders[index] = (name, build);

    public bool IsRegistered(int index) => builders.ContainsKey(index);

    /// <summary>Replaces the active scene with scene <paramref name="index"/> at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        CheckIndex(index);
        pendingIndex = index;
        pendingBackground = null;
    }

    /// <summary>Loads scene <paramref name="index"/> in the background; the old scene keeps running until it is done.</summary>
    public SceneLoad LoadSceneInBackground(int index)
    {
        CheckIndex(index);
        var op = new SceneLoad(index);
        pendingBackground = op;
        backgroundFramesLeft = 1;
        return op;
    }

    /// <summary>Builds a scene at once, replacing the active one. For hosts and tests before the first frame.</summary>
    public void LoadNow(int index)
    {
        CheckIndex(index);
        Swap(index);
    }

    private void CheckIndex(int index)
    {
        if (!builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered");
    }

    internal void EndOfFrame()
    {
        if (pendingIndex is int index)
        {
            pendingIndex = null;
            Swap(index);
            return;
        }
        if (pendingBackground is { } op)
        {
            if (backgroundFramesLeft-- > 0) return;
            pendingBackground = null;
            Swap(op.Index);
            op.IsDone = true;
        }
    }

    private void Swap(int index)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        foreach (var root in old.Roots.ToArray()) runtime.RemoveNow(root);
        var (name, build) = builders[index];
        var scene = new Scene(runtime, index, name);
        ActiveScene = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
    }
}
