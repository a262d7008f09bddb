using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>
/// How an enemy shows a hit: its whole body flashes a bright, unlit red for a moment (so it reads at night as
/// well as by day) and it is shoved back a little along the blow. Once it is dead, strikes meet only its
/// capsule again, not the box over its standing body.
/// </summary>
public sealed class HitReaction : Component
{
    /// <summary>Seconds the flash lasts.</summary>
    public float flashSeconds = 0.18f;

    /// <summary>The colour the whole body shows while it flashes, whatever the light.</summary>
    public Color flashColor = new(1f, 0.32f, 0.26f);

    /// <summary>Speed of the shove at its start, units per second; it dies away in the walk's own damping.</summary>
    public float pushSpeed = 4f;

    private MeshRenderer[]? renderers;
    private Material?[]? materials;
    private Material? flashMaterial;
    private CharacterLocomotion? walk;
    private CharacterMotor? motor;
    private IDamageable? health;
    private float flashLeft;

    /// <summary>Hits taken so far; tests count them.</summary>
    public int HitsShown { get; private set; }

    /// <summary>True while the flash is on.</summary>
    public bool Flashing => flashLeft > 0;

    // a copy made from a live character finds its own parts
    protected override void OnCreate()
    {
        renderers = null;
        materials = null;
        flashMaterial = null;
        walk = null;
        motor = null;
        health = null;
        flashLeft = 0;
    }

    protected override void OnFirstFrame() => FindParts();

    /// <summary>The character was struck along <paramref name="direction"/> (from the striker toward it).</summary>
    public void Struck(Vector3 direction)
    {
        FindParts();
        HitsShown++;
        if (flashLeft <= 0) ShowFlash(true);
        flashLeft = flashSeconds;
        var level = new Vector3(direction.X, 0, direction.Z);
        if (health is { IsDead: true } || !(level.LengthSquared() > 1e-6f)) return;
        walk?.Push(Vector3.Normalize(level) * pushSpeed);
    }

    protected override void OnLateFrameStep()
    {
        if (health is { IsDead: true } && motor is not null && motor.RayBoxSize != Vector3.Zero) motor.RayBoxSize = Vector3.Zero;
        if (flashLeft <= 0) return;
        flashLeft = MathF.Max(0, flashLeft - Time.DeltaTime);
        if (flashLeft <= 0) ShowFlash(false);
    }

    private void ShowFlash(bool on)
    {
        if (renderers is null || materials is null) return;
        flashMaterial ??= new Material("Unlit") { Color = flashColor };
        for (int i = 0; i < renderers.Length; i++) renderers[i].Material = on ? flashMaterial : materials[i];
    }

    private void FindParts()
    {
        if (renderers is not null) return;
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        materials = new Material?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) materials[i] = renderers[i].Material;
        walk = GetComponent<CharacterLocomotion>();
        motor = GetComponent<CharacterMotor>();
        health = GetComponent<IDamageable>();
    }
}
