using System.Numerics;
using Blockhold.Engine.Input;
using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// Feeds the keyboard and mouse into the input state at the start of each frame. Key presses are taken from
/// Raylib's queue as well as its held state, so a tap that goes down and up between two frames still counts.
/// While the game locks the pointer the cursor is hidden and held in the window, and only its movement is read.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly bool[] reported = new bool[(int)Key.MouseMiddle + 1];
    private bool focused = true;
    private bool cursorLocked;
    private bool skipNextDelta;
    private bool positionKnown;
    private bool polled = true;

    public void Poll(InputState input, double loopTime)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            // keys let go of while another window has the focus would otherwise stay held for good
            input.ReleaseAll();
            Array.Clear(reported);
        }
        focused = nowFocused;

        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (RaylibKeyMap.TryGetKey((KeyboardKey)code, out var key)) Report(input, key, true);
        }
        foreach (var (key, raylib) in RaylibKeyMap.Keyboard) Report(input, key, Raylib.IsKeyDown(raylib));
        // characters as the keyboard layout types them, for text fields
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (ch > 0 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(ch));
        }
        foreach (var (key, button) in RaylibKeyMap.Mouse)
        {
            if (Raylib.IsMouseButtonPressed(button)) Report(input, key, true);
            Report(input, key, Raylib.IsMouseButtonDown(button));
        }

        // movement and the wheel are what happened since the window was last polled: read them once
        if (!polled) return;
        polled = false;
        var delta = Raylib.GetMouseDelta();
        if (!positionKnown)
        {
            // until the cursor is first reported Raylib has it at (0, 0), and its first report looks like a leap
            positionKnown = cursorLocked || Raylib.GetMousePosition() != Vector2.Zero;
            delta = Vector2.Zero;
        }
        if (skipNextDelta)
        {
            // locking or freeing the cursor moves it; that jump is not the player's
            skipNextDelta = false;
            delta = Vector2.Zero;
        }
        if (delta != Vector2.Zero) input.MovePointer(delta);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        input.SetPointerPosition(cursorLocked
            ? new Vector2(Raylib.GetScreenWidth() * 0.5f, Raylib.GetScreenHeight() * 0.5f)
            : Raylib.GetMousePosition());
    }

    /// <summary>The host polled the window's events: there is new movement to read.</summary>
    public void Polled() => polled = true;

    /// <summary>Hides and holds the cursor while the game wants the pointer locked; called after each frame step.</summary>
    public void ApplyPointerLock(InputState input)
    {
        if (input.PointerLocked == cursorLocked) return;
        cursorLocked = input.PointerLocked;
        if (cursorLocked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        skipNextDelta = true;
    }

    private void Report(InputState input, Key key, bool down)
    {
        if (reported[(int)key] == down) return;
        reported[(int)key] = down;
        input.KeyEvent(key, down);
    }
}
