using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>Keeps a darker copy of a text one step behind it, so HUD labels read over bright sky and icons.</summary>
public sealed class TextShadow : Component
{
    public UiText? source;

    public UiText? shadow;

    protected override void OnLateFrameStep()
    {
        // texts change rarely; the setter itself ignores an equal value
        if (source is not null && shadow is not null && !ReferenceEquals(shadow.Text, source.Text)) shadow.Text = source.Text;
    }
}
