/*
 * Runs `HeadlessLoop.Run` without a window and checks what it leaves in the `Runtime`, the
 * `FrameStats` and the run report. Each test makes its own runtime, and uses the callback passed
 * to `Run` where it needs to set a flag or load a scene.
 */
using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Desktop.Tests;

public class HeadlessLoopTests
{
    [Fact]
    public void The_shipped_headless_loop_steps_round_n_times_60_frames_with_real_time_following_the_steps()
    {
        var runtime = new Runtime();
        var stats = new FrameStats();
        // Half a second at 60 frames a second is 0.5 × 60 = 30 steps.
        HeadlessLoop.Run(runtime, new CommandLineOptions { Headless = true, Seconds = 0.5 }, null, stats, () => { });

        Assert.Equal(30, stats.Frames);
        Assert.Equal(0.5, stats.LoopSeconds, 9);
        // the same clock the tests' host gives: a run does not depend on how fast the machine is
        Assert.Equal(0.5, runtime.Clock.RealTime, 4);
        // `TryGetNumber` tells a missing figure from a zero, and the report must hold the zero.
        Assert.True(runtime.Service<RunReport>().TryGetNumber("soundsPlayed", out double played) && played == 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_longest_frame_is_taken_from_play_and_not_from_a_build_behind_the_loading_panel(bool building)
    {
        var runtime = new Runtime();
        var stats = new FrameStats();
        // With `FastFrames` set, steps still count towards `StepMsMax`, but `FrameMsMax` must stay
        // at 0.
        HeadlessLoop.Run(runtime, new CommandLineOptions { Headless = true, Seconds = 0.1 }, null, stats, () => runtime.FastFrames = building);

        Assert.True(stats.StepMsMax > 0);
        // headless, a frame is its step alone
        Assert.Equal(building ? 0 : stats.StepMsMax, stats.FrameMsMax);
    }

    [Fact]
    public void With_nothing_drawing_a_mesh_counts_as_uploaded_and_one_that_needs_no_arrays_lets_them_go()
    {
        var runtime = new Runtime();
        // Made inside the scene's build function; if it is still null after the run, the scene was
        // never built.
        Mesh? mesh = null;
        HeadlessLoop.Run(runtime, new CommandLineOptions { Headless = true, Seconds = 0.1 }, null, new FrameStats(), () =>
        {
            runtime.Scenes.Register(0, "Test", scene =>
            {
                var obj = new SceneObject("far", scene);
                mesh = new Mesh("Triangle");
                mesh.Set([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Vector2.Zero, Vector2.UnitY, Vector2.UnitX], null, [0, 1, 2]);
                // Gives up the arrays in memory once the mesh is uploaded, which the last
                // assertion looks for.
                mesh.KeepCpuCopy(false);
                obj.AddComponent<MeshComponent>().Mesh = mesh;
                obj.AddComponent<MeshRenderer>().Material = new Material("Lit");
            });
            runtime.Scenes.LoadScene(0);
        });

        Assert.NotNull(mesh);
        Assert.Equal(mesh.Version, mesh.UploadedVersion);
        Assert.False(mesh.HasCpuCopy, "a headless run holds what a window holds");
    }
}
