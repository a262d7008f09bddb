using Blockhold.Game.Voxels;
using Blockhold.Engine.Ui;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>Shows the level designer which kind of block a right click places, and how to choose another.</summary>
public sealed class DesignerHud : Component
{
    public SceneDesignerInteraction? tool;
    public UiText? label;
    private BlockType shown = (BlockType)(-1);

    protected override void OnLateFrameStep()
    {
        if (tool is null || label is null || tool.BuildType == shown) return;
        shown = tool.BuildType;
        label.Text = $"Placing {shown}   ·   1-9, O, P, I choose   ·   left click breaks, right click places   ·   End frees the pointer   ·   Esc menu";
    }
}
