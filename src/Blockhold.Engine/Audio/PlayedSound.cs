namespace Blockhold.Engine.Audio;

/// <summary>A sound the silent device was asked to play: the source's volume (with its channel's) and the listener volume over it.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, double Time, AudioSource Source, float ListenerVolume = 1f)
{
    /// <summary>What the player would hear: the source's volume scaled by the listener volume.</summary>
    public float HeardVolume => Volume * ListenerVolume;
}
