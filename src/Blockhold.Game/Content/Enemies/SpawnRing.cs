using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Enemies;

/// <summary>
/// Keeps the night's spawn points round the player in an endless world, where the start may lie far behind
/// (and its ground be let go): once the player is a few blocks from the ring's middle, the ring is set round
/// them again, each point on the ground. Looked at twice a second.
/// </summary>
public sealed class SpawnRing : Component
{
    /// <summary>How far the player may go from the ring's middle before it follows.</summary>
    public const float FollowAfter = 8f;

    public Transform? player;
    public Transform[] points = [];
    public Func<float, float, float> groundHeight = static (_, _) => 0;
    public Vector3 centre;

    private float wait;

    protected override void OnFrameStep()
    {
        wait -= Time.DeltaTime;
        if (wait > 0 || player is null || player.SceneObject.IsRemoved) return;
        wait = 0.5f;
        var p = player.Position;
        if (new Vector2(p.X - centre.X, p.Z - centre.Z).Length() < FollowAfter) return;
        centre = new Vector3(p.X, 0, p.Z);
        for (int i = 0; i < points.Length; i++) points[i].Position = EnemySpawnSetup.SpawnPointAt(i, centre, groundHeight);
    }
}
