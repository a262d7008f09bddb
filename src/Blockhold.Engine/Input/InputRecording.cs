using System.Globalization;
using System.Numerics;
using System.Text;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Input;

/// <summary>
/// Keeps every change of the input state from the start of the run, with every frame's step, so the run can be
/// written out as an input script (<see cref="InputScript"/>) and played again exactly: the same frames, the same
/// presses in the same frames. The host calls <see cref="NextFrame"/> before each frame step; the input state
/// reports what its sources fed. A run is only reproducible from its own start, which is why the recording is
/// always on and kept small.
/// </summary>
public sealed class InputRecording
{
    // kept small because it grows for as long as the game runs: 24 bytes a frame, 16 an event (a busy hour of
    // play is about 9 MB), in pages, so it never needs one large array
    private readonly PagedList<Frame> frames = new();
    private readonly PagedList<Event> events = new(4096);
    private readonly List<string> texts = new();
    private readonly HashSet<Key> ignored = new();
    private float pendingStep;
    private double pendingRealTime;
    private Vector2 pendingSize;
    private Vector2 lastSize = new(float.NaN);
    private Vector2 lastPointer = new(float.NaN);
    private double loopTime;

    private enum Kind : byte { Size, Down, Up, Move, Wheel, At, Type }

    private readonly record struct Frame(double Time, float Step, double RealTime);

    // Frame is the index of the frame the event came in, -1 before the first; A holds a text's index for Type
    private readonly record struct Event(int Frame, Kind Kind, ushort Key, float A, float B);

    /// <summary>Starts recording what <paramref name="input"/> is fed, from its next frame on.</summary>
    public InputRecording(InputState input) => input.Recording = this;

    /// <summary>Keys that belong to the host rather than the game (screenshots, the recording itself); they are left out.</summary>
    public void Ignore(Key key) => ignored.Add(key);

    public int Frames => frames.Count;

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
        frames.Add(new Frame(time, pendingStep, pendingRealTime));
        if (pendingSize != lastSize)
        {
            lastSize = pendingSize;
            Add(Kind.Size, Key.None, pendingSize.X, pendingSize.Y);
        }
    }

    private void Add(Kind kind, Key key, float a, float b) => events.Add(new Event(frames.Count - 1, kind, (ushort)key, a, b));

    internal void KeyChanged(Key key, bool down)
    {
        if (ignored.Contains(key)) return;
        Add(down ? Kind.Down : Kind.Up, key, 0, 0);
    }

    internal void Moved(Vector2 delta) => Add(Kind.Move, Key.None, delta.X, delta.Y);

    internal void Wheel(float notches) => Add(Kind.Wheel, Key.None, notches, 0);

    internal void Typed(string text)
    {
        if (text.Length == 0) return;
        texts.Add(text);
        Add(Kind.Type, Key.None, texts.Count - 1, 0);
    }

    internal void PointerAt(Vector2 position)
    {
        if (position == lastPointer) return;
        lastPointer = position;
        Add(Kind.At, Key.None, position.X, position.Y);
    }

    /// <summary>
    /// The recording so far as an input script: <paramref name="header"/> as comment lines first (write notes as
    /// "name: value"), then one line per frame and event, then <paramref name="footer"/> as comment lines.
    /// Numbers are written so that they read back to the very same values.
    /// </summary>
    public string ToScript(IEnumerable<string> header, IEnumerable<string> footer)
    {
        var sb = new StringBuilder(frames.Count * 40 + events.Count * 24 + 512);
        foreach (var line in header) sb.Append("# ").Append(OneLine(line)).Append('\n');
        int next = 0;
        WriteEvents(sb, -1, 0, ref next);
        for (int f = 0; f < frames.Count; f++)
        {
            var frame = frames[f];
            sb.Append(R(frame.Time)).Append(" step ").Append(R(frame.Step)).Append(' ').Append(R(frame.RealTime)).Append('\n');
            WriteEvents(sb, f, frame.Time, ref next);
        }
        foreach (var line in footer) sb.Append("# ").Append(OneLine(line)).Append('\n');
        return sb.ToString();
    }

    private void WriteEvents(StringBuilder sb, int frame, double time, ref int next)
    {
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            var e = events[next];
            sb.Append(R(time)).Append(' ');
            switch (e.Kind)
            {
                case Kind.Size: sb.Append("size ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Down: sb.Append("down ").Append(KeyNames.NameOf((Key)e.Key)); break;
                case Kind.Up: sb.Append("up ").Append(KeyNames.NameOf((Key)e.Key)); break;
                case Kind.Move: sb.Append("move ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Wheel: sb.Append("wheel ").Append(R(e.A)); break;
                case Kind.At: sb.Append("at ").Append(R(e.A)).Append(' ').Append(R(e.B)); break;
                case Kind.Type: sb.Append("type ").Append(Uri.EscapeDataString(texts[(int)e.A])); break;
            }
            sb.Append('\n');
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
