using System.Globalization;
using System.Numerics;
using System.Text;

namespace Blockhold.Engine.Input;

/// <summary>
/// Keeps every change of the input state from the start of the run, with every frame's step, so the run can be
/// written out as an input script (<see cref="InputScript"/>) and played again exactly: the same frames, the same
/// presses in the same frames. The host calls <see cref="NextFrame"/> before each frame step; the input state
/// reports what its sources fed. A run is only reproducible from its own start, which is why the recording is
/// always on and cheap: a few bytes a frame and a few an event.
/// </summary>
public sealed class InputRecording
{
    private readonly List<Entry> entries = new();
    private readonly HashSet<Key> ignored = new();
    private float pendingStep;
    private double pendingRealTime;
    private Vector2 pendingSize;
    private Vector2 lastSize = new(float.NaN);
    private Vector2 lastPointer = new(float.NaN);
    private double loopTime;
    private int frames;

    private enum Kind : byte { Step, Size, Down, Up, Move, Wheel, At, Type }

    private readonly record struct Entry(double Time, Kind Kind, Key Key, float A, float B, double Real, string? Text = null);

    /// <summary>Starts recording what <paramref name="input"/> is fed, from its next frame on.</summary>
    public InputRecording(InputState input) => input.Recording = this;

    /// <summary>Keys that belong to the host rather than the game (screenshots, the recording itself); they are left out.</summary>
    public void Ignore(Key key) => ignored.Add(key);

    public int Frames => frames;

    /// <summary>Loop time at the last frame recorded.</summary>
    public double LoopTime => loopTime;

    /// <summary>What the next frame will run with: its step, the host's real time and the size of the view.</summary>
    public void NextFrame(float step, double realTime, Vector2 viewSize)
    {
        pendingStep = step;
        pendingRealTime = realTime;
        pendingSize = viewSize;
    }

    internal void FrameStarted(double time)
    {
        loopTime = time;
        frames++;
        entries.Add(new Entry(time, Kind.Step, Key.None, pendingStep, 0, pendingRealTime));
        if (pendingSize != lastSize)
        {
            lastSize = pendingSize;
            entries.Add(new Entry(time, Kind.Size, Key.None, pendingSize.X, pendingSize.Y, 0));
        }
    }

    internal void KeyChanged(Key key, bool down)
    {
        if (ignored.Contains(key)) return;
        entries.Add(new Entry(loopTime, down ? Kind.Down : Kind.Up, key, 0, 0, 0));
    }

    internal void Moved(Vector2 delta) => entries.Add(new Entry(loopTime, Kind.Move, Key.None, delta.X, delta.Y, 0));

    internal void Wheel(float notches) => entries.Add(new Entry(loopTime, Kind.Wheel, Key.None, notches, 0, 0));

    internal void Typed(string text)
    {
        if (text.Length > 0) entries.Add(new Entry(loopTime, Kind.Type, Key.None, 0, 0, 0, text));
    }

    internal void PointerAt(Vector2 position)
    {
        if (position == lastPointer) return;
        lastPointer = position;
        entries.Add(new Entry(loopTime, Kind.At, Key.None, position.X, position.Y, 0));
    }

    /// <summary>
    /// The recording so far as an input script: <paramref name="header"/> as comment lines first (write notes as
    /// "name: value"), then one line per frame and event, then <paramref name="footer"/> as comment lines.
    /// Numbers are written so that they read back to the very same values.
    /// </summary>
    public string ToScript(IEnumerable<string> header, IEnumerable<string> footer)
    {
        var sb = new StringBuilder(entries.Count * 32 + 512);
        foreach (var line in header) sb.Append("# ").Append(OneLine(line)).Append('\n');
        foreach (var e in entries)
        {
            sb.Append(R(e.Time)).Append(' ');
            switch (e.Kind)
            {
                case Kind.Step: sb.Append("step ").Append(R(e.A)).Append(' ').Append(R(e.Real)); break;
                case Kind.Size: sb.Append("size ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Down: sb.Append("down ").Append(KeyNames.NameOf(e.Key)); break;
                case Kind.Up: sb.Append("up ").Append(KeyNames.NameOf(e.Key)); break;
                case Kind.Move: sb.Append("move ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Wheel: sb.Append("wheel ").Append(R(e.A)); break;
                case Kind.At: sb.Append("at ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Type: sb.Append("type ").Append(Uri.EscapeDataString(e.Text!)); break;
            }
            sb.Append('\n');
        }
        foreach (var line in footer) sb.Append("# ").Append(OneLine(line)).Append('\n');
        return sb.ToString();
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
