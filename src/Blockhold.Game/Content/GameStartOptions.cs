using Blockhold.Engine.Core;

namespace Blockhold.Game.Content;

/// <summary>How the executable asked the game scene to start: with the player, or with the level designer's camera.</summary>
public sealed class GameStartOptions : DataAsset
{
    public bool designer;
}
