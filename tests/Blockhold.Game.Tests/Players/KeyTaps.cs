using Blockhold.Engine.Input;

namespace Blockhold.Game.Tests.Players;

/// <summary>Keys pressed and let go within the coming frame, as a quick tap on the keyboard.</summary>
internal sealed class KeyTaps : IInputSource
{
    private readonly List<Key> taps = new();

    public void Tap(Key key) => taps.Add(key);

    public void Poll(InputState input, double loopTime)
    {
        foreach (var key in taps)
        {
            input.KeyEvent(key, true);
            input.KeyEvent(key, false);
        }
        taps.Clear();
    }
}
