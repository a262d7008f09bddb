namespace Blockhold.Engine.Audio;

/// <summary>Which of the player's volumes a sound source follows, beside the master volume over all.</summary>
public enum AudioChannel
{
    /// <summary>The game's own sounds: blocks, weapons, hits, enemies.</summary>
    Effects,

    /// <summary>Clicks and the panels' sounds.</summary>
    Interface,
}
