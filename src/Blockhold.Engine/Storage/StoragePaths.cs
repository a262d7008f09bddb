using Blockhold.Engine.Core;

namespace Blockhold.Engine.Storage;

/// <summary>
/// Where this run reads and writes files: the data folder (set by the host from <c>--data-dir</c>; tests
/// point it at a temporary folder) and the resources shipped beside the executable.
/// </summary>
public sealed class StoragePaths : DataAsset
{
    /// <summary>The folder the game writes into; saved chunks go to its Resources/ folder.</summary>
    public string DataFolderPath { get; set; } = DataFolder.Default();

    private string shippedResourcesPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>The shipped resources: content/Resources beside the executable (or the level folder). Never written.</summary>
    public string ShippedResourcesPath
    {
        get => LevelFolderPath ?? shippedResourcesPath;
        set => shippedResourcesPath = value;
    }

    /// <summary>The Resources/ of the world being played (else of the data folder), where saved chunks live; or the level folder.</summary>
    public string SavedResourcesPath => LevelFolderPath ?? Path.Combine(WorldFolderPath ?? DataFolderPath, "Resources");

    /// <summary>The folder of the world being played, which holds its saved chunks; null keeps them in the data folder.</summary>
    public string? WorldFolderPath { get; set; }

    /// <summary>Whether the shipped level's chunk files are read; a world with its own terrain leaves them out.</summary>
    public bool ReadsShippedLevel { get; set; } = true;

    /// <summary>
    /// A level being edited (<c>--level-dir</c>): when set, this one folder stands in for both the saved and the
    /// shipped resources, so chunks are read from it and saved into it. Null, the default, keeps them apart.
    /// </summary>
    public string? LevelFolderPath { get; set; }

    /// <summary>
    /// Set by the host when the data folder cannot be written: what to tell the player, once, on screen. Null
    /// while the folder works.
    /// </summary>
    public string? DataFolderProblem { get; set; }

    /// <summary>Whether the player has been told of <see cref="DataFolderProblem"/> in this run.</summary>
    public bool DataFolderProblemShown { get; set; }
}
