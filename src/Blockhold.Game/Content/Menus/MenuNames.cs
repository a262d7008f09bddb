namespace Blockhold.Game.Content.Menus;

/// <summary>The names the game flow shows and hides its panels by, and the main menu's own.</summary>
public static class MenuNames
{
    public const string LoadingPanel = "LoadingPanel";
    public const string Pause = "Pause";
    public const string GameOver = "GameOver";
    public const string Settings = "Settings";
    public const string Controls = "Controls";
}
