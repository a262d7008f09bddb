/*
 * Loads the same scene twice in one host and counts after how many of the two loads the
 * notification text equals the data folder problem. NotificationSystem.instance is static and
 * outlives a scene, so it is cleared before each scene is built and again when the test ends.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

public class DataFolderNoticeTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("Cannot save in /proc/x: settings and world changes last until you quit.", 1)]
    public void The_player_is_told_once_a_run_that_the_data_folder_cannot_be_written(string? problem, int shown)
    {
        var host = new HeadlessHost();
        host.Runtime.Assets.Get<StoragePaths>().DataFolderProblem = problem;
        UiText? text = null;
        void Scene(Engine.Scenes.Scene scene)
        {
            NotificationSystem.instance = null;
            var canvas = UiFactory.CreateCanvas("Canvas", scene);
            text = UiFactory.CreateText(canvas.Transform, "NotificationText", "", 24, Engine.Rendering.Color.White);
            var notices = canvas.AddComponent<NotificationSystem>();
            notices.notificationText = text;
            canvas.AddComponent<DataFolderNotice>();
        }
        int seen = 0;
        for (int run = 0; run < 2; run++)
        {
            host.LoadScene(1, "game", Scene);
            host.StepFrame();
            // With no problem the text stays at its initial "" and differs from null, giving 0; a
            // real problem must match after just one of the two loads.
            if (text!.Text == problem) seen++;
        }
        Assert.Equal(shown, seen);
        NotificationSystem.instance = null;
    }
}
