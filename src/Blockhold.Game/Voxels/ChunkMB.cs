using System.Collections;
using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Tweens;

namespace Blockhold.Game.Voxels;

/// <summary>
/// The chunk's component: grows the chunk in whenever it is switched on, heals struck blocks after a while,
/// and saves the chunk's file every 3 seconds of game time when its content changed.
/// </summary>
public sealed class ChunkMB : Component
{
    public const float GrowSeconds = 0.25f;

    private static readonly WaitSeconds healDelay = new(3f);

    private Chunk? owner;
    private bool ticking;
    private Tween? grow;

    public void SetOwner(Chunk o) => owner = o;

    /// <summary>
    /// The chunk belongs to a streamed world: it appears at once (far away, inside the fog), and the world's
    /// streamer saves it and switches it off, so it has no save tick and no distance check of its own.
    /// </summary>
    internal void BeStreamed()
    {
        grow?.Kill();
        grow = null;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnEnable()
    {
        if (owner is { streamed: true }) return;
        // a chunk that comes back before its last grow-in ended starts over from the low scale
        grow?.Kill();
        Transform.LocalScale = new Vector3(1, 0.4f, 1);
        grow = Transform.TweenScale(Vector3.One, GrowSeconds);
        // switching a chunk off drops its timers; one that comes back in range must keep saving
        if (ticking) InvokeRepeating(nameof(SaveProgress), 1, 3);
    }

    protected override void OnFirstFrame()
    {
        if (owner is { streamed: true }) return;
        ticking = true;
        InvokeRepeating(nameof(SaveProgress), 1, 3);
        ObjectOptimizer.instance?.RegisterObject(Transform);
    }

    protected override void OnDisable()
    {
        // a chunk switched off (or the scene closing) would drop its next save tick: keep the change now
        if (owner is not null && owner.changed) SaveProgress();
    }

    /// <summary>Waits 3 seconds of game time, then makes the block at <paramref name="bpos"/> whole unless it is gone.</summary>
    public IEnumerator HealBlock(Vector3 bpos)
    {
        yield return healDelay;
        if (owner is null) yield break;
        var b = owner.chunkData[(int)bpos.X, (int)bpos.Y, (int)bpos.Z];
        if (b.bType != BlockType.AIR) b.Reset();
    }

    /// <summary>One save tick: writes the chunk's file when its content changed; also called on the way out.</summary>
    internal void SaveProgress()
    {
        if (owner is null || !owner.changed) return;
        var files = ChunkFiles.Of(Runtime);
        try
        {
            owner.Save();
            owner.changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // changed stays set: the next tick tries again
            files.SaveFailed(owner.FileName(withPath: true), e);
        }
    }
}
