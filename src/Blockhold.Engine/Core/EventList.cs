namespace Blockhold.Engine.Core;

/// <summary>
/// A list of parameterless listeners, run in the order they were added. Listeners added or removed while the
/// list is running take effect when the run ends, so a listener may safely unsubscribe itself.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> listeners = new();
    private readonly List<(Action action, bool add)> pending = new();
    private int depth;

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (depth > 0) { pending.Add((listener, true)); return; }
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        if (depth > 0) { pending.Add((listener, false)); return; }
        listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        if (depth > 0)
        {
            foreach (var l in listeners) pending.Add((l, false));
            return;
        }
        listeners.Clear();
    }

    public void Invoke()
    {
        depth++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                listeners[i]();
            }
        }
        finally
        {
            depth--;
            if (depth == 0 && pending.Count > 0) ApplyPending();
        }
    }

    private void ApplyPending()
    {
        foreach (var (action, add) in pending)
        {
            if (add) listeners.Add(action); else listeners.Remove(action);
        }
        pending.Clear();
    }
}
