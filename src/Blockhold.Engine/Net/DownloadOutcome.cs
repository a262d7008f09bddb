using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Net;

/// <summary>What the background request ended with; <see cref="Error"/> is null on success.</summary>
internal sealed record DownloadOutcome(int Status, string? Error, byte[]? Bytes = null, string? Text = null, Texture? Texture = null)
{
    public static DownloadOutcome Fail(int status, string error) => new(status, error);
}
