/*
 * Runs the settings panel in a headless game and checks that each choice reaches the runtime's
 * services, is stored, and comes back in a later run. Open starts a Run on the test's data folder,
 * and a second Open in the same test stands for a restart, so preferences must be saved, or
 * pending writes awaited, in between. Run.Settings reads the values in force and Run.Shown those
 * on the widgets, both as an Applied record, so one expected record checks both. The last tests
 * cover unusable key bindings files and the component that sets the frame rate.
 */
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Tests.Inventories;
using Blockhold.Game.UI;

using Blockhold.Tests.Shared;

namespace Blockhold.Game.Tests.UI;

public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Shared by all runs of one test, which is what lets a second run find the first one's files.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-settings-").FullName;

    /// <summary>
    /// Every run opened is kept here so that Dispose can wait for the writer of each, not just the
    /// last.
    /// </summary>
    private readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        // settings are written on a worker: let the last writes land before their folder goes
        foreach (var host in hosts) host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// One run of the game on the test's data folder: a scene with a camera, a switched-off second camera built
    /// at 60°, and the settings panel on a canvas with the UI manager, stepped through its first frame.
    /// </summary>
    private Run Open(Action<Engine.Runtime>? before = null)
    {
        var run = new Run(dataFolder, before);
        hosts.Add(run.Host);
        return run;
    }

    private sealed class Run
    {
        public Run(string dataFolder, Action<Engine.Runtime>? before = null)
        {
            // A manager already holding the place would not give way to a later one, so the place
            // is emptied before the scene adds its own.
            UIManager.instance = null;
            // Set before the scene loads, since the panel's first frame reads the stored values
            // from this folder.
            Host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
            // Runs ahead of the scene load, so a test can set up services that the panel reads in
            // its first frame, as the view distance test does.
            before?.Invoke(Host.Runtime);
            Host.Runtime.ScreenSize = new Vector2(1280, 720);
            Host.Runtime.Input.AddSource(Pointer);
            Host.LoadScene(1, "settings", scene =>
            {
                Camera = new SceneObject("Camera", scene).AddComponent<Camera>();
                var orbit = new SceneObject("OrbitCamera", scene);
                SwitchedOffCamera = orbit.AddComponent<Camera>();
                SwitchedOffCamera.FieldOfView = 60;
                // Switched off, so the panel's field of view only reaches this camera if inactive
                // objects are included.
                orbit.SetActive(false);
                var canvas = UiFactory.CreateCanvas("Canvas", scene);
                canvas.AddComponent<AudioSource>();
                Manager = canvas.AddComponent<UIManager>();
                Panel = SettingsPanelBuilder.Build(canvas.Transform);
            });
            // The stored values are applied in this first frame, so a Run is ready to be compared
            // as soon as its constructor returns.
            Host.StepFrame();
        }

        public HeadlessHost Host { get; } = new();

        public HudFixture.PointerSource Pointer { get; } = new();

        public SettingsPanelBuilder.Parts Panel { get; private set; } = null!;

        public UIManager Manager { get; private set; } = null!;

        public Camera Camera { get; private set; } = null!;

        public Camera SwitchedOffCamera { get; private set; } = null!;

        public InputState Input => Host.Runtime.Input;

        /// <summary>
        /// Looked up at each access, like the other services here, so an assertion reads the value
        /// in force at that moment.
        /// </summary>
        public Preferences Prefs => Host.Runtime.Service<Preferences>();

        public KeyBindings Keys => Host.Runtime.Service<KeyBindings>();

        public RenderQuality Quality => Host.Runtime.Service<RenderQualitySettings>().Active;

        public DisplaySettings Display => Host.Runtime.Service<DisplaySettings>();

        public float UiScale => Host.Runtime.Service<UiSystem>().UiScale;

        public void Tap(Key key)
        {
            Pointer.Taps.Add(key);
            Host.StepFrame();
        }

        /// <summary>
        /// Goes through the pointer, with move, press and release each in a frame of its own, so a
        /// panel lying over the widget gets the click instead. Calling Click on a UiButton skips
        /// that, so tests about covering must use this one.
        /// </summary>
        public void Click(Component widget)
        {
            Pointer.Position = widget.GetComponent<RectTransform>()!.ScreenRect.Center;
            Host.StepFrame();
            Pointer.Press();
            Host.StepFrame();
            Pointer.Release();
            Host.StepFrame();
        }

        /// <summary>Everything the panel sets outside itself, in one comparable record.</summary>
        public Applied Settings() => new(Quality.Name, Host.Runtime.Audio.ListenerVolume, Input.MouseSensitivity, Input.InvertY,
            Camera.FieldOfView, SwitchedOffCamera.FieldOfView, Display.Fullscreen, Display.VSync, UiScale);

        /// <summary>What the panel's own widgets show, in the same order (the second camera, built 10° narrower, at the slider's angle less 10).</summary>
        public Applied Shown() => new(Panel.Graphics.Options[Panel.Graphics.Value], Panel.Volume.Value, Panel.Sensitivity.Value,
            Panel.InvertY.IsOn, Panel.FieldOfView.Value, Panel.FieldOfView.Value - 10, Panel.Fullscreen.IsOn, Panel.VSync.IsOn, Panel.UiScale.Value);
    }

    /// <summary>
    /// Being a record, it compares by value: one Assert.Equal covers every setting. Floats are
    /// compared exactly, so expected values must be the very ones the panel sets.
    /// </summary>
    public sealed record Applied(string Graphics, float Volume, float Sensitivity, bool InvertY, float FieldOfView, float SwitchedOffFieldOfView,
        bool Fullscreen, bool VSync, float UiScale);

    // a camera built at another angle than 70° keeps its difference from the setting
    private static readonly Applied firstRun = new("Medium", 1f, 0.1f, false, 70f, 60f, false, true, 1f);

    /// <summary>
    /// Each row holds a label, the file's text or null for no file, the expected settings and the
    /// number of refused values. In the last row five ints and four floats are out of range, which
    /// makes 9. The view distance counts among them although Applied does not carry it. In the
    /// second row a field of view of 90 puts the second camera at 80.
    /// </summary>
    public static TheoryData<string, string?, Applied, int> StoredFiles => new()
    {
        { "no file: a first run", null, firstRun, 0 },
        {
            "every value chosen",
            """{ "ints": { "GraphicsKey": 0, "InvertYKey": 1, "FullscreenKey": 1, "VSyncKey": 0 },""" +
            """ "floats": { "VolumeKey": 0, "MouseSensitivityKey": 0.3, "FieldOfViewKey": 90, "UiScaleKey": 1.5 } }""",
            new("Low", 0f, 0.3f, true, 90f, 80f, true, false, 1.5f), 0
        },
        {
            "every value out of its range",
            """{ "ints": { "GraphicsKey": 99, "InvertYKey": 7, "FullscreenKey": 2, "VSyncKey": -1, "ViewDistanceKey": 9999 },""" +
            """ "floats": { "VolumeKey": -1, "MouseSensitivityKey": -3, "FieldOfViewKey": 500, "UiScaleKey": 0 } }""",
            firstRun, 9
        },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void The_panels_first_frame_applies_the_stored_values_and_each_value_out_of_range_falls_back_to_its_default(
        string why, string? file, Applied expected, int refused)
    {
        // Written before Open, because the run reads the file as it starts.
        if (file is not null) File.WriteAllText(Path.Combine(dataFolder, Preferences.FileName), file);

        var run = Open();

        Assert.Equal(expected, run.Settings());
        Assert.Equal(expected, run.Shown());
        // The count is exact, so a value that is read more than once may still be refused only
        // once.
        Assert.True(refused == run.Prefs.Refused, $"{why}: each out-of-range value is refused once ({run.Prefs.Refused})");
    }

    [Fact]
    public void A_change_applies_at_once_is_stored_and_is_what_the_next_run_starts_with()
    {
        var run = Open();
        var panel = run.Panel;

        // Graphics and volume are checked with no frame stepped in between: setting the widget's
        // value is enough to apply and store it.
        panel.Graphics.Value = 0;
        Assert.Same(RenderQuality.Low, run.Quality);
        Assert.Equal(0, run.Prefs.GetInt("GraphicsKey"));

        panel.Volume.Value = 0;
        Assert.Equal(0f, run.Host.Runtime.Audio.ListenerVolume);
        Assert.Equal(0f, run.Prefs.GetFloat("VolumeKey"));

        panel.FieldOfView.Value = 95;
        panel.Sensitivity.Value = 0.25f;
        // A toggle has no value set here but is flipped by its button, so the result depends on
        // the default: inverted Y and fullscreen go from off to on, VSync from on to off.
        panel.InvertY.GetComponent<UiButton>()!.Click();
        panel.Fullscreen.GetComponent<UiButton>()!.Click();
        panel.VSync.GetComponent<UiButton>()!.Click();
        panel.UiScale.Value = 1.25f;
        // The interface size waits for a frame with the pointer up, so one is stepped before the
        // settings are compared.
        run.Host.StepFrame();
        // The second camera follows at 95 - 10 = 85.
        var chosen = new Applied("Low", 0f, 0.25f, true, 95f, 85f, true, false, 1.25f);
        Assert.Equal(chosen, run.Settings());
        Assert.Equal((0.25f, 1, 95f, 1, 0, 1.25f), (run.Prefs.GetFloat("MouseSensitivityKey"), run.Prefs.GetInt("InvertYKey"),
            run.Prefs.GetFloat("FieldOfViewKey"), run.Prefs.GetInt("FullscreenKey"), run.Prefs.GetInt("VSyncKey"), run.Prefs.GetFloat("UiScaleKey")));
        // The next run reads the file, so the preferences must be on disk before it opens.
        Assert.True(run.Prefs.Save());

        var next = Open();

        Assert.Equal(chosen, next.Settings());
        Assert.Equal(chosen, next.Shown());
    }

    [Fact]
    public void The_view_distance_is_chosen_only_once_the_slider_moves_in_steps_of_16_and_one_given_for_the_run_wins_unstored()
    {
        var run = Open();
        // Null means that no distance has been chosen, which is not the same as the default being
        // chosen.
        float? Applied(Run r) => r.Host.Runtime.Service<RenderQualitySettings>().ViewDistance;
        var slider = run.Panel.ViewDistance!;
        run.Host.StepFrame();
        Assert.Null(Applied(run));
        Assert.False(run.Prefs.HasKey("ViewDistanceKey"), "showing the default is no choice");
        Assert.Equal("192 blocks", run.Host.Runtime.FindAll<UiText>().Single(t => t.Name == "ViewdistanceValue").Text);

        // 203 / 16 is about 12.7, which rounds to 13 steps, so the slider settles on 13 * 16 = 208
        // and that value is applied and stored.
        slider.Value = 203;
        Assert.Equal((208f, 208f, 208), (slider.Value, Applied(run)!.Value, run.Prefs.GetInt("ViewDistanceKey")));
        // A value past the end is held at the upper limit of 512.
        slider.Value = 1000;
        Assert.Equal((512f, 512f), (slider.Value, Applied(run)!.Value));
        Assert.True(run.Prefs.Save());

        var next = Open();
        Assert.Equal((512f, 512f), (next.Panel.ViewDistance!.Value, Applied(next)!.Value));

        // as the command line gives one: in force and shown, the stored one left as it was
        var given = Open(r => r.Service<ViewDistanceChoice>().ForThisRun = 96);
        // The run's own 96 is shown and applied, while the stored choice is still the 512 saved
        // above.
        Assert.Equal((96f, 96f, 512), (given.Panel.ViewDistance!.Value, Applied(given)!.Value, given.Prefs.GetInt("ViewDistanceKey")));

        // The limits can be read from both classes, and this fails if one side is changed without
        // the other.
        Assert.True((DataManager.MinViewDistance, DataManager.MaxViewDistance, DataManager.DefaultViewDistance) ==
                    (Game.Voxels.WorldShape.MinViewDistance, Game.Voxels.WorldShape.MaxViewDistance, Game.Voxels.WorldShape.DefaultViewDistance),
            "the settings offer the world's own limits");
    }

    [Fact]
    public void The_interface_size_follows_its_slider_once_the_pointer_lets_go()
    {
        var run = Open();
        run.Pointer.Press();
        run.Host.StepFrame();

        // Set from code while the pointer is down, as it would be in the middle of a drag.
        run.Panel.UiScale.Value = 1.5f;
        run.Host.StepFrame();
        Assert.True(run.UiScale == 1f, "while the slider is held the panel keeps its size under the pointer");

        run.Pointer.Release();
        run.Host.StepFrame();
        // The value set during the press is not lost: the first frame after the release applies
        // it.
        Assert.Equal(1.5f, run.UiScale);
        Assert.Equal(1.5f, run.Prefs.GetFloat("UiScaleKey"));
    }

    [Fact]
    public void The_shown_panel_takes_clicks_frees_the_pointer_covers_what_lies_behind_and_its_close_button_puts_the_lock_back()
    {
        var run = Open();
        // The lock is on before the panel opens, so that closing the panel has a state to return
        // to.
        run.Input.PointerLocked = true;
        var behind = UiFactory.CreateButton(run.Manager.Transform, "Behind", "Behind", Color.Gray, Color.White, size: new Vector2(200, 80));
        behind.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(200, 80));
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);

        run.Manager.ShowUiElement(SettingsPanelBuilder.PanelName);
        // Half a second of frames gives the panel time to finish opening before clicks are aimed
        // at it.
        run.Host.RunFor(0.5);
        Assert.False(run.Input.PointerLocked, "an open settings panel frees the pointer");
        Assert.True(run.Panel.Desktop.IsOpen);
        run.Click(behind);
        Assert.True(behindClicks == 0, "while the panel is shown, what lies behind it takes no clicks");

        run.Click(run.Panel.Graphics);
        Assert.True(run.Panel.Graphics.IsExpanded, "a click opens the graphics list");
        // Items[2] is High, and the stored number is the same index into the list.
        run.Click(run.Panel.Graphics.Items[2]);
        Assert.Same(RenderQuality.High, run.Quality);
        Assert.Equal(2, run.Prefs.GetInt("GraphicsKey"));

        run.Click(run.Panel.Close);
        run.Host.RunFor(0.5);
        Assert.True(run.Panel.Panel.IsHidden);
        Assert.True(run.Input.PointerLocked, "closing the panel locks the pointer again as it was");
        Assert.False(run.Panel.Desktop.IsOpen);
        // Closing has just locked the pointer again, so it is freed by hand before it is used to
        // click.
        run.Input.PointerLocked = false;
        run.Click(behind);
        Assert.True(behindClicks == 1, "once the panel is closed, what lay behind it takes clicks again");
    }

    [Fact]
    public void Rebinding_changes_what_the_axis_reads_swaps_with_the_action_that_had_the_key_and_survives_a_restart()
    {
        var run = Open();
        // ToDictionary throws on a duplicate key, so this also requires that no action has two
        // rows.
        var rows = run.Panel.KeyRows.ToDictionary(r => r.action);

        // The click only puts the row into waiting; the next usable key tapped becomes the
        // binding.
        rows[KeyBindings.Forward].Button!.Click();
        Assert.Equal(SettingsKeyRow.WaitingText, rows[KeyBindings.Forward].keyText!.Text);
        run.Tap(Key.I);
        Assert.Equal(Key.I, run.Keys.Get(KeyBindings.Forward));
        Assert.Equal("I", rows[KeyBindings.Forward].keyText!.Text);
        // The key is fed straight to the input and released again after the check, since one left
        // down would distort the next axis reading.
        run.Input.KeyEvent(Key.I, true);
        Assert.Equal(1f, run.Input.GetAxis("Vertical"));
        run.Input.KeyEvent(Key.I, false);
        run.Input.KeyEvent(Key.W, true);
        Assert.True(run.Input.GetAxis("Vertical") == 0f, "W no longer moves forward");
        run.Input.KeyEvent(Key.W, false);

        // Back takes I, and Forward gets Back's old S
        rows[KeyBindings.Back].Button!.Click();
        run.Tap(Key.I);
        Assert.Equal((Key.S, Key.I), (run.Keys.Get(KeyBindings.Forward), run.Keys.Get(KeyBindings.Back)));
        Assert.Equal("S", rows[KeyBindings.Forward].keyText!.Text);

        // the F-keys belong to the game; Esc leaves the key as it was
        rows[KeyBindings.Jump].Button!.Click();
        run.Tap(Key.F3);
        Assert.True(run.Panel.Desktop.IsWaitingForKey, "a reserved key is not taken and the row keeps waiting");
        run.Tap(Key.Escape);
        Assert.False(run.Panel.Desktop.IsWaitingForKey);
        Assert.Equal(Key.Space, run.Keys.Get(KeyBindings.Jump));
        Assert.Equal("Space", rows[KeyBindings.Jump].keyText!.Text);

        // as at quit: the bindings' last write lands before the next run reads them
        run.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        var next = Open();

        Assert.Equal((Key.S, Key.I), (next.Keys.Get(KeyBindings.Forward), next.Keys.Get(KeyBindings.Back)));
        Assert.Equal([Key.I, Key.Down], next.Input.AxisKeys["Vertical"].negative);
        Assert.Equal([Key.S, Key.Up], next.Input.AxisKeys["Vertical"].positive);

        next.Panel.ResetKeys.GetComponent<UiButton>()!.Click();
        // Compares the whole set in order, so an action that the reset forgot would show up.
        Assert.Equal(KeyBindings.Defaults.Select(d => d.key), KeyBindings.Defaults.Select(d => next.Keys.Get(d.action)));
    }

    [Fact]
    public void A_rebinding_says_which_action_lost_its_key_takes_mouse_buttons_and_names_the_keys_it_refuses()
    {
        var run = Open();
        run.Manager.ShowUiElement(SettingsPanelBuilder.PanelName);
        run.Host.RunFor(0.5);
        var rows = run.Panel.KeyRows.ToDictionary(r => r.action);
        string Hint() => run.Panel.KeyHint!.Text;

        // Jump was on Space and takes W from Forward, so Forward gets Space in exchange. The hint
        // names both halves of the swap.
        rows[KeyBindings.Jump].Button!.Click();
        run.Tap(Key.W);
        Assert.Equal("W was Move forward; Move forward is now Space", Hint());

        rows[KeyBindings.Jump].Button!.Click();
        run.Tap(Key.F12);
        Assert.Equal("F12 is one of the game's own keys (see Controls); choose another", Hint());
        Assert.True(run.Panel.Desktop.IsWaitingForKey);
        // The row is still waiting after the refused F12, so no second click is needed. Jump holds
        // W by now, which is why W is what Place block gets in exchange for the right mouse
        // button.
        run.Tap(Key.MouseRight);
        Assert.Equal(Key.MouseRight, run.Keys.Get(KeyBindings.Jump));
        Assert.Equal("Right mouse", rows[KeyBindings.Jump].keyText!.Text);
        Assert.Equal("Right mouse was Place block; Place block is now W", Hint());

        // the handbrake is used at the wheel, jumping on foot: they may share a key
        run.Host.StepFrame();
        rows[KeyBindings.Handbrake].Button!.Click();
        run.Tap(Key.MouseRight);
        // No swap takes place: both actions keep the right mouse button.
        Assert.Equal((Key.MouseRight, Key.MouseRight), (run.Keys.Get(KeyBindings.Jump), run.Keys.Get(KeyBindings.Handbrake)));

        run.Host.StepFrame();
        rows[KeyBindings.Place].Button!.Click();
        Assert.True(run.Panel.Desktop.IsWaitingForKey);
        run.Tap(Key.Escape);
        Assert.False(run.Panel.Desktop.IsWaitingForKey);
        Assert.False(run.Panel.Panel.IsHidden, "the first Esc only gives up the wait");
        run.Tap(Key.Escape);
        Assert.True(run.Panel.Panel.IsHidden, "the next closes the panel");
    }

    [Fact]
    public void The_sound_and_frame_rate_choices_apply_are_kept_and_the_background_quiets_and_slows_the_game()
    {
        var run = Open();
        var mixer = run.Host.Runtime.Service<AudioMixer>();
        // The defaults come first, so that each value set below is seen to be a change.
        Assert.Equal((1f, 1f, 0.3f, 60), (mixer.Effects, mixer.Interface, mixer.Background, run.Display.TargetFrameRate));

        run.Panel.EffectsVolume!.Value = 0.5f;
        run.Panel.InterfaceVolume!.Value = 0.25f;
        // The list's value is an index, so the position of the choice 0 is looked up rather than
        // written as a number.
        run.Panel.FrameRate!.Value = Array.IndexOf(DisplaySettings.FrameRateChoices, 0);
        run.Panel.Volume.Value = 0.8f;
        Assert.Equal(0, run.Display.TargetFrameRate);

        run.Display.WindowFocused = false;
        run.Host.StepFrame();
        // The background factor multiplies the chosen volume, 0.8 * 0.3 = 0.24, and the comparison
        // to four decimals allows for float rounding.
        Assert.Equal(0.8f * 0.3f, run.Host.Runtime.Audio.ListenerVolume, 4);
        Assert.Equal(DisplaySettings.BackgroundFrameRate, run.Display.EffectiveFrameRate);
        run.Display.WindowFocused = true;
        run.Host.StepFrame();
        // Regaining the focus must bring back the full 0.8, so the quieter value may not replace
        // the chosen one.
        Assert.Equal(0.8f, run.Host.Runtime.Audio.ListenerVolume, 4);
        Assert.True(run.Prefs.Save());

        var next = Open();
        var again = next.Host.Runtime.Service<AudioMixer>();
        Assert.Equal((0.5f, 0.25f, 0), (again.Effects, again.Interface, next.Display.TargetFrameRate));
        // a click plays at the interface volume
        next.Manager.PlayAudio(new AudioClip("click", new float[100]));
        // The sound itself carries 0.25 and not 0.25 * 0.8, because the overall volume is applied
        // at the listener.
        Assert.Equal(0.25f, next.Host.SoundsPlayed[^1].Volume, 4);
    }

    /// <summary>
    /// Each row gives a file and the keys expected for Jump and Run. An entry that cannot be used
    /// is dropped alone, so R for Run survives next to "Banana" or 7, and J survives both an
    /// unknown action and a file that breaks off after it. Jump on W is different: it clashes with
    /// Forward, which has W by default, so every action returns to its default.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": { "Jump": "J", """, Key.J, Key.LeftShift)]
    [InlineData("""{ "keys": { "Jump": "Banana", "Run": "R" } }""", Key.Space, Key.R)]
    [InlineData("""{ "keys": { "Jump": 7, "Run": "R" } }""", Key.Space, Key.R)]
    [InlineData("""{ "keys": { "Jump": "1" } }""", Key.Space, Key.LeftShift)]
    [InlineData("""{ "keys": { "Run": "Esc" } }""", Key.Space, Key.LeftShift)]
    [InlineData("""{ "keys": { "Jump": "W" } }""", Key.Space, Key.LeftShift)]
    [InlineData("""[ "J" ]""", Key.Space, Key.LeftShift)]
    [InlineData("""{ "keys": { "Fly": "G", "Jump": "J" } }""", Key.J, Key.LeftShift)]
    public void A_bindings_file_entry_that_cannot_be_used_keeps_that_actions_default_and_a_clash_gives_every_default(string file, Key jump, Key run)
    {
        string path = Path.Combine(dataFolder, KeyBindings.FileName);
        File.WriteAllText(path, file);
        // A log of its own, so the count below holds only what the bindings write.
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        var keys = new KeyBindings(path, log);

        Assert.Equal((jump, run), (keys.Get(KeyBindings.Jump), keys.Get(KeyBindings.Run)));
        Assert.Equal(Key.W, keys.Get(KeyBindings.Forward));
        // One line for the whole file, however many entries it refuses.
        Assert.True(lines.Lines.Count == 1, $"one log line names what was refused: {string.Join(" | ", lines.Lines)}");
        Assert.Contains(path, lines.Lines[0]);
    }

    /// <summary>
    /// Puts a raw byte between two ASCII texts. It works on bytes because 0xFF never occurs in
    /// valid UTF-8, so no text encoded that way could produce it. With null for the byte the two
    /// texts are simply joined.
    /// </summary>
    private static byte[] WithByte(string before, byte? bad, string after) =>
        [.. System.Text.Encoding.ASCII.GetBytes(before), .. bad is { } b ? new[] { b } : [], .. System.Text.Encoding.ASCII.GetBytes(after)];

    /// <summary>
    /// Rows with content hold one bad entry next to a good Run on R. Rows with null have no bytes
    /// to write: their label tells HostileFiles.Make what to put at the path, so it must be one of
    /// its own names.
    /// </summary>
    public static TheoryData<string, byte[]?> HostileBindings => new()
    {
        { "a bad byte in a key", WithByte("{ \"keys\": { \"J", 0xFF, "\": \"K\", \"Run\": \"R\" } }") },
        { "a bad byte in a value", WithByte("{ \"keys\": { \"Jump\": \"", 0xFF, "\", \"Run\": \"R\" } }") },
        { "a lone surrogate in a key", WithByte("{ \"keys\": { \"\\ud800\": \"K\", \"Run\": \"R\" } }", null, "") },
        { "a lone surrogate in a value", WithByte("{ \"keys\": { \"Jump\": \"\\udc00\", \"Run\": \"R\" } }", null, "") },
        { HostileFiles.Pipe, null },
        { HostileFiles.LinkToZero, null },
        { HostileFiles.Oversized, null },
    };

    [Theory]
    [MemberData(nameof(HostileBindings))]
    public void A_hostile_bindings_file_is_refused_with_one_line_and_what_is_good_is_kept(string why, byte[]? content)
    {
        string path = Path.Combine(dataFolder, KeyBindings.FileName);
        // One byte over the limit is the smallest size that has to be refused.
        if (content is null) HostileFiles.Make(why, path, KeyBindings.MaxFileBytes + 1);
        else File.WriteAllBytes(path, content);
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        // Opening or reading a pipe can wait forever, so the load runs under a guard that keeps
        // the test from hanging.
        var keys = HostileFiles.WithoutBlocking(() =>
        {
            var k = new KeyBindings(path, log);
            // Asks for a key inside the guard, so that a read put off until first use would be
            // covered as well.
            k.Get(KeyBindings.Jump);
            return k;
        }, why);

        Assert.Equal(Key.Space, keys.Get(KeyBindings.Jump));
        // With null content nothing can be read and Run keeps its default, while the other files
        // lose only the bad entry and keep R.
        Assert.Equal(content is null ? Key.LeftShift : Key.R, keys.Get(KeyBindings.Run));
        Assert.True(lines.Lines.Count == 1, $"{why}: one log line names what was refused: {string.Join(" | ", lines.Lines)}");
        Assert.Contains(path, lines.Lines[0]);
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(144, 144)]
    [InlineData(0, 0)]
    public void SetTargetFPS_asks_the_platform_for_its_frame_rate_on_its_first_frame(int? targetFPS, int expected)
    {
        var host = new HeadlessHost();
        var display = host.Runtime.Service<DisplaySettings>();
        // 30 differs from every expected value, so a component that did nothing could not pass.
        display.TargetFrameRate = 30;
        host.LoadScene(0, "fps", scene =>
        {
            var set = new SceneObject("FPS", scene).AddComponent<SetTargetFPS>();
            // With null the component's own default stays, which the first row expects to be 60.
            if (targetFPS is { } fps) set.targetFPS = fps;
        });
        // Loading the scene alone must not change the rate; that happens in the frame stepped
        // next.
        Assert.Equal(30, display.TargetFrameRate);

        host.StepFrame();

        Assert.Equal(expected, display.TargetFrameRate);
    }
}
