/*
 * Names the two states GameStateData holds; zero, the default, is Running.
 */
namespace Blockhold.Game.Session;

public enum GameState
{
    Running = 0,
    Over = 1,
}
