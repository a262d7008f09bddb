namespace Blockhold.Engine.Net;

/// <summary>What a download hands back once its body has arrived.</summary>
public enum DownloadKind
{
    Bytes,
    Text,

    /// <summary>The body decoded as a picture, off the main thread (see <see cref="PictureDecoder"/>).</summary>
    Texture,
}
