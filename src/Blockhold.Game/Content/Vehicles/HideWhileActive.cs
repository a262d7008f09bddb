using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>Keeps other objects hidden while its own object is on: the crosshair has nothing to aim at from the vehicle view.</summary>
public sealed class HideWhileActive : Component
{
    public List<SceneObject> objects = new();

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool state)
    {
        foreach (var o in objects)
        {
            if (!o.IsRemoved) o.SetActive(state);
        }
    }
}
