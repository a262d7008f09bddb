namespace Blockhold.Game.UI;

/// <summary>What a UI task does to its panel.</summary>
public enum UiActionType
{
    Show = 0,
    Hide = 1,
}
