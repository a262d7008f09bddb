namespace Blockhold.Game.Session;

/// <summary>The three ways to play the one game scene.</summary>
public enum GameMode
{
    FreeBuild = 0,
    Survival = 1,
    ObjectSurvival = 2,
}
