using System.Globalization;
using System.Numerics;

namespace Blockhold.Engine.Input;

/// <summary>
/// Input played from text, one event a line: <c>SECONDS ACTION ARGS</c>, with SECONDS in loop time and
/// <c>#</c> starting a comment. Actions: <c>down KEY</c>, <c>up KEY</c>, <c>move DX DY</c> (pixels, DY &gt; 0
/// downward), <c>wheel D</c> (notches). Events keep their order within one time.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly InputEvent[] events;
    private int next;

    private InputScript(InputEvent[] events) => this.events = events;

    public IReadOnlyList<InputEvent> Events => events;

    public bool Finished => next >= events.Length;

    public static InputScript Parse(string text)
    {
        var list = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            list.Add(ParseLine(parts, i + 1));
        }
        // stable: OrderBy keeps the written order of events at one time
        return new InputScript(list.OrderBy(e => e.Time).ToArray());
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    private static InputEvent ParseLine(string[] parts, int line)
    {
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            throw new InputScriptException(line, $"'{parts[0]}' is not a time in seconds");
        }
        if (parts.Length < 2) throw new InputScriptException(line, "an action is missing (down, up, move or wheel)");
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
            default:
                throw new InputScriptException(line, $"'{parts[1]}' is not an action (down, up, move or wheel)");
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
            }
        }
    }
}
