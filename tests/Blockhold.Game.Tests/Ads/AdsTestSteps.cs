using Blockhold.Engine.Platform;

namespace Blockhold.Game.Tests.Ads;

public static class AdsTestSteps
{
    /// <summary>Steps frames until the condition holds; real time passes while downloads run in the background.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, double maxSeconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"nothing happened within {maxSeconds} s");
            host.StepFrame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Steps a frame (for first frames to start their routines), then until every routine has ended.</summary>
    public static void StepUntilIdle(this HeadlessHost host)
    {
        host.StepFrame();
        host.StepUntil(() => host.Runtime.Routines.Count == 0);
    }
}
