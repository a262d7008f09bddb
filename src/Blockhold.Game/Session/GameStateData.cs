using Blockhold.Engine.Core;

namespace Blockhold.Game.Session;

/// <summary>
/// Whether the current game runs or is over, shared for the whole run. Every write is announced first and
/// stored after, so a listener still reads the old value, and a write of the same value is announced too.
/// </summary>
public sealed class GameStateData : DataAsset
{
    public GameState gameState = GameState.Running;

    public EventList onValueChanged = new();

    public GameState Value
    {
        get => gameState;
        set
        {
            onValueChanged.Invoke();
            gameState = value;
        }
    }

    /// <summary>The listeners of every write; replacing them with nothing leaves an empty list.</summary>
    public EventList OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new EventList();
    }
}
