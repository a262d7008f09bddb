using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Bench.Physics;

/// <summary>
/// The player's frame step on the terrain world: a character walking at 5 units per second with gravity,
/// turning slowly so it crosses flat ground, chunk borders and runs into one-block steps (and jumps them),
/// against the chunks' triangles or against their solid cells.
/// </summary>
[MemoryDiagnoser]
public class CharacterMotorBench
{
    private TerrainWorld world = null!;
    private CharacterMotor motor = null!;
    private float fall;
    private int frame;

    [Params(false, true)]
    public bool Voxels;

    [GlobalSetup]
    public void Setup()
    {
        world = new TerrainWorld(Voxels);
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(3, TerrainWorld.Height(3, 3) + 2, 3);
        motor = player.AddComponent<CharacterMotor>();
        for (int i = 0; i < 600; i++) Move();
    }

    // the result is a plain number: the generated runner knows only this project's own types
    [Benchmark]
    public int Move()
    {
        const float dt = 1f / 60;
        float turn = frame++ * 0.004f;
        if (motor.IsGrounded && fall < 0) fall = -1;
        if (motor.IsGrounded && (motor.Flags & CollisionFlags.Sides) != 0) fall = 4.85f;
        fall -= 9.81f * dt;
        var walk = new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn)) * 5;
        var flags = motor.Move((walk + new Vector3(0, fall, 0)) * dt);
        // stay inside the world
        var p = motor.Transform.Position;
        if (MathF.Abs(p.X) > 50 || MathF.Abs(p.Z) > 50) motor.Transform.Position = new Vector3(3, TerrainWorld.Height(3, 3) + 2, 3);
        return (int)flags;
    }
}
