using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// The level designer's block tool: breaks (button 0) and places (button 1) blocks up to 1000 units away,
/// with the kind picked by the keys 1–9, O, P and I. Silent, and it writes what it hit to the log.
/// </summary>
public sealed class SceneDesignerInteraction : Component, IBlockEdits
{
    public SceneObject? cam;
    internal BlockType buildType = BlockType.STONE;

    public const float Reach = 1000f;

    // the block kinds' designer keys, in the order they are read
    private static readonly (Key key, BlockType type)[] KeyTable = BlockKinds.DesignerKeyOrder
        .Select(k => (k, BlockKinds.All.Single(row => row.DesignerKey == k).Type))
        .ToArray();

    public BlockType BuildType => buildType;

    public EventList EditStarting { get; } = new();

    public EventList BlockEdited { get; } = new();

    protected override void OnFirstFrame() => cam = SceneObject;

    public void SetBlockType()
    {
        foreach (var (key, type) in KeyTable)
        {
            if (Input.GetKeyDown(key)) buildType = type;
        }
    }

    protected override void OnFrameStep()
    {
        SetBlockType();
        if (!BlockAim.TryAim(this, cam, Reach, out bool breaking, out var hit, out var target)) return;
        Log.Line($"Hit Point: {VectorText(hit.Point)}, hitBlock: {VectorText(target)}");
        var block = World.instance?.GetWorldBlock(target);
        if (block is null)
        {
            Log.Line("No More Chunks!");
            return;
        }
        Log.Line(VectorText(block.position));

        var chunk = block.owner;
        EditStarting.Invoke();
        if (breaking)
        {
            if (!block.HitBlock()) return;
        }
        else
        {
            block.BuildBlock(buildType);
        }
        chunk.changed = true;
        NeighbourRedraw.AroundBlock(block);
        BlockEdited.Invoke();
    }

    internal static string VectorText(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
