using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.AI;

using Player = Blockhold.Game.AI.Player;

/// <summary>
/// A small game scene for enemies: flat ground at y 0 (each character stands on its own ground-plane motor), a
/// player with a fake health at a given place, and enemies built like the game's, minus the model.
/// </summary>
internal sealed class EnemyFixture
{
    public readonly HeadlessHost host;
    public SceneObject player = null!;
    public FakeTarget playerHealth = null!;
    public SceneObject truck = null!;
    public FakeTarget truckHealth = null!;

    public EnemyFixture(GameMode mode = GameMode.Survival, float step = 1f / 60f, Action? build = null)
    {
        host = new HeadlessHost(seed: 7, step: step);
        Player.instance = null;
        ObjectToDefend.instance = null;
        Mode.Value = mode;
        host.LoadScene(1, "Fixture", _ =>
        {
            player = new SceneObject("Player");
            player.AddComponent<Player>();
            playerHealth = player.AddComponent<FakeTarget>();
            truck = new SceneObject("Truck");
            truck.Transform.Position = new Vector3(0, 0, -50);
            truck.AddComponent<ObjectToDefend>();
            truckHealth = truck.AddComponent<FakeTarget>();
            build?.Invoke();
        });
    }

    public GameModeData Mode => host.Runtime.Assets.Get<GameModeData>();

    public static CraftAICharacterControl AddEnemy(Vector3 at, bool isEnemy = true, bool physicsMotor = false)
    {
        var obj = new SceneObject("Enemy");
        obj.Layer = 9;
        obj.Transform.Position = at;
        if (physicsMotor) obj.AddComponent<Engine.Physics.CharacterMotor>();
        else obj.AddComponent<GroundPlaneMotor>();
        obj.AddComponent<CharacterLocomotion>();
        obj.AddComponent<CharacterAnimator>();
        obj.AddComponent<AIAttack>();
        var control = obj.AddComponent<CraftAICharacterControl>();
        control.isEnemy = isEnemy;
        obj.AddComponent<EnemyHealth>();
        return control;
    }

    /// <summary>Advances a state by hand, as the controller's tick would, and returns what it turned into.</summary>
    public static State Tick(State state, int ticks = 1)
    {
        for (int i = 0; i < ticks; i++) state = state.Process();
        return state;
    }
}
