/*
 * Gives FileWriter its default IFileStore by forwarding each write to AtomicFile.
 */
namespace Blockhold.Engine.Storage;

/// <summary>The disk, through <see cref="AtomicFile"/>.</summary>
public sealed class AtomicFileStore : IFileStore
{
    public static readonly AtomicFileStore Instance = new();

    /// <summary>
    /// Exceptions pass through; FileWriter's worker catches them as the write's outcome.
    /// </summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
