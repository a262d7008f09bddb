/*
 * Drives the Preferences store against real files in a temporary folder: damaged JSON, invalid
 * bytes, hostile file kinds, refused writes, failed saves and the runtime's own delayed writing.
 * xUnit builds a new instance of the class for each test case, so the folder, the log and the
 * recorded lines are not shared between cases. A typical test puts content at FilePath, calls Open
 * to register the two keys, reads values and then checks the number of log lines against Refused.
 * Where the disk matters, it saves and opens a second store on the same path, which can know
 * nothing but what the file holds.
 */
using System.Text;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Tests.Shared;

namespace Blockhold.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The system adds a random part to the prefix, so cases that run at the same time do not meet
    /// in one folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("blockhold-prefs-").FullName;
    /// <summary>
    /// Collects what the log writes. Tests that count the lines of a single step clear it first,
    /// because opening and loading can log as well.
    /// </summary>
    private readonly RecordingLogSink lines = new();
    private readonly Log log = new();

    public PreferencesTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, Preferences.FileName);

    /// <summary>The store as the game declares it: a graphics level 0 to 2 (default 1) and a volume 0 to 1 (default 1).</summary>
    private Preferences Open()
    {
        // A new instance each time: calling Open twice in a test stands for two runs of the game
        // that share nothing but the file.
        var prefs = new Preferences(FilePath, log);
        // The range given here is what stored and newly set values are checked against. "Other"
        // and "Rated" stay unregistered on purpose, so tests can tell range checks from plain
        // storage.
        prefs.RegisterInt("GraphicsKey", 1, 0, 2);
        prefs.RegisterFloat("VolumeKey", 1f, 0f, 1f);
        return prefs;
    }

    // what each damaged file must leave: the graphics level, the volume, and the unregistered "Other" (-1: absent)
    public static TheoryData<string, string, int, float, int> DamagedFiles => new()
    {
        { "empty", "", 1, 1f, -1 },
        { "white space", " \n\t ", 1, 1f, -1 },
        { "not JSON", "\u0001\u00ffgarbage{{", 1, 1f, -1 },
        { "not an object", "[1, 2, 3]", 1, 1f, -1 },
        { "truncated in a value", "{\"version\":1,\"ints\":{\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.", 2, 1f, 7 },
        { "truncated between keys", "{\"ints\":{\"Other\":7,", 1, 1f, 7 },
        { "garbage after the object", "{\"ints\":{\"GraphicsKey\":0}} trailing", 0, 1f, -1 },
        { "nested too deep", "{\"ints\":{\"Other\":7,\"Deep\":[[[[[[[[[[[[1]]]]]]]]]]]]}}", 1, 1f, 7 },
        { "level of the wrong type", "{\"ints\":{\"GraphicsKey\":\"high\",\"Other\":7},\"floats\":{\"VolumeKey\":0.25}}", 1, 0.25f, 7 },
        { "level not whole", "{\"ints\":{\"GraphicsKey\":1.5,\"Other\":7}}", 1, 1f, 7 },
        { "level 99", "{\"ints\":{\"GraphicsKey\":99,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}", 1, 0.5f, 7 },
        { "level too large for an int", "{\"ints\":{\"GraphicsKey\":99999999999,\"Other\":7}}", 1, 1f, 7 },
        { "volume -1", "{\"ints\":{\"GraphicsKey\":2},\"floats\":{\"VolumeKey\":-1}}", 2, 1f, -1 },
        { "volume too large for a float", "{\"ints\":{\"GraphicsKey\":2},\"floats\":{\"VolumeKey\":1e39}}", 2, 1f, -1 },
        { "volume written as NaN text", "{\"ints\":{\"GraphicsKey\":0},\"floats\":{\"VolumeKey\":\"NaN\"}}", 0, 1f, -1 },
        { "level stored as a float", "{\"floats\":{\"GraphicsKey\":2,\"VolumeKey\":0.5}}", 1, 0.5f, -1 },
    };

    /// <summary>
    /// Two cases traced: "truncated in a value" breaks off inside the volume, so level 2 and
    /// "Other" 7, read before the cut, stand and the volume falls back to 1. "level 99" lies
    /// outside 0 to 2, so the level reads its default 1 while the 0.5 after it is still taken. The
    /// value 1e39 is valid JSON but exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_refuses_only_the_damaged_values_with_one_log_line(string why, string content, int graphics, float volume, int other)
    {
        // UTF8Encoding(false) writes no byte order mark, so the file holds just the content and
        // the "empty" case is a file of zero bytes.
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var prefs = Open();

        // The messages are built even when the check passes, so the level and the volume are each
        // read twice. The single log line demanded below therefore also shows that repeated reads
        // do not report the damage again.
        Assert.True(graphics == prefs.GetInt("GraphicsKey"), $"{why}: the graphics level must read {graphics}, read {prefs.GetInt("GraphicsKey")}");
        Assert.True(volume == prefs.GetFloat("VolumeKey"), $"{why}: the volume must read {volume}, read {prefs.GetFloat("VolumeKey")}");
        // The key has no registered default, so the caller's fallback of -1 comes back when
        // nothing is stored; no case stores -1 under it.
        Assert.True(other == prefs.GetInt("Other", -1), $"{why}: a good value beside the damage must survive");
        Assert.True(lines.Lines.Count == 1, $"{why}: one damage, one log line; got {string.Join(" | ", lines.Lines)}");
        Assert.True(prefs.Refused == 1, $"{why}: the refusal must be counted once, counted {prefs.Refused}");
    }

    /// <summary>
    /// Joins raw bytes into ASCII text, because a string sent through an encoder could not yield an
    /// invalid byte such as 0xFF. The array is empty where the damage is a JSON escape, which is
    /// itself plain ASCII.
    /// </summary>
    private static byte[] Bytes(string before, byte[] bad, string after) => [.. Encoding.ASCII.GetBytes(before), .. bad, .. Encoding.ASCII.GetBytes(after)];

    // text that is not valid: the damaged entry alone is refused, and the good values after it survive a write-back
    public static TheoryData<string, byte[]> BadText => new()
    {
        { "a bad byte in a key", Bytes("{\"ints\":{\"Gr", [0xFF], "aph\":0,\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}") },
        { "a bad byte in a value", Bytes("{\"ints\":{\"Bad\":\"", [0xC3], "\",\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}") },
        { "a lone surrogate in a key", Bytes("{\"ints\":{\"\\ud800\":0,\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}", [], "") },
        { "a lone surrogate in a value", Bytes("{\"ints\":{\"Bad\":\"\\ud800\",\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}", [], "") },
        { "a bad byte in a section's name", Bytes("{\"x", [0xFF], "\":{\"A\":1},\"ints\":{\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.5}}") },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_valid_is_refused_on_its_own_and_the_rest_is_kept(string why, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var prefs = Open();
        Assert.True(prefs.GetInt("GraphicsKey") == 2 && prefs.GetInt("Other", -1) == 7 && prefs.GetFloat("VolumeKey") == 0.5f,
            $"{why}: the good values beside the damage must be read");
        // In the case with the bad section name the whole section, with the entry inside it,
        // counts as one refusal.
        Assert.True(lines.Lines.Count == 1 && prefs.Refused == 1, $"{why}: one refusal, one line; got {string.Join(" | ", lines.Lines)}");

        // Gives Save a change of its own to write, so the second store reads a file made from
        // memory instead of the damaged bytes.
        prefs.SetInt("Rated", 1);
        Assert.True(prefs.Save());
        var next = Open();
        Assert.True(next.GetInt("GraphicsKey") == 2 && next.GetInt("Other", -1) == 7 && next.GetFloat("VolumeKey") == 0.5f,
            $"{why}: the values after the damage must survive the write-back");
    }

    public static TheoryData<string> Hostile => new(HostileFiles.All);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_file_that_is_not_ours_to_read_gives_the_defaults_with_one_line_and_is_kept_aside(string kind)
    {
        // The size passed is one byte over the store's limit, the smallest that breaks it.
        HostileFiles.Make(kind, FilePath, Preferences.MaxFileBytes + 1);
        // Opening and the first read both run inside the guard, so the file is touched there
        // whether the store loads when it is built or at the first lookup.
        var prefs = HostileFiles.WithoutBlocking(() =>
        {
            var p = Open();
            p.GetInt("GraphicsKey");
            return p;
        }, kind);
        Assert.Equal(1, prefs.GetInt("GraphicsKey"));
        Assert.Equal(1f, prefs.GetFloat("VolumeKey"));
        // Single returns the one line, so the next check can demand that it names the file.
        var line = Assert.Single(lines.Lines);
        Assert.Contains(FilePath, line);
        Assert.Equal(1, prefs.Refused);
        // The folder kind is exempt from the check for a copy. LinkTarget is asked as well because
        // File.Exists follows a link and answers false when its target is missing, although the
        // link itself was moved aside.
        if (kind != HostileFiles.Folder) Assert.True(File.Exists(FilePath + ".corrupt") || new FileInfo(FilePath + ".corrupt").LinkTarget is not null, $"{kind} is kept aside: {line}");
    }

    [Fact]
    public void A_truncated_file_is_kept_aside_and_what_was_read_before_the_damage_goes_back_in_its_place()
    {
        // The text ends in the middle of the volume's number, so both whole numbers come before
        // the damage.
        const string truncated = "{\"version\":1,\"ints\":{\"GraphicsKey\":2,\"Other\":7},\"floats\":{\"VolumeKey\":0.";
        File.WriteAllText(FilePath, truncated);
        var prefs = Open();
        // Nothing has been set yet: loading alone must mark the store as changed. Otherwise the
        // recovered values would stay in memory and be lost at the end of a run in which the
        // player changes nothing.
        Assert.True(prefs.IsDirty, "the values that were read wait to be written back");
        Assert.True(prefs.Save());
        // The copy must hold the damaged text unchanged, while the save puts a new file at the
        // first path.
        Assert.Equal(truncated, File.ReadAllText(FilePath + ".corrupt"));
        var next = Open();
        Assert.Equal(2, next.GetInt("GraphicsKey"));
        Assert.Equal(7, next.GetInt("Other", -1));
    }

    [Fact]
    public void A_first_run_reads_every_default_and_a_missing_file_is_not_a_refusal()
    {
        var prefs = Open();

        Assert.Equal(1, prefs.GetInt("GraphicsKey"));
        Assert.Equal(1f, prefs.GetFloat("VolumeKey"));
        // A registered default is handed out by the getters without being stored, so HasKey stays
        // false although GetInt has just answered 1.
        Assert.False(prefs.HasKey("GraphicsKey"), "nothing is stored before the player chooses");
        // A missing file is worth one log line but adds nothing to Refused.
        Assert.Single(lines.Lines);
        Assert.Equal(0, prefs.Refused);
    }

    [Fact]
    public void Saved_values_are_read_back_by_the_next_run_with_their_kinds()
    {
        var prefs = Open();
        prefs.SetInt("GraphicsKey", 0);
        // 0.3 has no exact binary form, so the exact comparison after reopening demands that the
        // written text gives back the very same float.
        prefs.SetFloat("VolumeKey", 0.3f);
        prefs.SetInt("Rated", 10);
        prefs.SetFloat("Sensitivity", 2.5f);
        Assert.True(prefs.Save(), "a save into a writable folder succeeds");

        var next = Open();
        Assert.Equal(0, next.GetInt("GraphicsKey"));
        Assert.Equal(0.3f, next.GetFloat("VolumeKey"));
        Assert.Equal(10, next.GetInt("Rated"));
        Assert.Equal(2.5f, next.GetFloat("Sensitivity"));
        // "Rated" was stored as an int. Asking for it as a float must give the fallback -1, not a
        // converted 10.
        Assert.True(next.GetFloat("Rated", -1f) == -1f, "a whole number is not read as a float");
        Assert.False(File.Exists(FilePath + AtomicFile.TempSuffix), "no temporary file is left beside the preferences");
        Assert.Equal(0, next.Refused);
    }

    public static TheoryData<string, bool, float> RefusedWrites => new()
    {
        { "GraphicsKey", true, 99 },
        { "GraphicsKey", true, -1 },
        { "VolumeKey", false, -1f },
        { "VolumeKey", false, 1.01f },
        { "VolumeKey", false, float.NaN },
        { "VolumeKey", false, float.PositiveInfinity },
        { "Unregistered", false, float.NaN },
    };

    /// <summary>
    /// The bool picks SetInt or SetFloat, and 99 and -1 survive the cast from float exactly. NaN
    /// needs its own case because comparisons such as value &lt; min and value &gt; max are both
    /// false for it. The unregistered key shows that NaN is refused even where no range was
    /// declared.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_write_outside_the_declared_range_is_refused_and_changes_nothing(string key, bool whole, float value)
    {
        var prefs = Open();
        // Both starting values differ from the default of 1, so a refused write that reset the key
        // to its default would be noticed.
        prefs.SetInt("GraphicsKey", 2);
        prefs.SetFloat("VolumeKey", 0.5f);
        // Drops the line about the missing file. Refused needs no reset, since a missing file does
        // not count there.
        lines.Lines.Clear();

        bool accepted = whole ? prefs.SetInt(key, (int)value) : prefs.SetFloat(key, value);

        Assert.False(accepted, $"{key} = {value} must be refused");
        Assert.Equal(2, prefs.GetInt("GraphicsKey"));
        Assert.Equal(0.5f, prefs.GetFloat("VolumeKey"));
        Assert.False(prefs.HasKey("Unregistered"), "a refused write stores nothing");
        Assert.Single(lines.Lines);
        Assert.Equal(1, prefs.Refused);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_values_in_memory_and_logs_once()
    {
        // a file where the data folder should be: nothing can be written below it
        string blocked = Path.Combine(folder, "blocked");
        // A path that leads through a regular file cannot be created, whatever rights the user
        // running the tests has.
        File.WriteAllText(blocked, "x");
        var prefs = new Preferences(Path.Combine(blocked, Preferences.FileName), log);
        prefs.SetInt("GraphicsKey", 2);
        lines.Lines.Clear();
        lines.Errors.Clear();

        Assert.False(prefs.Save(), "a failed write reports failure");
        // The failed change is still pending, so this call fails again; the two failures together
        // may leave just one error line.
        Assert.False(prefs.Save(), "and so does the retry");
        Assert.Equal(2, prefs.GetInt("GraphicsKey"));
        Assert.True(prefs.IsDirty, "the change still waits to be written");
        Assert.Single(lines.Errors);
    }

    [Fact]
    public void The_runtime_store_writes_its_changes_by_itself_and_reports_refusals()
    {
        var host = new HeadlessHost();
        // The folder is set before the store is first asked for, so its file lands where FilePath
        // looks.
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = folder;
        var prefs = host.Runtime.Service<Preferences>();
        prefs.RegisterInt("GraphicsKey", 1, 0, 2);

        prefs.SetInt("GraphicsKey", 2);
        host.StepFrame();
        // Not dirty means handed to the file writer, not yet on disk, which is why the test waits
        // for the writer before it looks for the file.
        Assert.False(prefs.IsDirty, "a change goes to the file writer at the end of the frame");
        Assert.True(host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(FilePath), "and reaches the file");

        prefs.SetInt("GraphicsKey", 0);
        // The first write has just gone out, so this change is held back until WriteInterval has
        // passed and quick changes do not each cost a write.
        host.StepFrame();
        Assert.True(prefs.IsDirty, "a second change within the write interval waits");
        host.RunFor(Preferences.WriteInterval);
        Assert.False(prefs.IsDirty, "and is written once the interval has passed");
        host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        Assert.Equal(0, new Preferences(FilePath, log).GetInt("GraphicsKey"));

        // The earlier writes were within 0 to 2, so this one alone must bring the reported number
        // to 1.
        prefs.SetInt("GraphicsKey", 99);
        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("prefsRefused", out double refused) && refused == 1,
            "a refused value shows in the run report as prefsRefused");
    }
}
