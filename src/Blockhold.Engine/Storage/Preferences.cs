using System.Buffers;
using System.Text.Json;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Storage;

/// <summary>
/// The player's stored preferences: whole numbers and floats under string keys, kept in one JSON file in the
/// data folder (<see cref="FileName"/>), read on first use and written whole or not at all.
/// <para>
/// Callers declare what they accept under a key (<see cref="Register"/>); a stored value of the wrong kind or
/// out of its range is refused with one log line and the key reads as its default, while every other key keeps
/// its value. A missing, empty, truncated or garbled file gives the defaults (a truncated file keeps the values
/// read before the damage). A write that breaks a rule is refused the same way and changes nothing.
/// </para>
/// <para>
/// As a runtime service (<c>runtime.Service&lt;Preferences&gt;()</c>) it reads the data folder from
/// <see cref="StoragePaths"/> and writes changes out by itself at the end of a frame, at most twice a second,
/// so a dragged slider does not write on every frame; the host calls <see cref="Save"/> once more at quit.
/// Main thread only.
/// </para>
/// </summary>
public sealed class Preferences : IRuntimeService, IFrameSystem
{
    public const string FileName = "prefs.json";

    /// <summary>A preferences file larger than this is not ours: it is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Seconds of real time between writes while values keep changing.</summary>
    public const double WriteInterval = 0.5;

    /// <summary>Seconds of real time before a write that failed is tried again.</summary>
    public const double RetryInterval = 30;

    private const int FormatVersion = 1;
    private const int LoggedRefusalsPerRead = 16;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    private readonly record struct Entry(PreferenceKind Kind, int IntValue, float FloatValue)
    {
        public double AsDouble => Kind == PreferenceKind.Int ? IntValue : FloatValue;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceRule> rules = new(StringComparer.Ordinal);
    private Runtime? runtime;
    private Log? log;
    private string? path;
    private bool loaded;
    private bool writeFailing;
    private double lastWriteAttempt = double.NegativeInfinity;
    private int refusalsLoggedThisRead;

    /// <summary>The runtime's store; its file lives in the data folder of <see cref="StoragePaths"/>.</summary>
    public Preferences()
    {
    }

    /// <summary>A store on a file of its own, written only by <see cref="Save"/>.</summary>
    public Preferences(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        this.log = log;
    }

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        log = runtime.Log;
        runtime.AddSystem(this, FrameSlot.Preferences);
        runtime.Service<RunReport>().Add("prefsRefused", 0);
    }

    /// <summary>The file the values live in.</summary>
    public string FilePath => path ??= runtime is null
        ? throw new InvalidOperationException("Preferences need a file or a runtime")
        : Path.Combine(runtime.Assets.Get<StoragePaths>().DataFolderPath, FileName);

    /// <summary>Values refused so far (from the file or from writes), and files refused whole.</summary>
    public int Refused { get; private set; }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Declares what the key accepts; a stored value that breaks it is refused now.</summary>
    public void Register(string key, PreferenceRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if ((rule.Kind == PreferenceKind.Int && rule.Default != Math.Floor(rule.Default)) || !rule.Allows(rule.Default))
        {
            throw new ArgumentException($"the default of '{key}' breaks its own rule", nameof(rule));
        }
        EnsureLoaded();
        if (rules.TryGetValue(key, out var old) && old == rule) return;
        rules[key] = rule;
        if (entries.TryGetValue(key, out var stored) && Breaks(rule, stored, out string why))
        {
            entries.Remove(key);
            RefuseValue(key, $"stored {Describe(stored)} {why}");
        }
    }

    public void RegisterInt(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue) =>
        Register(key, PreferenceRule.Int(defaultValue, min, max));

