using System.Numerics;
using Blockhold.Engine.Input;

namespace Blockhold.Engine.Tests.Ui;

/// <summary>A mouse for tests: where it is, and the left button's presses and releases for the next frame.</summary>
internal sealed class FakePointer : IInputSource
{
    private readonly List<bool> pending = new();

    public Vector2 Position { get; set; }

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);

    public void Down() => pending.Add(true);

    public void Up() => pending.Add(false);

    public void Poll(InputState input, double loopTime)
    {
        input.SetPointerPosition(Position);
        foreach (var pressed in pending) input.KeyEvent(Key.MouseLeft, pressed);
        pending.Clear();
    }
}
