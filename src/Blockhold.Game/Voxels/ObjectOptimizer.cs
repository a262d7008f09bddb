using System.Collections;
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Keeps far objects switched off: once a second of game time, every registered object farther than
/// <see cref="enabledDistance"/> from the player is deactivated, every other one activated (in a streamed world,
/// only once the ground under it is in).
/// </summary>
public sealed class ObjectOptimizer : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static ObjectOptimizer? instance { get => Singleton.Get<ObjectOptimizer>(); set => Singleton.Set(value); }

    /// <summary>The player, assigned on the scene object.</summary>
    internal Transform? playerTransform;

    internal float enabledDistance = 100;

    private readonly List<Transform> objects = new();

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);

    protected override void OnFirstFrame() => StartRoutine(DistanceChecker(1));

    /// <summary>Adds an object to the pass; one registered twice is tested twice.</summary>
    public void RegisterObject(Transform chunkTransform) => objects.Add(chunkTransform);

    internal IReadOnlyList<Transform> Objects => objects;

    private IEnumerator DistanceChecker(float repeatRate)
    {
        var wait = new WaitSeconds(repeatRate);
        while (true)
        {
            var player = playerTransform;
            var streamer = World.instance?.Streamer;
            if (player is not null && !player.SceneObject.IsRemoved && player.SceneObject.ActiveSelf)
            {
                bool gone = false;
                for (int i = 0; i < objects.Count; i++)
                {
                    var o = objects[i];
                    if (o.SceneObject.IsRemoved)
                    {
                        gone = true;
                        continue;
                    }
                    float d = Vector3.Distance(player.Position, o.Position);
                    // in a streamed world, what stands where the ground is not in yet waits for it, switched off
                    o.SceneObject.SetActive(d <= enabledDistance && (streamer?.GroundReady(o.Position) ?? true));
                }
                // objects removed since they registered (a dead enemy) leave the list
                if (gone) objects.RemoveAll(static o => o.SceneObject.IsRemoved);
            }
            yield return wait;
        }
    }
}