    public void RegisterFloat(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue) =>
        Register(key, PreferenceRule.Float(defaultValue, min, max));

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return entries.ContainsKey(key);
    }

    /// <summary>The stored whole number, else the key's registered default, else 0.</summary>
    public int GetInt(string key) => GetInt(key, rules.TryGetValue(key, out var r) && r.Kind == PreferenceKind.Int ? (int)r.Default : 0);

    public int GetInt(string key, int defaultValue)
    {
        EnsureLoaded();
        return entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.IntValue : defaultValue;
    }

    /// <summary>The stored float, else the key's registered default, else 0.</summary>
    public float GetFloat(string key) => GetFloat(key, rules.TryGetValue(key, out var r) && r.Kind == PreferenceKind.Float ? (float)r.Default : 0f);

    public float GetFloat(string key, float defaultValue)
    {
        EnsureLoaded();
        return entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.FloatValue : defaultValue;
    }

    /// <summary>Stores a whole number; false (and one log line) when the key's rule refuses it.</summary>
    public bool SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f));

    /// <summary>Stores a float; false (and one log line) when it is not a number or the key's rule refuses it.</summary>
    public bool SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value));

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (entries.Count == 0) return;
        entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes every value to the file now, whole or not at all, and waits for it (the runtime's store waits for
    /// its file writer, after any write still on its way, at most <see cref="FileWriter.QuitWait"/>). False when
    /// the write failed: the values stay in memory and the old file stays as it was.
    /// </summary>
    public bool Save()
    {
        EnsureLoaded();
        if (runtime is null)
        {
            Exception? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Serialise());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
            Written(failure);
            return failure is null;
        }
        bool ok = false;
        WriteInBackground(e => ok = e is null);
        runtime.Service<FileWriter>().WaitForPending(FileWriter.QuitWait);
        return ok;
    }

    /// <summary>
    /// Hands every value to the file writer now, without waiting (the host then waits for the writer once, at
    /// quit). A store on a file of its own writes at once, as <see cref="Save"/> does.
    /// </summary>
    public void SaveInBackground()
    {
        EnsureLoaded();
        if (runtime is null) Save();
        else WriteInBackground(null);
    }

    public void RunFrame(FramePhase phase)
    {
        if (!IsDirty || runtime is null) return;
        double wait = writeFailing ? RetryInterval : WriteInterval;
        if (runtime.Clock.RealTime - lastWriteAttempt < wait) return;
        WriteInBackground(null);
    }

    // the frame goes on while the file writer writes; a failure marks the values unwritten again
    private void WriteInBackground(Action<Exception?>? then)
    {
        lastWriteAttempt = runtime!.Clock.RealTime;
        IsDirty = false;
        runtime.Service<FileWriter>().Write(FilePath, Serialise(), e =>
        {
            Written(e);
            then?.Invoke(e);
        });
    }

    private void Written(Exception? failure)
    {
        string file = FilePath;
        if (failure is not null)
        {
            // one line per run of failures, not one per retry
            if (!writeFailing) log?.Error($"Preferences could not be written to {file} ({failure.Message}); they are kept in memory");
            writeFailing = true;
            IsDirty = true;
            return;
        }
        if (writeFailing) log?.Line($"Preferences written to {file} again");
        writeFailing = false;
        if (runtime is null) IsDirty = false;
    }

    private bool Set(string key, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        EnsureLoaded();
        if (entry.Kind == PreferenceKind.Float && !float.IsFinite(entry.FloatValue))
        {
            RefuseValue(key, $"write of {Describe(entry)}: not a number", always: true);
            return false;
        }
        if (rules.TryGetValue(key, out var rule) && Breaks(rule, entry, out string why))
        {
            RefuseValue(key, $"write of {Describe(entry)} {why}", always: true);
            return false;
        }
        if (entries.TryGetValue(key, out var old) && old == entry) return true;
        entries[key] = entry;
        IsDirty = true;
        return true;
    }

    private static bool Breaks(PreferenceRule rule, Entry entry, out string why)
    {
        if (entry.Kind != rule.Kind)
        {
            why = rule.Kind == PreferenceKind.Int ? "is not a whole number" : "is not a float";
            return true;
        }
        if (!rule.Allows(entry.AsDouble))
        {
            why = $"is outside {rule.RangeText}";
            return true;
        }
        why = "";
        return false;
    }

    private static string Describe(Entry e) => e.Kind == PreferenceKind.Int ? e.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    // ---- reading ----

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        refusalsLoggedThisRead = 0;
        Load();
        if (refusalsLoggedThisRead > LoggedRefusalsPerRead)
        {
            log?.Line($"Preferences: {refusalsLoggedThisRead - LoggedRefusalsPerRead} more values of {FilePath} refused");
        }
        refusalsLoggedThisRead = int.MinValue;
    }

    private void Load()
    {
        string file = FilePath;
        var read = SettingsFile.Read(file, MaxFileBytes, [IntsSection, FloatsSection], Take, (_, why) => RefuseText(why));
        switch (read.Status)
        {
            case SettingsFileStatus.Missing:
                log?.Line($"Preferences: no file at {file} yet; every value starts at its default");
                return;
            case SettingsFileStatus.Unreadable or SettingsFileStatus.Refused:
                RefuseFile($"Preferences file {file} {read.Problem}; every value takes its default{read.AsideText}");
                break;
            case SettingsFileStatus.Damaged:
                RefuseFile($"Preferences file {file} {read.Problem}; {read.Kept} values read before it are kept, the rest take their defaults{read.AsideText}");
                break;
            default:
                return;
        }
        // the damaged file is kept aside: what could be read goes back in its place
        if (read.KeptAs is not null && entries.Count > 0) IsDirty = true;
    }

    private void Take(string section, string key, SettingsValue value)
    {
        var kind = section == IntsSection ? PreferenceKind.Int : PreferenceKind.Float;
        if (value.Kind != SettingsValueKind.Number)
        {
            RefuseValue(key, "stored value is not a number");
            return;
        }
        Entry entry;
        if (kind == PreferenceKind.Int)
        {
            if (!value.IsWhole)
            {
                RefuseValue(key, "stored value is not a whole number that fits");
                return;
            }
            entry = new Entry(kind, value.Int, 0f);
        }
        else
        {
            if (!value.FitsDouble || !float.IsFinite((float)value.Number))
            {
                RefuseValue(key, "stored value does not fit a float");
                return;
            }
            entry = new Entry(kind, 0, (float)value.Number);
        }
        if (key.Length == 0)
        {
            RefuseValue(key, "stored value has no key");
            return;
        }
        if (rules.TryGetValue(key, out var rule) && Breaks(rule, entry, out string why))
        {
            RefuseValue(key, $"stored {Describe(entry)} {why}");
            return;
        }
        entries[key] = entry;
    }

    private void RefuseText(string why)
    {
        CountRefusal();
        if (refusalsLoggedThisRead >= 0 && ++refusalsLoggedThisRead > LoggedRefusalsPerRead) return;
        log?.Error($"Preferences file {FilePath}: {why} is refused; the other values are read");
    }

    private void RefuseFile(string line)
    {
        CountRefusal();
        log?.Error(line);
    }

    private void RefuseValue(string key, string why, bool always = false)
    {
        CountRefusal();
        if (!always && refusalsLoggedThisRead >= 0 && ++refusalsLoggedThisRead > LoggedRefusalsPerRead) return;
        var rule = rules.TryGetValue(key, out var r) ? r : (PreferenceRule?)null;
        string fallback = rule is { } rr ? $"; it reads as its default {rr.Default:R}" : "";
        log?.Error($"Preference '{key}' refused: {why}{fallback}");
    }

    private void CountRefusal()
    {
        Refused++;
        runtime?.Service<RunReport>().Add("prefsRefused");
    }

    // ---- writing ----

    private byte[] Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, IntsSection, PreferenceKind.Int);
            WriteSection(w, FloatsSection, PreferenceKind.Float);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, PreferenceKind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, e) in entries) if (e.Kind == kind) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var e = entries[k];
            if (kind == PreferenceKind.Int) w.WriteNumber(k, e.IntValue);
            else w.WriteNumber(k, e.FloatValue);
        }
        w.WriteEndObject();
    }
}
