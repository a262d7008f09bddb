namespace Blockhold.Engine.Core;

/// <summary>
/// A list of parameterless listeners, run in the order they were added. Listeners added or removed while the
/// list is running take effect when the run ends, so a listener may safely unsubscribe itself.
/// </summary>
public sealed class EventList
{
    private readonly ListenerList<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        listeners.BeginRun();
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                listeners[i]();
            }
        }
        finally
        {
            listeners.EndRun();
        }
    }
}
