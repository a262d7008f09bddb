using System.Buffers;
using System.Text.Json;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.UI;

/// <summary>
/// The keys of the game's actions, which the player can rebind in the settings
/// (<c>runtime.Service&lt;KeyBindings&gt;()</c>). They are kept by key name in <see cref="FileName"/> in the data
/// folder, read on first use and written whole or not at all at every change. The four movement actions also
/// feed the "Horizontal" and "Vertical" axes of the input state, beside the arrow keys.
/// <para>
/// No two actions share a key: binding a key that another action holds gives that action the old key of the
/// one rebound. Every action takes a key or a mouse button; Esc (pause and closing panels) and the F-keys (the
/// window's and the interface's own) cannot be bound. A file that cannot
/// be read gives the default keys; an entry with an unknown action or key name is refused with one log line and
/// that action keeps its default; a file whose keys clash gives the defaults for all.
/// </para>
/// </summary>
public sealed class KeyBindings : IRuntimeService
{
    public const string FileName = "keys.json";

    /// <summary>A bindings file larger than this is not ours: it is refused unread.</summary>
    public const int MaxFileBytes = 16 * 1024;

    public const string Forward = "Forward";
    public const string Back = "Back";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Inventory = "Inventory";
    public const string View = "View";
    public const string Drive = "Drive";
    public const string Handbrake = "Handbrake";
    public const string Break = "Break";
    public const string Place = "Place";

    /// <summary>The action of the item bar's slot <paramref name="index"/> (0 to 8): "Slot1" to "Slot9".</summary>
    public static string Slot(int index) => slotActions[index];

    public const int SlotCount = 9;

    private static readonly string[] slotActions = ["Slot1", "Slot2", "Slot3", "Slot4", "Slot5", "Slot6", "Slot7", "Slot8", "Slot9"];

    private const string KeysSection = "keys";
    private const int FormatVersion = 1;

    /// <summary>Every action in the order the settings list it, with its label and its key on a first run.</summary>
    public static IReadOnlyList<(string action, string label, Key key)> Defaults { get; } =
    [
        (Forward, "Move forward", Key.W),
        (Back, "Move back", Key.S),
        (Left, "Move left", Key.A),
        (Right, "Move right", Key.D),
        (Jump, "Jump", Key.Space),
        (Run, "Run", Key.LeftShift),
        (Inventory, "Inventory", Key.E),
        (View, "Switch view", Key.V),
        (Drive, "Drive / get out", Key.F),
        (Handbrake, "Handbrake", Key.Space),
        (Break, "Break / attack", Key.MouseLeft),
        (Place, "Place block", Key.MouseRight),
        ("Slot1", "Item bar slot 1", Key.Digit1),
        ("Slot2", "Item bar slot 2", Key.Digit2),
        ("Slot3", "Item bar slot 3", Key.Digit3),
        ("Slot4", "Item bar slot 4", Key.Digit4),
        ("Slot5", "Item bar slot 5", Key.Digit5),
        ("Slot6", "Item bar slot 6", Key.Digit6),
        ("Slot7", "Item bar slot 7", Key.Digit7),
        ("Slot8", "Item bar slot 8", Key.Digit8),
        ("Slot9", "Item bar slot 9", Key.Digit9),
    ];

    /// <summary>The label of an action as the settings show it ("Move forward"); the action's own name for an unknown one.</summary>
    public static string LabelOf(string action)
    {
        foreach (var d in Defaults)
        {
            if (d.action == action) return d.label;
        }
        return action;
    }



    private readonly Dictionary<string, Key> keys = new(StringComparer.Ordinal);
    private readonly EventList changed = new();
    private Runtime? runtime;
    private Log? log;
    private string? path;
    private bool loaded;

    /// <summary>The runtime's bindings; the file lives in the data folder of <see cref="StoragePaths"/>.</summary>
    public KeyBindings()
    {
    }

