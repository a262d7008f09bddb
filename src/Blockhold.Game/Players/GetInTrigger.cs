using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>
/// On a trigger volume around a vehicle: the get-in button shows while the player stands in it. Only
/// colliders tagged "Player" count.
/// </summary>
public sealed class GetInTrigger : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag)) GameUI.instance?.SetGetInCarButtonState(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerTag)) return;
        // a player switched off took a seat in the vehicle; that is no walking away, and the button stays for getting out
        if (!other.IsActiveAndEnabled) return;
        GameUI.instance?.SetGetInCarButtonState(false);
    }
}
