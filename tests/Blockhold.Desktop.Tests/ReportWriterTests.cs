/*
 * Checks the JSON made from the figures of a run: their order, rounding, nesting and text, and the
 * file on disk. Figures are collected in a `RunReport`, directly or through `FrameStats.Publish`,
 * and `ReportWriter` turns them into JSON. `Parse` reads that JSON again, so an invalid document
 * fails in each test that uses it.
 */
using System.Text;
using System.Text.Json;
using Blockhold.Engine;
using Blockhold.Engine.Core;

namespace Blockhold.Desktop.Tests;

public class ReportWriterTests
{
    /// <summary>
    /// `Clone` makes an element that does not depend on its `JsonDocument`, which no caller keeps.
    /// </summary>
    private static JsonElement Parse(RunReport report) => JsonDocument.Parse(ReportWriter.ToJson(report)).RootElement.Clone();

    [Fact]
    public void Figures_keep_the_order_they_were_first_set_in_and_objects_keep_their_fields()
    {
        var report = new RunReport();
        report.Set("chunks", 845);
        report.Set("gcCollections", "gen0", 3);
        report.Set("gcCollections", "gen1", 1);
        // Adding to a figure that does not exist yet starts from 0 and adds 1 by default, so the
        // next line brings it to 1 + 2 = 3.
        report.Add("chunkSaves");
        report.Add("chunkSaves", 2);
        // Written with four decimal places: 41.123456 becomes 41.1235.
        report.Set("worldFillMs", 41.123456);
        // Setting a figure again changes its value but not its place, so `chunks` stays first with
        // 846. The same holds for `gen0` inside its object.
        report.Set("chunks", 846);
        report.Set("gcCollections", "gen0", 4);

        var root = Parse(report);
        Assert.Equal(new[] { "chunks", "gcCollections", "chunkSaves", "worldFillMs" }, root.EnumerateObject().Select(p => p.Name));
        // The raw text shows that a whole number is written without a decimal part.
        Assert.Equal("846", root.GetProperty("chunks").GetRawText());
        Assert.Equal("3", root.GetProperty("chunkSaves").GetRawText());
        Assert.Equal(41.1235, root.GetProperty("worldFillMs").GetDouble());
        var gc = root.GetProperty("gcCollections");
        Assert.Equal(new[] { ("gen0", 4), ("gen1", 1) }, gc.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_figure_that_is_not_a_number_is_written_as_null_so_the_file_stays_valid(double value)
    {
        var report = new RunReport();
        // JSON has no NaN or infinity, so both a plain figure and a field of an object have to be
        // turned into null.
        report.Set("renderMsMean", value);
        report.Set("o", "x", value);
        var root = Parse(report);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("renderMsMean").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("o").GetProperty("x").ValueKind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_figures_are_all_there_with_the_collections_as_an_object(bool windowed)
    {
        var runtime = new Runtime(3);
        var stats = new FrameStats { LoopSeconds = 0.05 };
        // Two steps of 2 and 4 ms give 2 frames, a mean of 3 and a maximum of 4. Of the playing
        // frames the longer one comes first, so the 9 must survive the later 7.
        stats.AddStep(2);
        stats.AddStep(4);
        stats.AddRender(6);
        stats.AddPlayingFrame(9);
        stats.AddPlayingFrame(7);
        runtime.Service<RunReport>().Set("chunks", 845); // a game figure set during the run
        // Publishes into the report that already holds `chunks`, which has to be kept beside the
        // host's figures.
        stats.Publish(runtime, windowed);

        var root = Parse(runtime.Service<RunReport>());
        Assert.Equal(845, root.GetProperty("chunks").GetInt32());
        Assert.Equal(2, root.GetProperty("frames").GetInt32());
        Assert.Equal(0.05, root.GetProperty("loopSeconds").GetDouble());
        Assert.Equal(3, root.GetProperty("frameStepMsMean").GetDouble());
        Assert.Equal(4, root.GetProperty("frameStepMsMax").GetDouble());
        Assert.Equal(9, root.GetProperty("frameMsMax").GetDouble());
        Assert.True(root.GetProperty("managedHeapMB").GetDouble() > 0, "the heap holds at least this test");
        double workingSet = root.GetProperty("workingSetMB").GetDouble();
        Assert.True(workingSet > 0 && root.GetProperty("peakWorkingSetMB").GetDouble() >= workingSet, "the peak is never below the working set");
        var gc = root.GetProperty("gcCollections");
        Assert.Equal(new[] { "gen0", "gen1", "gen2" }, gc.EnumerateObject().Select(p => p.Name));
        // A render time is added in both cases, so it is `windowed` that decides whether the
        // figure is written.
        Assert.Equal(windowed, root.TryGetProperty("renderMsMean", out var render));
        if (windowed) Assert.Equal(6, render.GetDouble());
    }

    [Fact]
    public void The_report_is_written_whole_into_a_folder_made_for_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "blockhold-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var report = new RunReport();
            report.Set("frames", 300);
            // Neither `dir` nor `deeper` exists yet, so `Write` has to make both levels.
            string path = Path.Combine(dir, "deeper", "r.json");
            ReportWriter.Write(report, path);
            Assert.Equal(300, JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8)).RootElement.GetProperty("frames").GetInt32());
            // One file in the folder means that no temporary file is left beside the report.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            // If `Write` fails before it makes the folder, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_text_figure_is_written_as_a_string_and_a_number_may_replace_it()
    {
        var report = new RunReport();
        // Quotes, an umlaut and a character outside the 16-bit range must come back unchanged
        // after escaping.
        report.SetText("world", "Höhle \"🏔\"");
        report.Set("worldSeed", double.NaN);
        report.SetText("mode", "free");
        // The number takes the place of the text under the same name, and `mode` stays third in
        // the order.
        report.Set("mode", 1);
        var root = Parse(report);
        Assert.Equal("Höhle \"🏔\"", root.GetProperty("world").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("worldSeed").ValueKind);
        Assert.Equal(1, root.GetProperty("mode").GetInt32());
        Assert.Equal(new[] { "world", "worldSeed", "mode" }, root.EnumerateObject().Select(p => p.Name));
    }
}
