using System.Diagnostics;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Ui;

namespace Blockhold.Desktop;

/// <summary>Wall-clock costs the host measures each frame, turned into the report's figures on quitting.</summary>
internal sealed class FrameStats
{
    private double stepMsTotal;
    private double renderMsTotal;
    private double drawnTotal;
    private double culledTotal;

    public long Frames { get; private set; }

    public long RenderedFrames { get; private set; }

    public double StepMsMax { get; private set; }

    /// <summary>The longest frame while playing (step and drawing), leaving out the frames of a build behind the loading panel.</summary>
    public double FrameMsMax { get; private set; }

    /// <summary>Seconds of loop time: the sum of the frame steps handed to the runtime.</summary>
    public double LoopSeconds { get; set; }

    public void AddStep(double ms)
    {
        Frames++;
        stepMsTotal += ms;
        if (ms > StepMsMax) StepMsMax = ms;
    }

    /// <summary>
    /// One whole frame as the player meets it: its step and, in the window, its drawing. Frames that run back
    /// to back behind the loading panel are not given here, so a long build does not hide the stutters of play.
    /// </summary>
    public void AddPlayingFrame(double ms)
    {
        if (ms > FrameMsMax) FrameMsMax = ms;
    }

    /// <summary>One drawn frame: its wall-clock cost and how many meshes were drawn and skipped as out of view.</summary>
    public void AddRender(double ms, int drawn = 0, int culled = 0)
    {
        RenderedFrames++;
        renderMsTotal += ms;
        drawnTotal += drawn;
        culledTotal += culled;
    }

    public double StepMsMean => Frames > 0 ? stepMsTotal / Frames : 0;

    public double RenderMsMean => RenderedFrames > 0 ? renderMsTotal / RenderedFrames : 0;

    /// <summary>
    /// Puts the host's figures into the report. The heap is measured after a full collection, so it is what the
    /// run holds live, and the collection counts are read before it, so that collection is not counted.
    /// </summary>
    public void Publish(Runtime runtime, bool windowed)
    {
        var report = runtime.Service<RunReport>();
        report.Set("frames", Frames);
        report.Set("loopSeconds", LoopSeconds);
        report.Set("frameStepMsMean", StepMsMean);
        report.Set("frameStepMsMax", StepMsMax);
        report.Set("frameMsMax", FrameMsMax);
        // the interface's own cost per frame (events, layout, draw list), as the runtime measured it
        if (runtime.TryGetService<UiSystem>(out var ui)) report.Set("uiMsMean", runtime.FrameSystemMsMean(ui));
        if (windowed)
        {
            report.Set("renderMsMean", RenderMsMean);
            report.Set("meshesDrawnMean", RenderedFrames > 0 ? drawnTotal / RenderedFrames : 0);
            report.Set("meshesCulledMean", RenderedFrames > 0 ? culledTotal / RenderedFrames : 0);
        }
        report.Set("gcCollections", "gen0", GC.CollectionCount(0));
        report.Set("gcCollections", "gen1", GC.CollectionCount(1));
        report.Set("gcCollections", "gen2", GC.CollectionCount(2));
        report.Set("managedHeapMB", GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
        // the whole process as the system sees it: the managed heap, the runtime, and what the graphics driver
        // keeps (software GL holds every GPU buffer in process memory)
        long now = Environment.WorkingSet;
        report.Set("workingSetMB", now / (1024.0 * 1024.0));
        // the two are read from the system a moment apart; the peak cannot be below what is held now
        using (var self = Process.GetCurrentProcess()) report.Set("peakWorkingSetMB", Math.Max(now, self.PeakWorkingSet64) / (1024.0 * 1024.0));
        report.Set("seed", runtime.Random.SeedValue);
    }
}
