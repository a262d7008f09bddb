/*
 * Tells a running game from a finished one; the default value is running.
 */
namespace Blockhold.Game.GameFlow;

public enum GameState
{
    Running = 0,
    Over = 1,
}
