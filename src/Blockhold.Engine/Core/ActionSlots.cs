namespace Blockhold.Engine.Core;

/// <summary>
/// The listeners of a notice with few of them (a transform that moved, a mesh that changed): the first two in
/// slots of their own, so that adding and removing them makes nothing, and any more in one combined delegate.
/// Objects switched on and off all the time (streamed terrain's renderers and colliders) listen and stop
/// listening without filling the collector. A notice calls the listeners there were when it began; their order
/// is not kept. Kept in a field and changed through it, never copied.
/// </summary>
internal struct ActionSlots
{
    private Action? first;
    private Action? second;
    private Action? more;

    public readonly bool IsEmpty => first is null && second is null && more is null;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (first is null) first = listener;
        else if (second is null) second = listener;
        else more += listener;
    }

    /// <summary>Takes one occurrence of the listener out (nothing happens when it is not there).</summary>
    public void Remove(Action? listener)
    {
        if (listener is null) return;
        if (first is not null && first.Equals(listener)) first = null;
        else if (second is not null && second.Equals(listener)) second = null;
        else if (more is not null) more -= listener;
    }

    public readonly void Invoke()
    {
        // read once, so a listener that adds or removes one changes the next notice, not this one
        var (a, b, c) = (first, second, more);
        a?.Invoke();
        b?.Invoke();
        c?.Invoke();
    }
}
