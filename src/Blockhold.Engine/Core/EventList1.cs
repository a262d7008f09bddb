namespace Blockhold.Engine.Core;

/// <summary>An event list whose listeners take one value (a slider's new value, a drop-down's new index).</summary>
public sealed class EventList<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        listeners.BeginRun();
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                listeners[i](value);
            }
        }
        finally
        {
            listeners.EndRun();
        }
    }
}
