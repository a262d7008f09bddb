using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;

namespace Blockhold.Game.Content.Items;

/// <summary>Where the hand holds a weapon: low on the right of the view, the blade leaning up and in toward the middle.</summary>
public static class WeaponHolder
{
    public static readonly Vector3 LocalPosition = new(0.4f, -0.22f, 0.48f);

    /// <summary>The holder's rest turn; a swing goes from here to the weapons' target turn and back.</summary>
    public static readonly Vector3 RestEuler = new(-38f, -20f, 0f);

    /// <summary>Makes the holder under the view camera's object and gives it to <paramref name="weapons"/>.</summary>
    public static Transform Attach(Transform viewCamera, PlayerWeapons weapons)
    {
        var holder = new SceneObject("WeaponHolder", viewCamera);
        holder.Transform.LocalPosition = LocalPosition;
        holder.Transform.LocalEulerAngles = RestEuler;
        weapons.weaponHolder = holder.Transform;
        return holder.Transform;
    }
}
