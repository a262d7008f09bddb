using Blockhold.Engine.Input;
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Tweens;
using Blockhold.Game.AI;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;

namespace Blockhold.Game.Players;

/// <summary>
/// The weapon in the player's hand. The item bar equips a weapon item: its model goes under
/// <see cref="weaponHolder"/>, the previous one away. Every press of pointer button 0 that does not land on
/// the interface swings the held weapon (the holder turns to <see cref="holderTargetRotation"/> and back) and
/// strikes for 10 whatever stands within 3 units ahead on the layers of <see cref="layerMask"/>, with a weapon
/// or without one.
/// </summary>
public sealed class PlayerWeapons : Component, IWeaponHand
{
    public const float StrikeReach = 3f;
    public const float StrikeDamage = 10f;

    /// <summary>The parent of the held weapon; its local rotation is what a swing turns.</summary>
    public Transform? weaponHolder;

    public AudioClip? enemyHitClip;

    private InventoryItem? currentWeapon;
    private SceneObject? weaponObject;
    private Vector3 holderStartRotation;

    /// <summary>Where a swing turns the holder to, as local Euler angles in degrees.</summary>
    public Vector3 holderTargetRotation = new(-2.775f, -98.122f, -20.6f);

    /// <summary>The layers a strike can hit: layer 9, the enemies', unless set.</summary>
    public int layerMask = 512;

    public InventoryItem? CurrentWeapon => currentWeapon;

    /// <summary>The model of the held weapon under the holder, if any.</summary>
    public SceneObject? WeaponObject => weaponObject;

    public Vector3 HolderStartRotation => holderStartRotation;

    protected override void OnFirstFrame()
    {
        if (weaponHolder is not null) holderStartRotation = weaponHolder.LocalEulerAngles;
    }

    protected override void OnFrameStep()
    {
        var key = Runtime.Service<UI.KeyBindings>().Get(UI.KeyBindings.Break);
        if (!Input.GetKeyDown(key)) return;
        // a press that lands on a widget belongs to the interface
        if (Input.PointerOverUi && KeyNames.IsPointerButton(key)) return;
        Attack();
        MakeDamage();
    }

    /// <summary>Puts a weapon item in the hand; anything else, or the weapon already held, is ignored.</summary>
    public void EquipWeapon(InventoryItem weapon)
    {
        if (weapon is null || weapon.TypeOfItem != ItemType.Weapon || ReferenceEquals(weapon, currentWeapon)) return;
        currentWeapon = weapon;
        if (weaponObject is not null) Runtime.Remove(weaponObject);
        weaponObject = null;
        if (weapon.ItemPrefab is null) return;
        var holder = weaponHolder ?? Transform;
        weaponObject = weapon.ItemPrefab.Instantiate(holder.Position, holder.Rotation, holder);
        weaponObject.Transform.LocalPosition = Vector3.Zero;
        weaponObject.Transform.LocalRotation = Quaternion.Identity;
    }

    private void Attack()
    {
        if (currentWeapon is null) return;
        AudioManager.instance?.PlayClip(currentWeapon.ItemAudio, 0.7f);
        if (weaponHolder is null) return;
        var swing = Sequence.Create(Runtime);
        swing.Append(weaponHolder.TweenLocalRotation(holderTargetRotation, 0.15f));
        swing.Insert(0.15f, weaponHolder.TweenLocalRotation(holderStartRotation, 0.18f));
        swing.SetLink(weaponHolder.SceneObject);
    }

    private void MakeDamage()
    {
        if (!CastStrike(out var struck) || struck is null) return;
        var target = struck.GetComponent<IDamageable>();
        if (target is null) return;
        target.TakeDamage(StrikeDamage);
        // the enemy shows the hit: a flash and a shove along the blow
        struck.GetComponent<HitReaction>()?.Struck(Transform.Forward);
        AudioManager.instance?.PlayClip(enemyHitClip, 0.9f);
    }

    /// <summary>
    /// The strike's ray: from this object along its forward, <see cref="StrikeReach"/> units, against
    /// <see cref="layerMask"/>. The player's scene puts this component on the view camera's object, so the ray
    /// starts at the eye and runs through the crosshair; an enemy's motor gives rays a box over its whole body.
    /// </summary>
    private bool CastStrike(out SceneObject? struck)
    {
        bool hit = Runtime.Service<PhysicsWorld>().Raycast(Transform.Position, Transform.Forward, StrikeReach, out var found, layerMask);
        struck = hit ? found.SceneObject : null;
        return hit;
    }
}
