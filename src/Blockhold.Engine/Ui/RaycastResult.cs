using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>One widget found by the UI ray cast.</summary>
public readonly record struct RaycastResult(UiGraphic Graphic, UiCanvas Canvas)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
