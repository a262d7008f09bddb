using Blockhold.Desktop.Backend;

namespace Blockhold.Desktop.Tests.Backend;

public class RaylibAudioDeviceTests
{
    [Theory]
    // a card at 48 kHz, its buffers filled at the start, then in step with the clock
    [InlineData(24_000 + 4_800, 0.1, false)]
    [InlineData(48_000 * 3 + 24_000, 3.0, false)]
    // the fastest card there is, with half a second taken ahead
    [InlineData(192_000 * 1.5, 1.0, false)]
    // a null output: as fast as the mixer goes, found in the first frames
    [InlineData(2_000_000, 0.05, true)]
    [InlineData(192_000 * 1.5 + 1, 1.0, true)]
    public void A_device_that_takes_sound_faster_than_any_card_plays_is_told_apart(double frames, double seconds, bool faster) =>
        Assert.Equal(faster, RaylibAudioDevice.Faster((long)frames, seconds));
}
