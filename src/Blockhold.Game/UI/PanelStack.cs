using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>
/// The panels open now, latest on top, and what Esc does: it closes the panel on top, and only when none is
/// open does it reach the game (pausing, <see cref="EscapeTaken"/> false). Get it with
/// <c>runtime.Service&lt;PanelStack&gt;()</c>.
/// <para>
/// A panel that Esc should close says so: a <see cref="UIElement"/> with <see cref="UIElement.closesOnEscape"/>
/// is put on the stack by the UI manager when it is shown and taken off when it is hidden (its
/// <see cref="UIElement.escape"/>, if set, runs instead of a plain hide: the rate prompt's "Later", the settings'
/// "stop waiting for a key"); anything else calls <see cref="Opened"/> and <see cref="Closed"/> itself. Entries of
/// owners that have gone with their scene are dropped. Esc never quits the game.
/// </para>
/// </summary>
public sealed class PanelStack : IRuntimeService, IFrameSystem
{
    private readonly List<(Component owner, Action close)> open = new();
    private Runtime runtime = null!;
    private long takenFrame = -1;

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(this, FrameSlot.Escape);
    }

    /// <summary>The panel on top, or nothing when none is open.</summary>
    public Component? Top
    {
        get
        {
            Prune();
            return open.Count == 0 ? null : open[^1].owner;
        }
    }

    /// <summary>How many panels are open.</summary>
    public int Count
    {
        get
        {
            Prune();
            return open.Count;
        }
    }

    /// <summary>True in the frame in which Esc closed a panel: the game must not act on that Esc too.</summary>
    public bool EscapeTaken => takenFrame == runtime.Clock.FrameCount;

    /// <summary>Puts a panel on top; <paramref name="close"/> is what Esc does to it. A panel already open moves to the top.</summary>
    public void Opened(Component owner, Action close)
    {
        Remove(owner);
        open.Add((owner, close));
    }

    public void Closed(Component owner) => Remove(owner);

    public bool IsOpen(Component owner)
    {
        foreach (var (o, _) in open)
        {
            if (ReferenceEquals(o, owner)) return true;
        }
        return false;
    }

    /// <summary>Closes the panel on top as Esc does; false when none is open.</summary>
    public bool CloseTop()
    {
        Prune();
        if (open.Count == 0) return false;
        var (owner, close) = open[^1];
        close();
        // a close that did not take the panel off (it only stopped waiting for a key) leaves it on top
        return true;
    }

    public void RunFrame(FramePhase phase)
    {
        if (!runtime.Input.GetKeyDown(Key.Escape)) return;
        if (CloseTop()) takenFrame = runtime.Clock.FrameCount;
    }

    private void Remove(Component owner)
    {
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(open[i].owner, owner)) open.RemoveAt(i);
        }
    }

    private void Prune() => open.RemoveAll(e => !e.owner.IsAlive() || !e.owner.SceneObject.ActiveInHierarchy);
}