    /// <summary>Bindings on a file of their own, feeding no input state until <see cref="ApplyTo"/> is called.</summary>
    public KeyBindings(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        this.log = log;
    }

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        log = runtime.Log;
    }

    /// <summary>Runs after every change of a binding (and after <see cref="ResetToDefaults"/>).</summary>
    public EventList Changed => changed;

    public string FilePath => path ??= runtime is null
        ? throw new InvalidOperationException("Key bindings need a file or a runtime")
        : Path.Combine(runtime.Assets.Get<StoragePaths>().DataFolderPath, FileName);

    /// <summary>The key of an action; <see cref="Key.None"/> (never held) for an action the game does not have.</summary>
    public Key Get(string action)
    {
        EnsureLoaded();
        return keys.TryGetValue(action, out var key) ? key : Key.None;
    }

    public static bool IsAction(string action) => DefaultOf(action) != Key.None;

    /// <summary>Keys the game keeps for itself: Esc pauses and closes panels, the F-keys are the window's and the interface's.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or (>= Key.F1 and <= Key.F12);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and keeps it; the action that held the key takes
    /// this action's old key. False, with nothing changed, for an unknown action or a reserved key.
    /// </summary>
    public bool Set(string action, Key key)
    {
        EnsureLoaded();
        if (!keys.TryGetValue(action, out var old) || IsReserved(key)) return false;
        if (old == key) return true;
        foreach (var (other, held) in keys)
        {
            if (held != key || other == action || !Overlap(action, other)) continue;
            keys[other] = old;
            break;
        }
        keys[action] = key;
        Commit();
        return true;
    }

    /// <summary>
    /// The action whose key <paramref name="action"/> would take from it if bound to <paramref name="key"/>, or
    /// nothing: two actions may share a key only when they are never used at the same time (the handbrake, at
    /// the wheel, and jumping, on foot).
    /// </summary>
    public string? HolderOf(Key key, string action)
    {
        EnsureLoaded();
        foreach (var d in Defaults)
        {
            if (d.action != action && keys.TryGetValue(d.action, out var k) && k == key && Overlap(action, d.action)) return d.action;
        }
        return null;
    }

    // on foot, at the wheel: the movement keys and getting out are used in both
    private static bool Overlap(string a, string b) => (Contexts(a) & Contexts(b)) != 0;

    private static int Contexts(string action) => action switch
    {
        Handbrake => 2,
        Forward or Back or Left or Right or Drive => 3,
        _ => 1,
    };

    /// <summary>Every action back on its first-run key.</summary>
    public void ResetToDefaults()
    {
        EnsureLoaded();
        FillDefaults();
        Commit();
    }

    /// <summary>
    /// Points the movement axes at the bound keys: "Horizontal" from Left and Right, "Vertical" from Back and
    /// Forward, each with its arrow key unless an action holds that arrow.
    /// </summary>
    public void ApplyTo(InputState input)
    {
        EnsureLoaded();
        input.AxisKeys["Horizontal"] = (AxisKeys(Left, Key.Left), AxisKeys(Right, Key.Right));
        input.AxisKeys["Vertical"] = (AxisKeys(Back, Key.Down), AxisKeys(Forward, Key.Up));
    }

    private Key[] AxisKeys(string action, Key arrow)
    {
        var key = keys[action];
        return key == arrow || keys.ContainsValue(arrow) ? [key] : [key, arrow];
    }

    private static Key DefaultOf(string action)
    {
        foreach (var d in Defaults)
        {
            if (d.action == action) return d.key;
        }
        return Key.None;
    }

    private void FillDefaults()
    {
        keys.Clear();
        foreach (var d in Defaults) keys[d.action] = d.key;
    }

    private void Commit()
    {
        Save();
        if (runtime is not null) ApplyTo(runtime.Input);
        changed.Invoke();
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        FillDefaults();
        Load();
        if (runtime is not null) ApplyTo(runtime.Input);
    }

    // ---- the file ----

    private void Load()
    {
        string file = FilePath;
        var read = SettingsFile.Read(file, MaxFileBytes, [KeysSection], (_, action, value) => Read(action, value, file),
            (_, why) => log?.Error($"Key bindings file {file}: {why} is refused; the other keys are read"));
        switch (read.Status)
        {
            case SettingsFileStatus.Missing:
                return;
            case SettingsFileStatus.Unreadable or SettingsFileStatus.Refused:
                log?.Error($"Key bindings file {file} {read.Problem}; the default keys are used{read.AsideText}");
                break;
            case SettingsFileStatus.Damaged:
                log?.Error($"Key bindings file {file} {read.Problem}; the keys read before it are kept, the others are the defaults{read.AsideText}");
                break;
            default:
                if (read.SectionsFound == 0)
                {
                    log?.Error($"Key bindings file {file} holds no \"{KeysSection}\" object; the default keys are used");
                    return;
                }
                break;
        }
        if (HasClash(out string clash))
        {
            log?.Error($"Key bindings file {file} gives {clash} to two actions; the default keys are used");
            FillDefaults();
        }
        // the damaged file is kept aside: what could be read goes back in its place
        if (read.KeptAs is not null) Save();
    }

    private void Read(string action, SettingsValue value, string file)
    {
        if (!keys.ContainsKey(action))
        {
            log?.Line($"Key bindings file {file}: no action called '{action}'; it is left out");
            return;
        }
        if (value.Kind != SettingsValueKind.String || !KeyNames.TryParse(value.Text!, out var key) || IsReserved(key))
        {
            string shown = value.Kind switch
            {
                SettingsValueKind.String => value.Text!,
                SettingsValueKind.Number => value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => "that value",
            };
            log?.Error($"Key bindings file {file}: '{shown}' is not a key '{action}' can have; it keeps {KeyNames.NameOf(keys[action])}");
            return;
        }
        keys[action] = key;
    }

    private bool HasClash(out string key)
    {
        foreach (var (action, k) in keys)
        {
            if (HolderOf(k, action) is null) continue;
            key = KeyNames.NameOf(k);
            return true;
        }
        key = "";
        return false;
    }

    private void Save()
    {
        string file = FilePath;
        if (runtime is not null)
        {
            // on the file writer, so a slow disk does not hold the frame the key was pressed in
            runtime.Service<FileWriter>().Write(file, Serialise(), e =>
            {
                if (e is not null) log?.Error($"Key bindings could not be written to {file} ({e.Message}); they hold until the game closes");
            });
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, Serialise());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Key bindings could not be written to {file} ({e.Message}); they hold until the game closes");
        }
    }

    private byte[] Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject(KeysSection);
            foreach (var d in Defaults) w.WriteString(d.action, KeyNames.NameOf(keys[d.action]));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
