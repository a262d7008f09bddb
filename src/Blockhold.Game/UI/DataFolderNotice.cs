using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.UI;

/// <summary>
/// Tells the player, once a run, that the data folder cannot be written and what is lost with it: a notice on
/// the notification panel that stays until it is closed. Nothing shows while the folder works.
/// </summary>
public sealed class DataFolderNotice : Component
{
    protected override void OnFirstFrame()
    {
        var paths = Runtime.Assets.Get<StoragePaths>();
        if (paths.DataFolderProblem is not { } problem || paths.DataFolderProblemShown) return;
        var notices = NotificationSystem.instance;
        if (!notices.IsAlive()) return;
        paths.DataFolderProblemShown = true;
        notices!.ShowInfo(problem);
    }
}
