using System.Collections;
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Session;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.AI;

/// <summary>
/// The brain of an AI character: holds its state and advances it twenty times a second of game time (the
/// first time one second after the character is switched on), picks the target by game mode, and keeps the
/// settings the states read when they begin.
/// </summary>
public sealed class CraftAICharacterControl : Component
{
    /// <summary>Seconds of game time between two state ticks.</summary>
    public const float TickInterval = 0.05f;

    /// <summary>Seconds of game time from switching on to the first tick.</summary>
    public const float StartDelay = 1f;

    // ticks owed after a long frame are caught up, a few at most
    private const int MaxTicksPerFrame = 3;

    public GameModeData? gameModeData;
    public bool isEnemy;
    public float startChaseDistance = 5;
    public float stopChaseDistance = 20;
    public float hitsPerSecond = 1;
    public float damagePerHit = 5;
    public State? currentState;
    public CharacterAnimator? animator;
    public Transform? targetTransform;
    public CharacterLocomotion? thirdPersonCharacter;
    public AIAttack? aiAttack;

    private TickWait? tick;

    public CharacterAnimator? CharAnimator => animator;

    public bool IsEnemy
    {
        get => isEnemy;
        set => isEnemy = value;
    }

    public float StopChaseDistance
    {
        get => stopChaseDistance;
        set => stopChaseDistance = value;
    }

    public float StartChaseDistance
    {
        get => startChaseDistance;
        set => startChaseDistance = value;
    }

    public AIAttack? AIAttack
    {
        get => aiAttack;
        set => aiAttack = value;
    }

    public float DamagePerHit
    {
        get => damagePerHit;
        set => damagePerHit = value;
    }

    public float HitsPerSecond
    {
        get => hitsPerSecond;
        set => hitsPerSecond = value;
    }

    /// <summary>State ticks run so far; tests count them.</summary>
    public long TicksRun { get; private set; }

    // a copy of a live character must not share the original's tick
    protected override void OnCreate() => tick = null;

    protected override void OnFirstFrame()
    {
        thirdPersonCharacter = GetComponent<CharacterLocomotion>();
        currentState = new Idle(thirdPersonCharacter, this);
        animator = GetComponent<CharacterAnimator>();
        aiAttack = GetComponent<AIAttack>();
        gameModeData ??= Runtime.Assets.Get<GameModeData>();
        // far from the player the character is switched off, and its ticks with it
        ObjectOptimizer.instance?.RegisterObject(Transform);
    }

    protected override void OnEnable() => StartRoutine(ProcessState());

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>The player, or in object survival the truck; any other mode keeps the last target.</summary>
    public Transform? GetTarget()
    {
        var mode = gameModeData?.Value ?? GameMode.FreeBuild;
        switch (mode)
        {
            case GameMode.FreeBuild:
            case GameMode.Survival:
                targetTransform = Player.instance?.Transform;
                break;
            case GameMode.ObjectSurvival:
                targetTransform = ObjectToDefend.instance?.Transform;
                break;
        }
        return targetTransform;
    }

    /// <summary>Switches to the dead state at once; the old state does not get to exit.</summary>
    public void SetDeadState() => currentState = new DeadState(thirdPersonCharacter, this);

    /// <summary>
    /// True when a collider on the default ray cast layers lies within <paramref name="length"/> along the ray.
    /// The character's own colliders do not count (a ray from the feet starts on its capsule and may graze it),
    /// nor do other characters: a block is something to climb, the player or another enemy is not, or an
    /// enemy would end up standing on the player's head.
    /// </summary>
    internal bool ObstacleAhead(Vector3 origin, Vector3 direction, float length)
    {
        var physics = Runtime.Service<PhysicsWorld>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!physics.Raycast(origin, direction, length, out var hit)) return false;
            if (hit.Collider.SceneObject != SceneObject && hit.Collider.AttachedMotor is null) return true;
            float skip = hit.Distance + 1e-3f;
            origin += Vector3.Normalize(direction) * skip;
            length -= skip;
            if (length <= 0) return false;
        }
        return false;
    }

    private IEnumerator ProcessState()
    {
        tick ??= new TickWait(Time);
        yield return tick.From(Time.Time, StartDelay);
        while (true)
        {
            int ran = 0;
            do
            {
                if (currentState is not null) currentState = currentState.Process();
                TicksRun++;
                tick.Next(TickInterval);
            }
            while (tick.Overdue && ++ran < MaxTicksPerFrame);
            yield return tick;
        }
    }
}
