using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Timing;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The game in a window: opens it, runs the frame loop (input, the runtime's frame, drawing, presenting) and
/// closes it. Each part is its own method: <see cref="Init"/>, <see cref="Update"/>, <see cref="Draw"/>,
/// <see cref="Present"/>, <see cref="Unload"/>. What the game asks of the window (<see cref="DisplaySettings"/>:
/// the frame rate, fullscreen, vertical sync) is applied after each frame step.
/// </summary>
internal sealed class RaylibGame
{
    public const string Title = "Blockhold";
    /// <summary>How often frames built back to back behind a loading panel are shown.</summary>
    public const int DisplayRate = 60;
    public const float MaxFrameStep = 0.1f;

    private readonly Runtime runtime;
    private readonly CommandLineOptions options;
    private readonly string dataFolder;
    private readonly FrameStats stats;
    private readonly InputScript? script;
    private readonly bool measureRender;

    private WindowSettings window = new();
    private RaylibShaderLibrary? shaders;
    private RaylibTextureCache? textures;
    private RaylibRenderer? renderer;
    private RaylibFont? font;
    private RaylibOverlay? overlay;
    private RaylibAudioDevice? audio;
    private readonly RaylibInputSource input = new();

    private double lastFrameStart;
    private double lastPresent = double.NegativeInfinity;
    private double lastPresentCost;
    private bool quitting;
    private bool fullscreen;
    private bool vsync = true;
    private (int width, int height) windowedSize;

    public RaylibGame(Runtime runtime, CommandLineOptions options, string dataFolder, FrameStats stats, InputScript? script)
    {
        this.runtime = runtime;
        this.options = options;
        this.dataFolder = dataFolder;
        this.stats = stats;
        this.script = script;
        // waiting for the GPU to finish each frame costs a little, so it is only done when the time is wanted
        measureRender = options.Report is not null;
    }

    /// <summary>Runs the game until it quits or the window closes; the exit code.</summary>
    public int Run(Action startGame)
    {
        if (!Init()) return 1;
        try
        {
            startGame();
            lastFrameStart = RealClock.Seconds - 1.0 / DisplayRate;
            while (!quitting)
            {
                double frameStart = RealClock.Seconds;
                float step = (float)Math.Clamp(frameStart - lastFrameStart, 0, MaxFrameStep);
                lastFrameStart = frameStart;

                Update(step);
                quitting = runtime.QuitRequested || Raylib.WindowShouldClose() ||
                           (options.Seconds is double s && stats.LoopSeconds >= s - 1e-9);

                // while the game builds behind a loading panel, frames run back to back and one is shown each
                // display frame, or less often when showing one costs more than a third of the time between
                bool show = quitting || !runtime.FastFrames ||
                            RealClock.Seconds - lastPresent >= Math.Max(1.0 / DisplayRate, 2 * lastPresentCost);
                if (show)
                {
                    double shownAt = RealClock.Seconds;
                    Draw();
                    if (quitting && options.Screenshot is not null) SaveScreenshot(options.Screenshot);
                    Present(frameStart, pace: !runtime.FastFrames);
                    lastPresent = RealClock.Seconds;
                    lastPresentCost = lastPresent - shownAt;
                }
                // a frame not shown reads no new input either: the window is polled with each frame shown
            }
            return screenshotFailed ? 1 : 0;
        }
        finally
        {
            Unload();
        }
    }

    private bool screenshotFailed;

    private bool Init()
    {
        window = WindowSettings.Load(dataFolder, runtime.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(window.Width, window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("The window could not be opened (is there a display?)");
            return false;
        }
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        // Esc belongs to the game (pause), not to closing the window
        Raylib.SetExitKey(KeyboardKey.Null);

        shaders = new RaylibShaderLibrary(runtime.Log);
        textures = new RaylibTextureCache();
        renderer = new RaylibRenderer(shaders, textures, runtime.Log);
        font = new RaylibFont(shaders.Text);
        overlay = new RaylibOverlay(font, textures);
        runtime.Service<FontService>().Metrics = font;

        audio = RaylibAudioDevice.TryOpen();
        if (audio is not null) runtime.Audio = audio;
        else
        {
            runtime.Log.Line("No sound device could be opened; playing silent");
            runtime.Audio = new SilentAudioDevice();
        }

        runtime.Input.AddSource(input);
        if (script is not null) runtime.Input.AddSource(script);
        return true;
    }

    /// <summary>One frame of the game: the view size, the runtime's frame (input is read inside it), sound, the pointer lock.</summary>
    private void Update(float step)
    {
        runtime.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        runtime.Overlay.Clear();
        long start = RealClock.Ticks;
        runtime.Step(step, RealClock.Seconds);
        stats.AddStep(RealClock.TicksToMs(RealClock.Ticks - start));
        stats.LoopSeconds += step;
        audio?.Update();
        input.ApplyPointerLock(runtime.Input);
        ApplyDisplay(runtime.Service<DisplaySettings>());
    }

    // the window follows the game's display settings; only what changed is touched
    private void ApplyDisplay(DisplaySettings display)
    {
        if (display.Fullscreen != fullscreen)
        {
            if (!fullscreen) windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // borderless over the whole screen: no change of the screen's mode, quick to leave again
            Raylib.ToggleBorderlessWindowed();
            fullscreen = display.Fullscreen;
            runtime.Log.Line(fullscreen ? "Window: fullscreen" : "Window: back in a window");
        }
        if (display.VSync != vsync)
        {
            if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsync = display.VSync;
        }
    }

    /// <summary>The 3D view, then the overlay over it.</summary>
    private void Draw()
    {
        long start = RealClock.Ticks;
        Raylib.BeginDrawing();
        renderer!.DrawWorld(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        overlay!.Draw(runtime.Overlay);
        Rlgl.DrawRenderBatchActive();
        if (measureRender) WaitForGpu();
        stats.AddRender(RealClock.TicksToMs(RealClock.Ticks - start), renderer.DrawnLastFrame, renderer.CulledLastFrame);
    }

    // reading back one pixel returns only once everything before it has been drawn
    private static unsafe void WaitForGpu()
    {
        byte* p = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(p);
    }

    /// <summary>
    /// Shows the frame and holds the loop to the target frame rate. Raylib's EndDrawing is not used: it saves a
    /// screenshot into the working folder whenever F12 is pressed, and F12 is the game's key.
    /// </summary>
    private void Present(double frameStart, bool pace)
    {
        Raylib.SwapScreenBuffer();
        var display = runtime.Service<DisplaySettings>();
        display.WindowFocused = Raylib.IsWindowFocused();
        int rate = display.EffectiveFrameRate;
        if (pace && rate > 0)
        {
            double left = frameStart + 1.0 / rate - RealClock.Seconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        Raylib.PollInputEvents();
        input.Polled();
    }

    private void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The screenshot folder for {full} could not be made: {e.Message}");
            screenshotFailed = true;
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved) runtime.Log.Line($"Screenshot saved to {full}");
        else
        {
            runtime.Log.Error($"The screenshot could not be saved to {full}");
            screenshotFailed = true;
        }
    }

    private void Unload()
    {
        if (!Raylib.IsWindowReady()) return;
        if (fullscreen)
        {
            // the size to come back to is the window's from before it covered the screen
            window.Save(dataFolder, windowedSize.width, windowedSize.height, runtime.Log);
        }
        else if (!Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized() && !Raylib.IsWindowFullscreen())
        {
            window.Save(dataFolder, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), runtime.Log);
        }
        var quality = runtime.Service<RenderQualitySettings>().Active;
        var report = runtime.Service<RunReport>();
        report.Set("renderScale", quality.ResolutionScale);
        report.Set("viewDistance", quality.ViewDistance);
        runtime.Input.RemoveSource(input);
        if (audio is not null)
        {
            runtime.Service<RunReport>().Set("soundsPlayed", audio.Plays);
            runtime.Audio = new SilentAudioDevice();
            audio.Dispose();
        }
        else if (runtime.Audio is SilentAudioDevice silent)
        {
            runtime.Service<RunReport>().Set("soundsPlayed", silent.Played.Count);
        }
        overlay = null;
        font?.Dispose();
        renderer?.Dispose();
        textures?.Dispose();
        shaders?.Dispose();
        Raylib.CloseWindow();
    }
}
