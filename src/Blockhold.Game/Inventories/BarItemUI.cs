using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Inventories;

/// <summary>An item view of the item bar, with the frame shown while it is the chosen block.</summary>
public sealed class BarItemUI : ItemUI
{
    /// <summary>Shown while this view is the chosen block; the template keeps it hidden.</summary>
    public SceneObject? highlightObject;

    public void Highlight(bool state) => highlightObject?.SetActive(state);
}
