namespace Blockhold.Engine.Storage;

/// <summary>Where <see cref="FileWriter"/> puts a file's bytes: the disk, whole or not at all (tests put in a slow or failing one).</summary>
public interface IFileStore
{
    /// <summary>Writes the whole file or leaves the old one; a failure throws. Called on the writer's worker.</summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes);
}
