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

    /// <summary>The shipped resources: content/Resources beside the executable. Never written.</summary>
    public string ShippedResourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>The data folder's Resources/, where saved chunks live.</summary>
    public string SavedResourcesPath => Path.Combine(DataFolderPath, "Resources");
}
