/*
 * Checks the defaults, the persistence and the range checks of the choices kept by DataManager.
 * Each test first calls NewRun, which points a new host at the test's own temporary folder, and
 * then works through the static DataManager.Instance; a second NewRun on the same folder plays a
 * restart.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

public sealed class DataManagerTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("blockhold-data-").FullName;

    // a settings write may still be landing on its worker
    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost NewRun()
    {
        var host = new HeadlessHost();
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = dataFolder;
        return host;
    }

    [Fact]
    public void A_first_run_is_unrated_at_graphics_level_1_and_full_volume()
    {
        NewRun();
        var data = DataManager.Instance;

        Assert.Equal((false, 1, 1f), (data.Rated, data.Graphics, data.Volume));
    }

    [Fact]
    public void Choices_survive_a_restart_and_Rated_is_any_whole_number_but_0()
    {
        var first = NewRun();
        DataManager.Instance.Rated = true;
        DataManager.Instance.Graphics = 0;
        DataManager.Instance.Volume = 0f;
        Assert.Equal(1, first.Runtime.Service<Preferences>().GetInt("RatedKey"));
        // Written past DataManager, whose setter stores 1, to show that another non-zero number
        // also reads as rated.
        first.Runtime.Service<Preferences>().SetInt("RatedKey", 5);
        // The next host reads the folder, so the values must be saved before it is made.
        first.Runtime.Service<Preferences>().Save();

        NewRun();

        Assert.Equal((true, 0, 0f), (DataManager.Instance.Rated, DataManager.Instance.Graphics, DataManager.Instance.Volume));
    }

    [Theory]
    [InlineData(99, 0.5f)]
    [InlineData(-1, -1f)]
    [InlineData(3, float.NaN)]
    [InlineData(1, 1.5f)]
    public void A_graphics_level_that_does_not_exist_or_a_volume_outside_0_to_1_is_never_stored(int graphics, float volume)
    {
        var host = NewRun();
        // Both values differ from the first-run 1 and 1, so a refused write can be told from a
        // reset to defaults.
        DataManager.Instance.Graphics = 2;
        DataManager.Instance.Volume = 0.5f;

        DataManager.Instance.Graphics = graphics;
        DataManager.Instance.Volume = volume;

        bool levelOk = graphics is >= 0 and < DataManager.GraphicsLevels;
        // NaN fails both comparisons and so counts as out of range.
        bool volumeOk = volume is >= 0 and <= 1;
        Assert.Equal(levelOk ? graphics : 2, DataManager.Instance.Graphics);
        Assert.Equal(volumeOk ? volume : 0.5f, DataManager.Instance.Volume);
        // Each bad value adds one refusal: -1 with -1f gives 2, 1 with 1.5f gives 1.
        Assert.Equal((levelOk ? 0 : 1) + (volumeOk ? 0 : 1), host.Runtime.Service<Preferences>().Refused);
    }
}
