using System.Net.Sockets;
using Blockhold.Desktop.Backend;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Net;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Timing;
using System.Runtime.InteropServices;
using Blockhold.Game.Ads;
using Blockhold.Game.Saves;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Desktop;

/// <summary>From the command line to a finished run: the data folder, the log, the input script, the host, the report.</summary>
internal static class Launcher
{
    public const string LogFileName = "blockhold.log";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, ServeConfigCommand.WaitForCtrlC);

    /// <param name="serveUntil">How <c>serve-config</c> waits before it stops serving (tests stop it at once).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<ConfigServer> serveUntil)
    {
        // a command comes first and has options of its own
        if (args.Count > 0 && args[0] == ServeConfigCommand.Name)
        {
            return ServeConfigCommand.Run(args.Skip(1).ToArray(), stdout, stderr, serveUntil);
        }

        CommandLineOptions? options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"{CommandLine.Program}: {e.Message}");
            stderr.WriteLine($"Run '{CommandLine.Program} --help' to see the options.");
            return CommandLine.UsageExitCode;
        }
        if (options is null)
        {
            stdout.Write(CommandLine.Usage());
            return 0;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine(BuildInfo.VersionLine);
            return 0;
        }

        InputScript? script = null;
        if ((options.Replay ?? options.InputScript) is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"{CommandLine.Program}: input script {scriptPath}, {e.Message}");
                return CommandLine.UsageExitCode;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{CommandLine.Program}: the input script {scriptPath} cannot be read: {e.Message}");
                return CommandLine.UsageExitCode;
            }
        }

        string? replayFolder = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                var (folder, temporary) = ReplaySetup.Apply(options, script!, replayPath);
                options.DataDir = folder;
                if (temporary) replayFolder = folder;
            }
            catch (CommandLineException e)
            {
                stderr.WriteLine($"{CommandLine.Program}: {e.Message}");
                return CommandLine.UsageExitCode;
            }
        }
        try
        {
            return Play(options, script, replayFolder, stdout, stderr);
        }
        finally
        {
            if (replayFolder is not null) TryDelete(replayFolder);
        }
    }

    // the temporary data folder of a replay goes when the replay ends
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{CommandLine.Program}: the replay's temporary folder {folder} could not be removed: {e.Message}");
        }
    }

    private static int Play(CommandLineOptions options, InputScript? script, string? replayFolder, TextWriter stdout, TextWriter stderr)
    {
        string? levelFolder = null;
        if (options.LevelDir is { } levelDir)
        {
            try
            {
                levelFolder = Path.GetFullPath(levelDir);
                Directory.CreateDirectory(levelFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"{CommandLine.Program}: --level-dir {levelDir} is not a folder and cannot be made one: {e.Message}");
                return CommandLine.UsageExitCode;
            }
        }

        string dataFolder = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        // a seed needs no cryptographic source: that one loads the system's crypto libraries, some 5 MB kept all run
        int seed = options.Seed ?? Random.Shared.Next(int.MaxValue);
        var runtime = new Runtime(seed);
        runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        runtime.Log.AddSink(new ConsoleLogSink());
        using var logFile = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        runtime.Log.AddSink(logFile);
        runtime.Log.Line(BuildInfo.Header(DateTime.Now));
        runtime.Log.Line($"Blockhold: data folder {dataFolder}, seed {seed}{(options.Headless ? ", headless" : "")}");
        if (!DataFolder.TryUse(dataFolder, out string folderProblem))
        {
            // the game plays on with everything in memory; the player hears of it once, on screen
            runtime.Log.Error($"The data folder {dataFolder} cannot be used ({folderProblem}): settings, key bindings, saved worlds and the log are kept only until the game closes");
            runtime.Assets.Get<StoragePaths>().DataFolderProblem =
                $"Cannot save in {dataFolder}: settings and world changes last until you quit.";
        }
        if (options.Replay is { } replaying)
        {
            runtime.Log.Line($"Replaying {replaying}: {script!.Steps.Count} frames in mode {options.Mode ?? (options.Designer ? "designer" : "menu")}" +
                             (replayFolder is not null ? ", with the recording's settings in a temporary data folder" : ""));
        }
        if (levelFolder is not null)
        {
            runtime.Assets.Get<StoragePaths>().LevelFolderPath = levelFolder;
            runtime.Log.Line($"Level folder {levelFolder}: chunks are read from it and saved into it");
        }

        AdsHosting.UseDesktop(runtime, options.Headless);
        ConfigServer? demo;
        try
        {
            demo = options.AdsDemo ? AdsHosting.StartDemo(runtime) : null;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or SocketException)
        {
            runtime.Log.Error($"The advert demo could not start: {e.Message}");
            runtime.Log.RemoveSink(logFile);
            return 1;
        }
        if (options.AdsConfig is { } url && !AdsHosting.UseConfig(runtime, url))
        {
            runtime.Log.RemoveSink(logFile);
            return CommandLine.UsageExitCode;
        }

        int worldProblem = OpenWorld(runtime, options, dataFolder, stderr);
        if (worldProblem != 0)
        {
            demo?.Dispose();
            runtime.Log.RemoveSink(logFile);
            return worldProblem;
        }
        // the stored view distance holds from the start, before any scene; one given here wins for this run only
        var viewDistance = runtime.Service<ViewDistanceChoice>();
        viewDistance.ForThisRun = options.ViewDistance;
        viewDistance.Apply();
        if (options.ViewDistance is int blocks) runtime.Log.Line($"View distance {blocks} blocks for this run (--view-distance; not stored)");
        // read before the game writes anything: the settings and the saved world the run starts from
        var recorder = new PlayRecorder(runtime, dataFolder, ReplaySetup.RunNotes(options, seed, dataFolder, WorldSession.Of(runtime).Current));
        // the terminal's Ctrl+C and a polite kill end the run as the close button does, saving first; a second one is not held back
        int signals = 0;
        void Stop(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref signals) > 1) return;
            context.Cancel = true;
            runtime.Log.Line($"{context.Signal}: saving and quitting");
            runtime.Quit();
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        var stats = new FrameStats();
        void StartGame() => GameStart.Start(runtime, options);
        int code;
        try
        {
            if (options.Headless)
            {
                HeadlessLoop.Run(runtime, options, script, stats, StartGame, recorder);
                code = 0;
            }
            else
            {
                code = new RaylibGame(runtime, options, dataFolder, stats, script, recorder).Run(StartGame);
            }
        }
        catch (Exception e)
        {
            // a run that broke says so and fails, with what it measured up to then still reported
            runtime.Log.Error($"Blockhold stopped: {e}");
            code = 1;
        }
        recorder.Quitting();
        // a replay that played all its frames must end where its recording did
        if (code == 0 && options.Replay is not null && runtime.Clock.FrameCount >= script!.Steps.Count && !ReplaySetup.Check(runtime, script))
        {
            code = 1;
        }
        StateFigures.Publish(runtime);
        // every way out ends here: the close button, Quit, the end of --seconds, a signal, even a failed frame
        long quitStart = RealClock.Ticks;
        SaveWorld(runtime);
        // the last change of a setting may still wait for its write, and saves may still be on their way
        runtime.Service<Preferences>().SaveInBackground();
        runtime.Service<FileWriter>().FinishAtQuit(FileWriter.QuitWait);
        runtime.Service<RunReport>().Set("quitSaveMs", RealClock.TicksToMs(RealClock.Ticks - quitStart));
        demo?.Dispose();

        if (options.Report is { } reportPath)
        {
            stats.Publish(runtime, windowed: !options.Headless);
            try
            {
                ReportWriter.Write(runtime.Service<RunReport>(), reportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Error($"The report could not be written to {reportPath}: {e.Message}");
                code = code == 0 ? 1 : code;
            }
        }
        runtime.Log.RemoveSink(logFile);
        return code;
    }

    private static void SaveWorld(Runtime runtime)
    {
        try
        {
            WorldSession.Of(runtime).SaveEverything();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Saving the world on the way out failed: {e}");
        }
    }

    /// <summary>Chooses the world to play (made when --world names a new one); 0, or the exit code of a refusal.</summary>
    private static int OpenWorld(Runtime runtime, CommandLineOptions options, string dataFolder, TextWriter stderr)
    {
        // a level being edited keeps its chunks in its own folder, outside every world
        if (options.LevelDir is not null) return 0;
        var store = new WorldStore(dataFolder, runtime.Log);
        try
        {
            store.MigrateOldChunks();
            WorldInfo world;
            if (options.World is { } name)
            {
                var found = store.Find(name);
                // a replay asks for the recording's world by name and seed; one of that name already there is played as it is
                if (found is not null && options.WorldSeed is not null && options.Replay is null)
                {
                    stderr.WriteLine($"{CommandLine.Program}: the world \"{name}\" exists already and keeps its own seed; --world-seed is for a new world");
                    return CommandLine.UsageExitCode;
                }
                // asking for the kind it has is no conflict, so a scripted run can be started again on its world
                if (found is not null && options.WorldKind is { } kind && kind != found.Kind && options.Replay is null)
                {
                    stderr.WriteLine($"{CommandLine.Program}: the world \"{name}\" exists already and keeps its own kind ({WorldStore.KindName(found.Kind)}); --world-kind is for a new world");
                    return CommandLine.UsageExitCode;
                }
                world = found ?? store.Create(name, options.WorldSeed ?? Random.Shared.Next(int.MaxValue), options.WorldKind ?? WorldKind.Classic);
            }
            else world = store.Chosen();
            var session = WorldSession.Of(runtime);
            session.Open(store);
            session.Choose(world);
            return 0;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && runtime.Assets.Get<StoragePaths>().DataFolderProblem is not null)
        {
            // the whole data folder is unusable and the player is told so: play on, in memory, without a world
            runtime.Log.Line($"No world is kept: {store.Root} cannot be made ({e.Message})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The worlds in {store.Root} cannot be used: {e.Message}");
            stderr.WriteLine($"{CommandLine.Program}: the worlds in {store.Root} cannot be used: {e.Message}");
            return 1;
        }
    }
}
