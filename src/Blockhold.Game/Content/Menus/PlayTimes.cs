using Blockhold.Engine.Core;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// When the player last asked for a game (a mode button in the menu, or restart on the game-over panel), in the
/// wall-clock seconds (<c>RealClock.Seconds</c>, the same in a window and headless); the game scene reports how long it took from there until it could be played.
/// </summary>
public sealed class PlayTimes : DataAsset
{
    public double modeChosenAt = double.NaN;
    public double restartAt = double.NaN;

    /// <summary>Seconds from the last mode button to a playable game; a restart keeps it, the next choice replaces it.</summary>
    public double menuToPlayable = double.NaN;
}
