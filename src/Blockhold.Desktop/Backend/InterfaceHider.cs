using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// F1: the interface out of the picture while playing — the HUD and the crosshair (the whole overlay is left
/// undrawn), the held item and the block outline (their renderers switched off). As soon as a panel frees the
/// pointer (pause, inventory, game over) everything shows again, so a hidden interface never hides a menu.
/// Nothing of the game's state changes: only what is drawn.
/// </summary>
internal sealed class InterfaceHider
{
    private readonly List<MeshRenderer> switchedOff = new();

    public bool Hidden { get; private set; }

    public void Toggle() => Hidden = !Hidden;

    /// <summary>True when this frame is drawn without the interface.</summary>
    public bool HidesNow(Runtime runtime) => Hidden && runtime.Input.PointerLocked;

    /// <summary>After each frame step, before drawing.</summary>
    public void Apply(Runtime runtime)
    {
        if (!HidesNow(runtime))
        {
            ShowAgain();
            return;
        }
        // looked up each frame: the held item changes with the item bar, and a scene reload makes new ones
        if (runtime.Find<PlayerWeapons>() is { weaponHolder: { } holder }) SwitchOff(holder);
        if (runtime.Find<BlockHighlight>() is { outline: { } outline }) SwitchOff(outline.Transform);
    }

    private void SwitchOff(Transform root)
    {
        var found = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var r in found)
        {
            if (!r.Enabled) continue;
            r.Enabled = false;
            switchedOff.Add(r);
        }
    }

    private void ShowAgain()
    {
        foreach (var r in switchedOff)
        {
            if (r.IsAlive()) r.Enabled = true;
        }
        switchedOff.Clear();
    }
}
