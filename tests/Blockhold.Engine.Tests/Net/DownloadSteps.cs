using Blockhold.Engine.Net;
using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Tests.Net;

public static class DownloadSteps
{
    /// <summary>Steps frames until the download's result shows; real time passes while the request runs in the background.</summary>
    public static void StepUntilDone(this HeadlessHost host, Download download, double maxSeconds = 30) =>
        host.StepUntil(() => download.IsDone, maxSeconds);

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
}
