using System.Numerics;

namespace Blockhold.Engine.Input;

/// <summary>
/// What the player pressed and moved, for this frame. Sources feed key events, pointer movement and the wheel
/// at the start of the frame; a press and release inside one frame still counts as "went down this frame".
/// Pointer buttons 0, 1 and 2 are the left, right and middle mouse buttons.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.MouseMiddle + 1;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly List<IInputSource> sources = new();
    private Vector2 mouseDelta;
    private float wheel;
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Multiplies pointer movement (pixels) into the "Mouse X" and "Mouse Y" axes.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    public bool InvertY { get; set; }

    /// <summary>Keys for the named axes; a settings panel may rebind them.</summary>
    public Dictionary<string, (Key[] negative, Key[] positive)> AxisKeys { get; } = new()
    {
        ["Horizontal"] = (new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }),
        ["Vertical"] = (new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up }),
    };

    /// <summary>The pointer in window pixels, from the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer in pixels this frame (y grows downward).</summary>
    public Vector2 PointerDelta => mouseDelta;

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float WheelDelta => wheel;

    /// <summary>Set by the game while playing: the host hides the pointer and keeps it in the window.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Set by the UI when the pointer is over a widget this frame, so world clicks can be ignored.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Told of every change fed in, so the run can be played again (see <see cref="InputRecording"/>).</summary>
    public InputRecording? Recording { get; set; }

    public void AddSource(IInputSource source) => sources.Add(source);

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    internal void BeginFrame(double loopTime)
    {
        Array.Clear(down);
        Array.Clear(up);
        mouseDelta = Vector2.Zero;
        wheel = 0;
        typed.Clear();
        Recording?.FrameStarted(loopTime);
        for (int i = 0; i < sources.Count; i++) sources[i].Poll(this, loopTime);
    }

    // ---- feeding ----

    public void KeyEvent(Key key, bool pressed)
    {
        int i = (int)key;
        if (key == Key.None || i >= KeyCount) return;
        if (held[i] == pressed) return;
        if (pressed) down[i] = true;
        else up[i] = true;
        held[i] = pressed;
        Recording?.KeyChanged(key, pressed);
    }

    /// <summary>Lets go of every held key, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (held[i]) KeyEvent((Key)i, false);
        }
    }

    public void MovePointer(Vector2 deltaPixels)
    {
        mouseDelta += deltaPixels;
        Recording?.Moved(deltaPixels);
    }

    public void SetPointerPosition(Vector2 position)
    {
        PointerPosition = position;
        Recording?.PointerAt(position);
    }

    public void AddWheel(float notches)
    {
        wheel += notches;
        Recording?.Wheel(notches);
    }

    /// <summary>Text the keyboard typed (letters as the layout gives them, not keys); control characters are left out.</summary>
    public void TypeText(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsControl(c)) typed.Append(c);
        }
        Recording?.Typed(text);
    }

    /// <summary>The text typed this frame, for a focused text field.</summary>
    public string TypedText => typed.ToString();

    // ---- reading ----

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => down[(int)key];

    public bool GetKeyUp(Key key) => up[(int)key];

    public static Key PointerKey(int button) => button switch
    {
        0 => Key.MouseLeft,
        1 => Key.MouseRight,
        2 => Key.MouseMiddle,
        _ => Key.None,
    };

    public bool GetPointerButton(int button) => GetKey(PointerKey(button));

    public bool GetPointerButtonDown(int button) => GetKeyDown(PointerKey(button));

    public bool GetPointerButtonUp(int button) => GetKeyUp(PointerKey(button));

    /// <summary>
    /// "Mouse X" and "Mouse Y" (pointer movement times the sensitivity, y up), "Mouse ScrollWheel" (a tenth per
    /// notch), and the key axes ("Horizontal", "Vertical") at -1, 0 or 1.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return mouseDelta.X * MouseSensitivity;
            case "Mouse Y": return -mouseDelta.Y * MouseSensitivity * (InvertY ? -1 : 1);
            case "Mouse ScrollWheel": return wheel * 0.1f;
        }
        if (!AxisKeys.TryGetValue(name, out var keys)) return 0;
        float v = 0;
        foreach (var k in keys.negative) if (GetKey(k)) { v -= 1; break; }
        foreach (var k in keys.positive) if (GetKey(k)) { v += 1; break; }
        return v;
    }
}
