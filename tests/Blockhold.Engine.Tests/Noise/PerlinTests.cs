/*
 * Pins down Perlin.Noise with fixed values, with 0.5 at whole-number coordinates, and with a sweep
 * that looks for jumps and for results outside 0 to 1.
 */
using Blockhold.Engine.Noise;

namespace Blockhold.Engine.Tests.Noise;

public class PerlinTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.6894186f)]
    [InlineData(32000.3f, 32000.7f, 0.6887092f)]
    [InlineData(1.25f, -3.75f, 0.46852258f)]
    [InlineData(-17.1f, 4.6f, 0.55658764f)]
    [InlineData(123.456f, 78.9f, 0.6906475f)]
    public void The_noise_keeps_its_values_the_world_is_built_from(float x, float y, float expected)
    {
        Assert.Equal(expected, Perlin.Noise(x, y), 6);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(32000f, 32005f)]
    public void Every_lattice_point_sits_at_the_middle(float x, float y)
    {
        Assert.Equal(0.5f, Perlin.Noise(x, y), 6);
    }

    [Fact]
    public void The_noise_is_continuous_and_stays_within_0_and_1()
    {
        const float step = 0.001f;
        // These start at the opposite ends, so the first sample already replaces them where it
        // lies inside.
        float min = 1, max = 0;
        for (float x = -20.3f; x < 20; x += 0.0371f)
        {
            for (float y = 31990.1f; y < 32010; y += 0.413f)
            {
                float v = Perlin.Noise(x, y);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
                // the steepest slope of the noise is a few units per unit, so a thousandth moves it very little
                Assert.True(Math.Abs(Perlin.Noise(x + step, y) - v) < 0.01f, $"a jump along x at ({x}, {y})");
                // Near 32000 neighbouring floats lie about 0.002 apart, so this step rounds up to
                // one whole float step and still changes y.
                Assert.True(Math.Abs(Perlin.Noise(x, y + step) - v) < 0.01f, $"a jump along y at ({x}, {y})");
            }
        }
        // The inner bounds also fail a noise that is too flat to get below 0.15 and above 0.85.
        Assert.InRange(min, 0f, 0.15f);
        Assert.InRange(max, 0.85f, 1f);
    }
}
