namespace Blockhold.Engine.Audio;

/// <summary>A sound the silent device was asked to play.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, double Time, AudioSource Source);
