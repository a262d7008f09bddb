using Blockhold.Engine.Core;

namespace Blockhold.Game.Session;

/// <summary>
/// The mode chosen in the main menu, shared by every scene for the whole run (<c>runtime.Assets.Get&lt;GameModeData&gt;()</c>).
/// A restart keeps it; only the menu replaces it.
/// </summary>
public sealed class GameModeData : DataAsset
{
    public GameMode gameMode = GameMode.FreeBuild;

    public GameMode Value
    {
        get => gameMode;
        set => gameMode = value;
    }
}
