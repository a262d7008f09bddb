/*
 * Tests equipping, swinging and striking with a bare player at the origin and a holder for the
 * weapon model. A press goes through Presser into the input, PlayerWeapons answers it in the next
 * frame, and the result is read from the damage a Target records, the clips the host has played
 * and the holder's turn. Turns are compared by the dot product of quaternions, whose size is 1
 * when two rotations agree.
 */
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Players;

public class PlayerWeaponsTests
{
    private readonly HeadlessHost host = new();
    private readonly Presser presser = new();
    private readonly AudioClip hitClip = new("hit", new float[441]);
    private PlayerWeapons weapons = null!;
    private Transform holder = null!;
    /// <summary>
    /// An Euler angle of 350 is the same turn as -10, so the holder's angles are not compared as
    /// numbers but as quaternions.
    /// </summary>
    private static readonly Vector3 rest = new(350, 10, 0);

    public PlayerWeaponsTests()
    {
        AudioManager.instance = null;
        host.Runtime.Input.AddSource(presser);
        host.LoadScene(1, "game", _ =>
        {
            new SceneObject("Audio").AddComponent<AudioManager>();
            var player = new SceneObject("Player");
            var hand = new SceneObject("WeaponHolder", player.Transform);
            hand.Transform.LocalPosition = new Vector3(0.4f, -0.3f, 0.6f);
            hand.Transform.LocalEulerAngles = rest;
            holder = hand.Transform;
            weapons = player.AddComponent<PlayerWeapons>();
            weapons.weaponHolder = holder;
            weapons.enemyHitClip = hitClip;
        });
        host.StepFrame();
    }

    /// <summary>
    /// Each call makes a new item, so keeping the model is tested by passing the same object twice
    /// and replacing it by calling this again. The swing clip is named after the weapon, which lets
    /// Plays tell it from the hit clip.
    /// </summary>
    private static InventoryItem Weapon(string name) => new(name)
    {
        TypeOfItem = ItemType.Weapon,
        ItemPrefab = new ObjectTemplate(name, root => new SceneObject("Blade", root.Transform)),
        ItemAudio = new AudioClip(name + "Swing", new float[441]),
    };

