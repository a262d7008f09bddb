using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>Marks a vehicle the player can drive, beside its controller, and the point where the player gets out.</summary>
public sealed class DriveableVehicle : Component
{
    public Transform? getInTransform;

    public Transform? GetInTransform
    {
        get => getInTransform;
        set => getInTransform = value;
    }

    /// <summary>Puts <paramref name="playerObject"/> at the get-out point (its turn is left as it was) and shows it.</summary>
    public void GetOut(SceneObject? playerObject)
    {
        if (playerObject is null || playerObject.IsRemoved) return;
        // a vehicle set up without a get-out point lets the player out beside its left door
        var at = getInTransform is not null && !getInTransform.SceneObject.IsRemoved
            ? getInTransform.Position
            : Transform.TransformPoint(new System.Numerics.Vector3(-2f, 0.5f, 0));
        playerObject.Transform.Position = at;
        playerObject.SetActive(true);
    }
}
