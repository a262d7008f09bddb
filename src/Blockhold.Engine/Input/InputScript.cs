using System.Globalization;
using System.Numerics;

namespace Blockhold.Engine.Input;

/// <summary>
/// Input played from text, one event a line: <c>SECONDS ACTION ARGS</c>, with SECONDS in loop time and
/// <c>#</c> starting a comment. Actions: <c>down KEY</c>, <c>up KEY</c>, <c>move DX DY</c> (pixels, DY &gt; 0
/// downward), <c>wheel D</c> (notches), <c>at X Y</c> (the free pointer's place in the window), <c>type TEXT</c>
/// (text typed, with spaces, <c>#</c> and <c>%</c> written as <c>%20</c>, <c>%23</c>, <c>%25</c>). Events keep
/// their order within one time.
/// <para>
/// A recorded play (<see cref="InputRecording"/>) also has, for every frame, <c>step DT REAL</c>: the frame's
/// step and the host's real time, so a replay runs the very same frames; and <c>size W H</c> when the view
/// changed size. A comment line of the form <c># name: value</c> is a note (the seed, the mode, the world a
/// recording was made in); notes do nothing by themselves.
/// </para>
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly InputEvent[] events;
    private readonly FrameStep[] steps;
    private readonly ViewSize[] sizes;
    private readonly Dictionary<string, string> notes;
    private int next;

    private InputScript(InputEvent[] events, FrameStep[] steps, ViewSize[] sizes, Dictionary<string, string> notes)
    {
        this.events = events;
        this.steps = steps;
        this.sizes = sizes;
        this.notes = notes;
    }

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The recorded frames, in order; empty for a script written by hand.</summary>
    public IReadOnlyList<FrameStep> Steps => steps;

    /// <summary>The view's recorded sizes, each from its loop time on.</summary>
    public IReadOnlyList<ViewSize> Sizes => sizes;

    /// <summary>The <c># name: value</c> notes, by name; a later note of a name replaces an earlier one.</summary>
    public IReadOnlyDictionary<string, string> Notes => notes;

    public string? Note(string name) => notes.TryGetValue(name, out var v) ? v : null;

    public bool Finished => next >= events.Length;

    public static InputScript Parse(string text)
    {
        var list = new List<InputEvent>();
        var steps = new List<FrameStep>();
        var sizes = new List<ViewSize>();
        var notes = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                if (line[..hash].Trim().Length == 0) ReadNote(line[(hash + 1)..], notes);
                line = line[..hash];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            switch (parts.Length > 1 ? parts[1].ToLowerInvariant() : "")
            {
                case "step":
                    Expect(parts, 4, i + 1, "step takes the frame's step and the real time in seconds");
                    float dt = Number(parts[2], i + 1);
                    if (dt < 0) throw new InputScriptException(i + 1, $"'{parts[2]}' is not a frame step");
                    steps.Add(new FrameStep(Time(parts[0], i + 1), dt, Seconds(parts[3], i + 1)));
                    break;
                case "size":
                    Expect(parts, 4, i + 1, "size takes a width and a height in pixels");
                    sizes.Add(new ViewSize(Time(parts[0], i + 1), Number(parts[2], i + 1), Number(parts[3], i + 1)));
                    break;
                default:
                    list.Add(ParseLine(parts, i + 1));
                    break;
            }
        }
        // stable: OrderBy keeps the written order of events at one time
        return new InputScript(list.OrderBy(e => e.Time).ToArray(), steps.OrderBy(s => s.Time).ToArray(), sizes.OrderBy(s => s.Time).ToArray(), notes);
    }

    // "# seed: 1234" is a note; any other comment is only a comment
    private static void ReadNote(string comment, Dictionary<string, string> notes)
    {
        int colon = comment.IndexOf(':');
        if (colon <= 0) return;
        string name = comment[..colon].Trim();
        if (name.Length == 0 || name.Length > 40) return;
        notes[name] = comment[(colon + 1)..].Trim();
    }

    private static double Time(string s, int line)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            throw new InputScriptException(line, $"'{s}' is not a time in seconds");
        }
        return time;
    }

    private static double Seconds(string s, int line)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            throw new InputScriptException(line, $"'{s}' is not a number of seconds");
        }
        return v;
    }

    /// <summary>A script or a recording larger than this is not one of ours: it is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Reads a script file; one that is not a regular file of a sane size throws an <see cref="IOException"/> saying why.</summary>
    public static InputScript Load(string path)
    {
        var read = Storage.BoundedFile.Read(path, 0, MaxFileBytes);
        if (!read.IsOk) throw read.IsMissing ? new FileNotFoundException($"there is no file {path}", path) : new IOException($"{path} {read.Problem}");
        var bytes = read.Bytes.AsSpan();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    private static InputEvent ParseLine(string[] parts, int line)
    {
        double time = Time(parts[0], line);
        if (parts.Length < 2) throw new InputScriptException(line, "an action is missing (down, up, move, wheel, at or type)");
        string action = parts[1].ToLowerInvariant();
        switch (action)
        {
            case "down":
            case "up":
                Expect(parts, 3, line, $"{action} takes one key name");
                if (!KeyNames.TryParse(parts[2], out var key)) throw new InputScriptException(line, $"'{parts[2]}' is not a key name");
                return new InputEvent(time, action == "down" ? InputEventKind.Down : InputEventKind.Up, key, default, line);
            case "move":
                Expect(parts, 4, line, "move takes DX and DY in pixels");
                return new InputEvent(time, InputEventKind.Move, Key.None, new Vector2(Number(parts[2], line), Number(parts[3], line)), line);
            case "wheel":
                Expect(parts, 3, line, "wheel takes a number of notches");
                return new InputEvent(time, InputEventKind.Wheel, Key.None, new Vector2(0, Number(parts[2], line)), line);
            case "type":
                Expect(parts, 3, line, "type takes the text typed, with spaces written %20");
                string typed;
                try
                {
                    typed = Uri.UnescapeDataString(parts[2]);
                }
                catch (UriFormatException)
                {
                    throw new InputScriptException(line, $"'{parts[2]}' is not typed text");
                }
                return new InputEvent(time, InputEventKind.Type, Key.None, default, line, typed);
            case "at":
                Expect(parts, 4, line, "at takes X and Y in window pixels");
                return new InputEvent(time, InputEventKind.At, Key.None, new Vector2(Number(parts[2], line), Number(parts[3], line)), line);
            default:
                throw new InputScriptException(line, $"'{parts[1]}' is not an action (down, up, move, wheel, at or type)");
        }
    }

    private static void Expect(string[] parts, int count, int line, string message)
    {
        if (parts.Length != count) throw new InputScriptException(line, message);
    }

    private static float Number(string s, int line)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new InputScriptException(line, $"'{s}' is not a number");
        }
        return v;
    }

    public void Poll(InputState input, double loopTime)
    {
        // a little slack so an event at 1.0 lands in the frame whose loop time is 60 × (1/60)
        while (next < events.Length && events[next].Time <= loopTime + 1e-9)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputEventKind.Down: input.KeyEvent(e.Key, true); break;
                case InputEventKind.Up: input.KeyEvent(e.Key, false); break;
                case InputEventKind.Move: input.MovePointer(e.Amount); break;
                case InputEventKind.Wheel: input.AddWheel(e.Amount.Y); break;
                case InputEventKind.At: input.SetPointerPosition(e.Amount); break;
                case InputEventKind.Type: input.TypeText(e.Text ?? ""); break;
            }
        }
    }
}
