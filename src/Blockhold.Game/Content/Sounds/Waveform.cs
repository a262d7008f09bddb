/*
 * Selects the formula Oscillator.Next evaluates; an unlisted value gives zero.
 */
namespace Blockhold.Game.Content.Sounds;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