    /// <summary>
    /// The box is 1 deep, so its near face is half a unit closer than distance. When damageable is
    /// false there is a collider to hit but no Target, and the result is null.
    /// </summary>
    private Target Place(string name, float distance, int layer, bool damageable = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 0, distance);
        obj.Layer = layer;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        return damageable ? obj.AddComponent<Target>() : null!;
    }

    /// <summary>
    /// The flag is used up by the poll in this one frame, so every call gives a single press.
    /// </summary>
    private void Press()
    {
        presser.Pending = true;
        host.StepFrame();
    }

    private int Plays(string clip) => host.SoundsPlayed.Count(s => s.Clip == clip);

    [Fact]
    public void Equipping_the_same_weapon_twice_keeps_the_first_model_and_another_weapon_replaces_it()
    {
        var sword = Weapon("Sword");
        weapons.EquipWeapon(sword);
        var model = weapons.WeaponObject!;
        Assert.Same(holder, model.Transform.Parent);
        Assert.True(model.Transform.LocalPosition == Vector3.Zero && model.Transform.LocalRotation == Quaternion.Identity,
            "the model sits at the holder's origin with no turn of its own");

        weapons.EquipWeapon(sword);
        // A frame is stepped so that a removal put off to the end of the frame would also show.
        host.StepFrame();
        Assert.Same(model, weapons.WeaponObject);
        Assert.False(model.IsRemoved);

        // An item that is not a weapon is ignored, and the sword stays in hand.
        weapons.EquipWeapon(new InventoryItem("Apple") { TypeOfItem = ItemType.Consumable });
        Assert.Same(sword, weapons.CurrentWeapon);

        weapons.EquipWeapon(Weapon("Axe"));
        host.StepFrame();
        Assert.True(model.IsRemoved, "the old model goes");
        Assert.Equal("Axe", Assert.Single(holder.Children).SceneObject.Name);
    }

    [Fact]
    public void Without_a_weapon_a_press_makes_no_swing_but_still_strikes_for_10_within_3_units()
    {
        var enemy = Place("Enemy", 2.4f, 9);
        Press();
        // Long enough to catch the holder in the middle of a 0.33-second swing, if there were one.
        host.RunFor(0.2);

        Assert.Equal([10f], enemy.Damage);
        Assert.Equal(0.9f, host.SoundsPlayed.Single(s => s.Clip == "hit").Volume);
        Assert.Single(host.SoundsPlayed);
        Assert.True(Quaternion.Dot(holder.LocalRotation, Rotations.FromEuler(rest)) > 0.9999f, "no swing without a weapon");
    }

    [Theory]
    // where the thing stands, its layer, whether it takes damage, whether it is struck
    [InlineData(3.4f, 9, true, true)]      // its near face 2.9 away
    [InlineData(3.6f, 9, true, false)]     // its near face 3.1 away: out of reach
    [InlineData(2f, 0, true, false)]       // a layer outside the mask is passed, even close by
    [InlineData(2f, 8, true, false)]
    [InlineData(2f, 9, false, false)]      // hit, but nothing there takes damage: no damage, no sound
    public void The_strike_ray_reaches_3_units_and_only_the_layers_of_the_mask(float distance, int layer, bool damageable, bool struck)
    {
        var target = Place("Thing", distance, layer, damageable);
        Press();

        // The target is null in the case that takes no damage, so its count falls back to 0.
        Assert.Equal(struck ? 1 : 0, target?.Damage.Count ?? 0);
        Assert.Equal(struck ? 1 : 0, Plays("hit"));
    }

    [Fact]
    public void With_a_weapon_a_press_sounds_the_swing_and_turns_the_holder_to_the_target_and_back_in_033_s_of_game_time()
    {
        var sword = Weapon("Sword");
        weapons.EquipWeapon(sword);
        Press();
        Assert.Equal(0.7f, host.SoundsPlayed.Single(s => s.Clip == "SwordSwing").Volume);

        // The target turn is only passed through on the way, so every frame is sampled and the
        // closest match kept. The absolute value is needed because q and -q stand for the same
        // rotation and may give a dot product near -1.
        var target = Rotations.FromEuler(weapons.holderTargetRotation);
        float closest = 0;
        for (int i = 0; i < 18; i++)
        {
            host.StepFrame();
            closest = MathF.Max(closest, MathF.Abs(Quaternion.Dot(holder.LocalRotation, target)));
        }
        Assert.True(closest > 0.999f, $"the swing reaches the target turn (closest {closest})");
        host.RunFor(0.2);
        Assert.True(MathF.Abs(Quaternion.Dot(holder.LocalRotation, Rotations.FromEuler(rest))) > 0.9999f, "the holder is back at rest");

        // With the time scale at 0 the press is still sent, yet half a second of loop time must
        // leave the holder at rest.
        host.Runtime.Clock.TimeScale = 0;
        host.StepFrame();
        Press();
        host.RunFor(0.5);
        Assert.True(MathF.Abs(Quaternion.Dot(holder.LocalRotation, Rotations.FromEuler(rest))) > 0.9999f, "the swing runs on game time");
    }

    [Fact]
    public void A_press_over_the_interface_neither_swings_nor_strikes()
    {
        weapons.EquipWeapon(Weapon("Sword"));
        var enemy = Place("Enemy", 2, 9);
        // The flag stays set after the press, so the pointer counts as over the interface in every
        // later poll of this test too.
        presser.OverUi = true;
        Press();
        Assert.Empty(enemy.Damage);
        Assert.Equal(0, Plays("SwordSwing"));
    }

    /// <summary>Presses pointer button 0 for one frame when asked.</summary>
    private sealed class Presser : IInputSource
    {
        public bool Pending;
        public bool OverUi;

        public void Poll(InputState input, double loopTime)
        {
            // Written before the early return, so the pointer state is also current in frames
            // without a press, and it is known before the key event arrives.
            input.PointerOverUi = OverUi;
            if (!Pending) return;
            Pending = false;
            input.KeyEvent(Key.MouseLeft, true);
            input.KeyEvent(Key.MouseLeft, false);
        }
    }

    /// <summary>
    /// Records each amount of damage instead of losing health. IsDead stays false, so a strike is
    /// not turned away on account of an earlier one.
    /// </summary>
    private sealed class Target : Component, IDamageable
    {
        public List<float> Damage { get; } = new();

        public EventList DieEvent { get; } = new();

        public bool IsDead => false;

        public void TakeDamage(float damage) => Damage.Add(damage);

        public void Heal() => throw new NotImplementedException();

        public void Die()
        {
        }
    }
}
