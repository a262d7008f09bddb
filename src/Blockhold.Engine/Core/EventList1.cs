namespace Blockhold.Engine.Core;

/// <summary>An event list whose listeners take one value (a slider's new value, a drop-down's new index).</summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> listeners = new();
    private readonly List<(Action<T> action, bool add)> pending = new();
    private int depth;

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (depth > 0) { pending.Add((listener, true)); return; }
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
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

    public void Invoke(T value)
    {
        depth++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                listeners[i](value);
            }
        }
        finally
        {
            depth--;
            if (depth == 0 && pending.Count > 0)
            {
                foreach (var (action, add) in pending)
                {
                    if (add) listeners.Add(action); else listeners.Remove(action);
                }
                pending.Clear();
            }
        }
    }
}
