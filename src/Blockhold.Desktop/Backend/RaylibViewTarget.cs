using System.Numerics;
using Blockhold.Engine.Core;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The off-screen picture the 3D view is drawn into when the graphics level draws it at another size than the
/// window's or smooths its edges; it is then stretched over the window, through the smoothing pass when asked.
/// Remade whenever the size it must have changes.
/// </summary>
internal sealed class RaylibViewTarget : IDisposable
{
    private readonly Log log;
    private RenderTexture2D target;
    private bool loaded;
    private bool failed;
    private int width, height;
    private TextureFilter filter;

    public RaylibViewTarget(Log log) => this.log = log;

    /// <summary>
    /// Starts drawing into a picture of this size, sampled smoothly when stretched or not; false when no such
    /// picture could be made (the caller then draws straight into the window).
    /// </summary>
    public bool Begin(int w, int h, bool smooth)
    {
        if (!Ensure(w, h)) return false;
        var wanted = smooth ? TextureFilter.Bilinear : TextureFilter.Point;
        if (wanted != filter)
        {
            Raylib.SetTextureFilter(target.Texture, wanted);
            filter = wanted;
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Draws the picture over the whole window, through <paramref name="pass"/> when one is given.</summary>
    public void Present(int windowWidth, int windowHeight, RaylibShaderProgram? pass)
    {
        if (pass is not null)
        {
            Raylib.BeginShaderMode(pass.Shader);
            int texel = Raylib.GetShaderLocation(pass.Shader, "texelSize");
            RaylibShaderProgram.SetVector(texel, new Vector2(1f / width, 1f / height));
        }
        // a render texture's rows run bottom up: a negative height turns it the right way round
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0, Color.White);
        if (pass is not null) Raylib.EndShaderMode();
    }

    private bool Ensure(int w, int h)
    {
        if (loaded && w == width && h == height) return true;
        if (failed && w == width && h == height) return false;
        Release();
        width = w;
        height = h;
        target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target))
        {
            if (!failed) log.Error($"The 3D view could not be drawn off-screen at {w} x {h}; drawing it straight into the window");
            failed = true;
            return false;
        }
        failed = false;
        loaded = true;
        filter = TextureFilter.Bilinear;
        Raylib.SetTextureFilter(target.Texture, filter);
        return true;
    }

    /// <summary>Lets go of the picture while the view is drawn straight into the window.</summary>
    public void Release()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose() => Release();
}
