using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// What the player's and the designer's block tools share: a break or place press this frame, not over the
/// interface nor while the game is stopped, aimed along the view at a chunk within reach.
/// </summary>
internal static class BlockAim
{
    /// <summary>
    /// True when <paramref name="tool"/>'s bound break or place key went down and the view meets a chunk within
    /// <paramref name="reach"/>; <paramref name="target"/> is then the point inside the block struck (breaking)
    /// or in the cell before its face (placing).
    /// </summary>
    public static bool TryAim(Component tool, SceneObject? cam, float reach, out bool breaking, out RaycastHit hit, out Vector3 target)
    {
        hit = default;
        target = default;
        var input = tool.Input;
        var keys = tool.Runtime.Service<KeyBindings>();
        Key breakKey = keys.Get(KeyBindings.Break), placeKey = keys.Get(KeyBindings.Place);
        breaking = input.GetKeyDown(breakKey);
        if (!breaking && !input.GetKeyDown(placeKey)) return false;
        // a click on a widget belongs to the interface, and a click beside a panel that stopped the game
        // (pause, game over) is no strike at the world
        if (cam is null || (input.PointerOverUi && KeyNames.IsPointerButton(breaking ? breakKey : placeKey)) || tool.Time.TimeScale <= 0) return false;

        var view = cam.Transform;
        if (!PhysicsSpace.Raycast(view.Position, view.Forward, reach, out hit)) return false;
        if (World.chunks is not { } chunks || !chunks.ContainsKey(hit.Collider.SceneObject.Name)) return false;

        target = breaking ? hit.Point - hit.Normal / 2 : hit.Point + hit.Normal / 2;
        return true;
    }
}
