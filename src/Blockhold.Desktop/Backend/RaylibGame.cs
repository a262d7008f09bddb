using System.Numerics;
using System.Runtime.ExceptionServices;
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
    private readonly PlayRecorder recorder;
    private readonly bool measureRender;
    // a recorded play runs its own frames, one after another, and takes no input from the player
    private readonly bool replay;
    private int replayFrame;
    private int replaySize;
    private readonly InterfaceHider hider = new();
    private readonly DebugOverlay debug = new();
    private bool screenshotWanted;
    private double lastStepMs;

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

    public RaylibGame(Runtime runtime, CommandLineOptions options, string dataFolder, FrameStats stats, InputScript? script, PlayRecorder recorder)
    {
        this.runtime = runtime;
        this.options = options;
        this.dataFolder = dataFolder;
        this.stats = stats;
        this.script = script;
        this.recorder = recorder;
        replay = script is { Steps.Count: > 0 };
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
                double realTime = frameStart;
                if (replay)
                {
                    var recorded = script!.Steps[replayFrame++];
                    (step, realTime) = (recorded.Step, recorded.RealTime);
                }
                lastFrameStart = frameStart;

                bool building = runtime.FastFrames;
                Update(step, realTime);
                double drawMs = 0;
                quitting = runtime.QuitRequested || Raylib.WindowShouldClose() ||
                           (options.Seconds is double s && stats.LoopSeconds >= s - 1e-9) ||
                           (replay && replayFrame >= script!.Steps.Count);

                // while the game builds behind a loading panel, frames run back to back and one is shown each
                // display frame, or less often when showing one costs more than a third of the time between
                bool show = quitting || !runtime.FastFrames ||
                            RealClock.Seconds - lastPresent >= Math.Max(1.0 / DisplayRate, 2 * lastPresentCost);
                if (show)
                {
                    double shownAt = RealClock.Seconds;
                    drawMs = Draw();
                    if (quitting && options.Screenshot is not null) SaveScreenshot(options.Screenshot);
                    if (screenshotWanted) SaveTimedScreenshot();
                    // after the screenshots: the dot says a recording runs, it is not part of the picture
                    if (recorder.Active) DrawRecordingDot();
                    Present(frameStart, pace: !runtime.FastFrames);
                    if (replay) HoldToRecordedStep(frameStart, step);
                    lastPresent = RealClock.Seconds;
                    lastPresentCost = lastPresent - shownAt;
                }
                if (!building && !runtime.FastFrames) stats.AddPlayingFrame(lastStepMs + drawMs);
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
        // opened hidden, so it shows only once it has its place and size on the screen
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // the sound card opens on a thread of its own meanwhile: the two share nothing, and each takes a while
        RaylibAudioDevice? opened = null;
        ExceptionDispatchInfo? openFailed = null;
        var opening = new Thread(() =>
        {
            try
            {
                opened = RaylibAudioDevice.TryOpen(RealClock.Seconds);
            }
            catch (Exception e)
            {
                // raised again on the main thread, as if it had been opened there
                openFailed = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "Sound device opening" };
        opening.Start();
        Raylib.InitWindow(window.Width, window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            opening.Join();
            opened?.Dispose();
            runtime.Log.Error("The window could not be opened (is there a display?)");
            return false;
        }
        PlaceWindow();
        runtime.Log.Line($"Graphics: {GraphicsDriver.Describe()}");
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        // Esc belongs to the game (pause), not to closing the window
        Raylib.SetExitKey(KeyboardKey.Null);

        shaders = new RaylibShaderLibrary(runtime.Log);
        textures = new RaylibTextureCache();
        renderer = new RaylibRenderer(shaders, textures, runtime.Log);
        font = new RaylibFont(shaders.Text);
        overlay = new RaylibOverlay(font, textures);
        runtime.Service<FontService>().Metrics = font;

        opening.Join();
        openFailed?.Throw();
        audio = opened;
        if (audio is not null) runtime.Audio = audio;
        else
        {
            runtime.Log.Line("No sound device could be opened; playing silent");
            runtime.Audio = new SilentAudioDevice();
        }

        if (!replay) runtime.Input.AddSource(input);
        if (script is not null) runtime.Input.AddSource(script);
        return true;
    }

    // inside the screen it opens on, title bar included, centred, shrunk when it would not fit
    private void PlaceWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenWidth > 0 && screenHeight > 0)
        {
            var place = WindowPlacement.Fit((int)origin.X, (int)origin.Y, screenWidth, screenHeight, window.Width, window.Height,
                WindowSettings.MinWidth, WindowSettings.MinHeight);
            if (place.Width != window.Width || place.Height != window.Height)
            {
                runtime.Log.Line($"Window: {window.Width} x {window.Height} does not fit the {screenWidth} x {screenHeight} screen; opening at {place.Width} x {place.Height}");
                Raylib.SetWindowSize(place.Width, place.Height);
            }
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// One frame of the game: the view size, the runtime's frame (input is read inside it), sound, the pointer
    /// lock, then the desktop's own keys and what they show.
    /// </summary>
    private void Update(float step, double realTime)
    {
        runtime.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (replay) FollowRecordedSize();
        runtime.Overlay.Clear();
        recorder.Recording.NextFrame(step, realTime, runtime.ScreenSize);
        long start = RealClock.Ticks;
        runtime.Step(step, realTime);
        lastStepMs = RealClock.TicksToMs(RealClock.Ticks - start);
        stats.AddStep(lastStepMs);
        stats.LoopSeconds += step;
        audio?.Update();
        if (audio is not null && audio.TakesFasterThanHeard(RealClock.Seconds)) GoSilent();
        // a replay leaves the pointer to whoever watches it, free to reach the close button
        if (!replay) input.ApplyPointerLock(runtime.Input);
        HostKeysPressed();
        hider.Apply(runtime);
        interfaceItems = runtime.Overlay.Count;
        debug.Add(runtime, renderer!.DrawnLastFrame, renderer.CulledLastFrame, top: 10);
        ApplyDisplay(runtime.Service<DisplaySettings>());
    }

    private int interfaceItems;
    // sounds played on a device before it was found to have no card behind it
    private long soundsBeforeSilence;

    // a device that plays to nobody is closed: its thread would go on spinning a core for nothing
    private void GoSilent()
    {
        runtime.Log.Line("The sound device takes sound faster than it could be played (no sound card behind it); playing silent");
        soundsBeforeSilence = audio!.Plays;
        runtime.Audio = new SilentAudioDevice();
        audio.Dispose();
        audio = null;
    }

    private void HostKeysPressed()
    {
        var keys = runtime.Input;
        recorder.AfterFrame();
        if (keys.GetKeyDown(HostKeys.HideInterface)) hider.Toggle();
        if (keys.GetKeyDown(HostKeys.DebugOverlay)) debug.Toggle();
        if (keys.GetKeyDown(HostKeys.Screenshot)) screenshotWanted = true;
        if (keys.GetKeyDown(HostKeys.Fullscreen)) FullscreenSwitch.Toggle(runtime);
    }

    // the view is the size it was recorded at, so the interface lays out and takes clicks as it did
    private void FollowRecordedSize()
    {
        var sizes = script!.Sizes;
        double at = script.Steps[replayFrame - 1].Time;
        bool changed = false;
        while (replaySize < sizes.Count && sizes[replaySize].Time <= at + 1e-9)
        {
            replaySize++;
            changed = true;
        }
        if (replaySize == 0) return;
        var size = sizes[replaySize - 1];
        runtime.ScreenSize = new Vector2(size.Width, size.Height);
        if (changed && !fullscreen && (Raylib.GetScreenWidth() != (int)size.Width || Raylib.GetScreenHeight() != (int)size.Height))
        {
            Raylib.SetWindowSize((int)size.Width, (int)size.Height);
        }
    }

    // a replay shows its frames at the pace they were played
    private static void HoldToRecordedStep(double frameStart, float step)
    {
        double left = frameStart + step - RealClock.Seconds;
        if (left > 0) Raylib.WaitTime(left);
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

    /// <summary>The 3D view, then the overlay over it; how long it took, in milliseconds.</summary>
    private double Draw()
    {
        long start = RealClock.Ticks;
        Raylib.BeginDrawing();
        renderer!.DrawWorld(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // F1 leaves out the interface; what the desktop added after it (the debug overlay) stays
        overlay!.Draw(runtime.Overlay, from: hider.HidesNow(runtime) ? interfaceItems : 0);
        Rlgl.DrawRenderBatchActive();
        if (measureRender) WaitForGpu();
        double ms = RealClock.TicksToMs(RealClock.Ticks - start);
        stats.AddRender(ms, renderer.DrawnLastFrame, renderer.CulledLastFrame);
        debug.Measure(RealClock.Seconds, lastStepMs, ms);
        return ms;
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

    /// <summary>F12: the frame as drawn, into screenshots/ in the data folder, under a name no other file has.</summary>
    private void SaveTimedScreenshot()
    {
        screenshotWanted = false;
        string folder = Path.Combine(dataFolder, ScreenshotFolder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string path = TimedFiles.Create(folder, DateTime.Now, ".png", temporary =>
            {
                if (!Raylib.ExportImage(image, temporary)) throw new IOException($"the picture could not be written to {temporary}");
            });
            runtime.Log.Line($"Screenshot saved to {path}");
            Notify($"Screenshot saved: {Path.GetFileName(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The screenshot could not be saved in {folder}: {e.Message}");
            Notify("The screenshot could not be saved (see the log)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public const string ScreenshotFolder = "screenshots";

    private static void Notify(string text)
    {
        if (Game.UI.NotificationSystem.instance is { } n && n.IsAlive()) n.ShowMessage(text);
    }

    // a small red dot in the bottom left corner, where the interface has nothing, while F9 records
    private static void DrawRecordingDot()
    {
        int y = Raylib.GetRenderHeight() - 22;
        Raylib.DrawCircle(22, y, 10, new Raylib_cs.Color(20, 20, 24, 210));
        Raylib.DrawCircle(22, y, 7, new Raylib_cs.Color(226, 38, 38, 255));
        Rlgl.DrawRenderBatchActive();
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
        // the meshes' GPU buffers, which software GL keeps in the process's memory
        if (renderer is not null) report.Set("meshBuffersMB", renderer.Meshes.BufferBytes / (1024.0 * 1024.0));
        // an endless world tells its own (the distance it streams to); elsewhere the one drawn to
        if (!report.TryGetNumber("viewDistance", out _)) report.Set("viewDistance", runtime.Service<RenderQualitySettings>().ViewDistance ?? quality.ViewDistance);
        runtime.Input.RemoveSource(input);
        if (audio is not null)
        {
            runtime.Service<RunReport>().Set("soundsPlayed", audio.Plays);
            runtime.Audio = new SilentAudioDevice();
            audio.Dispose();
        }
        else if (runtime.Audio is SilentAudioDevice silent)
        {
            runtime.Service<RunReport>().Set("soundsPlayed", soundsBeforeSilence + silent.Played.Count);
        }
        overlay = null;
        font?.Dispose();
        renderer?.Dispose();
        textures?.Dispose();
        shaders?.Dispose();
        Raylib.CloseWindow();
    }
}
