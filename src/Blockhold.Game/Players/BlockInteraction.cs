using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// Breaks the block in view with pointer button 0 and places a block of the chosen kind with button 1,
/// within 10 units of the view camera.
/// </summary>
public sealed class BlockInteraction : Component, IBlockKindHolder, IBlockEdits
{
    public AudioClip? destroyBlockClip;
    public AudioClip? createBlockClip;
    public SceneObject? cam;
    internal BlockType buildType = BlockType.STONE;

    /// <summary>Bursts a broken block into small cubes; none without it.</summary>
    public BlockBreakBurst? burst;

    public const float Reach = 10f;

    public BlockType BuildType => buildType;

    public void SetBlockType(BlockType type) => buildType = type;

    public EventList EditStarting { get; } = new();

    /// <summary>The block's sound plays after this.</summary>
    public EventList BlockEdited { get; } = new();

    protected override void OnFrameStep()
    {
        if (!BlockAim.TryAim(this, cam, Reach, out bool breaking, out _, out var target)) return;
        var block = World.instance?.GetWorldBlock(target);
        if (block is null)
        {
            Log.Line("No More Chunks!");
            return;
        }

        var chunk = block.owner;
        EditStarting.Invoke();
        bool changed = true;
        var kind = block.bType;
        if (breaking) changed = block.HitBlock();
        else block.BuildBlock(buildType);
        if (changed)
        {
            chunk.changed = true;
            NeighbourRedraw.AroundBlock(block);
            BlockEdited.Invoke();
            // the burst is what the player sees of it, like the sound: not part of the edit's own cost
            if (breaking) burst?.Burst(chunk.chunk.Transform.Position + block.position, kind);
        }
        Play(breaking ? destroyBlockClip : createBlockClip);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) AudioManager.instance?.PlayClip(clip, 0.5f);
    }
}
