using Blockhold.Engine;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.UI;

/// <summary>
/// The one typed gateway to the player choices kept here across runs. It caches nothing: every read asks the
/// runtime's preferences store and every write goes to it at once (the store writes its file by itself).
/// What the store refuses (a graphics level that does not exist, a volume outside 0 to 1 or not a number, a view
/// distance outside its limits)
/// reads as the default and is never written.
/// </summary>
public sealed class DataManager
{
    /// <summary>Graphics levels the settings offer (Low, Medium, High); a stored index must name one of them.</summary>
    public const int GraphicsLevels = 3;

    /// <summary>
    /// The view distances a player may choose, in blocks, and the one shown until they do; the world's own
    /// limits (the voxel core's <c>WorldShape</c>), repeated here since the interface cannot see the world.
    /// </summary>
    public const int MinViewDistance = 32, MaxViewDistance = 512, DefaultViewDistance = 192;

    [ThreadStatic] private static DataManager? instance;

    private readonly string ratedKey = "RatedKey";
    private readonly string graphicsKey = "GraphicsKey";
    private readonly string volumeKey = "VolumeKey";
    private readonly string viewDistanceKey = "ViewDistanceKey";

    private Preferences? registeredWith;

    private DataManager()
    {
    }

    public static DataManager Instance => instance ??= new DataManager();

    /// <summary>The rate prompt has been answered for good: any stored whole number but 0.</summary>
    public bool Rated
    {
        get => Store.GetInt(ratedKey) != 0;
        set => Store.SetInt(ratedKey, value ? 1 : 0);
    }

    /// <summary>Index of the chosen render quality; Medium (1) until the player chooses.</summary>
    public int Graphics
    {
        get => Store.GetInt(graphicsKey);
        set => Store.SetInt(graphicsKey, value);
    }

    /// <summary>The listener volume, 0 to 1; full until the player chooses.</summary>
    public float Volume
    {
        get => Store.GetFloat(volumeKey);
        set => Store.SetFloat(volumeKey, value);
    }

    /// <summary>How far the player chose to see, in blocks; null until they first move the slider.</summary>
    public int? ViewDistance
    {
        get => Store.HasKey(viewDistanceKey) ? Store.GetInt(viewDistanceKey) : null;
        set
        {
            if (value is int blocks) Store.SetInt(viewDistanceKey, blocks);
            else Store.DeleteKey(viewDistanceKey);
        }
    }

    // the one manager outlives runtimes (tests make many), so the rules are declared on each runtime's store
    private Preferences Store
    {
        get
        {
            var prefs = Runtime.Current.Service<Preferences>();
            if (!ReferenceEquals(prefs, registeredWith))
            {
                prefs.RegisterInt(ratedKey, 0);
                prefs.RegisterInt(graphicsKey, 1, 0, GraphicsLevels - 1);
                prefs.RegisterFloat(volumeKey, 1f, 0f, 1f);
                prefs.RegisterInt(viewDistanceKey, DefaultViewDistance, MinViewDistance, MaxViewDistance);
                registeredWith = prefs;
            }
            return prefs;
        }
    }
}
