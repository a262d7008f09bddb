using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>
/// How an enemy shows a hit: its whole body flashes hot for a moment and it is shoved back a little along the
/// blow. Once it is dead its hit box goes, so the player can walk over the fallen body.
/// </summary>
public sealed class HitReaction : Component
{
    /// <summary>Seconds the flash takes to fade.</summary>
    public float flashSeconds = 0.2f;

    /// <summary>The tint at the height of the flash (above 1 brightens).</summary>
    public Color flashTint = new(2.6f, 0.9f, 0.8f);

    /// <summary>Speed of the shove at its start, units per second; it dies away in the walk's own damping.</summary>
    public float pushSpeed = 4f;

    /// <summary>The box that covers the standing body, switched off once the character is dead.</summary>
    public BoxCollider? hitBox;

    private MeshRenderer[]? renderers;
    private CharacterLocomotion? walk;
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
        walk = null;
        health = null;
        flashLeft = 0;
    }

    protected override void OnFirstFrame() => FindParts();

    /// <summary>The character was struck along <paramref name="direction"/> (from the striker toward it).</summary>
    public void Struck(Vector3 direction)
    {
        FindParts();
        HitsShown++;
        flashLeft = flashSeconds;
        var level = new Vector3(direction.X, 0, direction.Z);
        if (health is { IsDead: true } || !(level.LengthSquared() > 1e-6f)) return;
        walk?.Push(Vector3.Normalize(level) * pushSpeed);
    }

    protected override void OnLateFrameStep()
    {
        if (hitBox is not null && hitBox.Enabled && health is { IsDead: true }) hitBox.Enabled = false;
        if (flashLeft <= 0 || renderers is null) return;
        flashLeft = MathF.Max(0, flashLeft - Time.DeltaTime);
        float t = flashSeconds > 0 ? flashLeft / flashSeconds : 0;
        var tint = Color.Lerp(Color.White, flashTint, t * t);
        for (int i = 0; i < renderers.Length; i++) renderers[i].Tint = tint;
    }

    private void FindParts()
    {
        if (renderers is not null) return;
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        walk = GetComponent<CharacterLocomotion>();
        health = GetComponent<IDamageable>();
    }
}
