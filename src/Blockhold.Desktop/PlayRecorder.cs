using System.Globalization;
using System.Text;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Storage;
using Blockhold.Game.UI;

namespace Blockhold.Desktop;

/// <summary>
/// F9 records a play: the first press starts it (a red dot shows), the second writes it into <c>recordings/</c>
/// in the data folder, named by date and time, as an input script that <c>--replay</c> plays back. A run can
/// only be replayed from its own start, so the file holds the whole run up to the second press, with the seed,
/// the mode, the world and the player's settings noted in its first lines and the figures the run ended on
/// (<see cref="StateFigures"/>) in its last, which the replay checks itself against.
/// </summary>
internal sealed class PlayRecorder
{
    public const string FolderName = "recordings";
    public const string Extension = ".txt";
    public const Key ToggleKey = Key.F9;

    /// <summary>The notes of a recording's first and last lines.</summary>
    public const string SeedNote = "seed", ModeNote = "mode", WorldNote = "world", StartNote = "recording started at", FiguresNote = "figures at the end";

    /// <summary>Settings files of the data folder a recording carries, so its replay looks and turns the same.</summary>
    public static readonly string[] SettingsFiles = [Preferences.FileName, KeyBindings.FileName];

    private readonly Runtime runtime;
    private readonly string dataFolder;
    private readonly IReadOnlyList<string> runNotes;
    private double startedAt = double.NaN;

    public PlayRecorder(Runtime runtime, string dataFolder, IReadOnlyList<string> runNotes)
    {
        this.runtime = runtime;
        this.dataFolder = dataFolder;
        this.runNotes = runNotes;
        Recording = new InputRecording(runtime.Input);
        foreach (var key in HostKeys.Keys) Recording.Ignore(key);
    }

    public InputRecording Recording { get; }

    /// <summary>True between the two presses of F9: the red dot shows.</summary>
    public bool Active => !double.IsNaN(startedAt);

    /// <summary>The last file written, for tests and the log.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>After each frame: F9 starts or stops.</summary>
    public void AfterFrame()
    {
        if (runtime.Input.GetKeyDown(ToggleKey)) Toggle();
    }

    public void Toggle()
    {
        if (!Active)
        {
            startedAt = Recording.LoopTime;
            runtime.Log.Line($"Recording the play from {startedAt.ToString("0.000", CultureInfo.InvariantCulture)} s of loop time; F9 stops");
            Notify("Recording  ·  F9 stops");
            return;
        }
        Save();
    }

    /// <summary>A recording still running when the game quits is kept, not lost.</summary>
    public void Quitting()
    {
        if (Active) Save();
    }

    private void Save()
    {
        var figures = StateFigures.Collect(runtime);
        var header = new List<string>
        {
            $"Blockhold input recording; play it again with: Blockhold --replay FILE (add --headless for no window)",
            $"version: {BuildInfo.Version}",
            $"recorded: {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}",
        };
        header.AddRange(runNotes);
        header.Add($"{StartNote}: {startedAt.ToString("R", CultureInfo.InvariantCulture)} (F9; the lines before it bring the run to that point)");
        var footer = new[] { $"{FiguresNote}: {StateFigures.Format(figures)}" };
        string text = Recording.ToScript(header, footer);
        startedAt = double.NaN;
        try
        {
            LastSaved = TimedFiles.Create(Path.Combine(dataFolder, FolderName), DateTime.Now, Extension,
                path => File.WriteAllText(path, text, new UTF8Encoding(false)));
            runtime.Log.Line($"Recording saved to {LastSaved} ({Recording.Frames} frames; {StateFigures.Format(figures)})");
            Notify($"Recording saved: {Path.GetFileName(LastSaved)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The recording could not be saved in {Path.Combine(dataFolder, FolderName)}: {e.Message}");
            Notify("The recording could not be saved (see the log)");
        }
    }

    private static void Notify(string text)
    {
        if (NotificationSystem.instance is { } notifications && notifications.IsAlive()) notifications.ShowMessage(text);
    }
}
