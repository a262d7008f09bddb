namespace Blockhold.Engine.Core;

/// <summary>
/// The listeners of an event list, in the order they were added, and the changes held back while a run of
/// them is going on: those take effect when the outermost run ends, so a listener may safely unsubscribe itself.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private readonly List<(TListener listener, bool add)> pending = new();
    private int depth;

    public int Count => listeners.Count;

    public TListener this[int index] => listeners[index];

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (depth > 0) { pending.Add((listener, true)); return; }
        listeners.Add(listener);
    }

    public void Remove(TListener listener)
    {
        if (depth > 0) { pending.Add((listener, false)); return; }
        listeners.Remove(listener);
    }

    public void Clear()
    {
        if (depth > 0)
        {
            foreach (var l in listeners) pending.Add((l, false));
            return;
        }
        listeners.Clear();
    }

    public void BeginRun() => depth++;

    public void EndRun()
    {
        depth--;
        if (depth > 0 || pending.Count == 0) return;
        foreach (var (listener, add) in pending)
        {
            if (add) listeners.Add(listener); else listeners.Remove(listener);
        }
        pending.Clear();
    }
}
