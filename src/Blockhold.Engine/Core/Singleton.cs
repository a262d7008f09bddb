using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Core;

/// <summary>
/// The one rule every component with a single instance follows. Each runtime keeps its own places, one per
/// type: a component claims the place in <c>OnCreate</c> and releases it in <c>OnRemove</c>. The first one
/// created holds it, a rival never takes it, and a removed holder leaves it empty, so a removed instance counts
/// as absent and <c>instance?.</c> is the whole test a caller needs. The class's static <c>instance</c> reads
/// the place in the current runtime (<see cref="Runtime.Current"/>), so runtimes side by side — tests on
/// several threads — never see each other's.
/// </summary>
public static class Singleton
{
    /// <summary>The holder of <typeparamref name="T"/>'s place in the current runtime, or nothing.</summary>
    public static T? Get<T>() where T : Component =>
        Runtime.HasCurrent && Runtime.Current.singles.TryGetValue(typeof(T), out var held) && !held.IsRemoved ? (T)held : null;

    /// <summary>Puts a holder in the place (of its own runtime), or empties the current runtime's place.</summary>
    public static void Set<T>(T? holder) where T : Component
    {
        if (holder is null)
        {
            if (Runtime.HasCurrent) Runtime.Current.singles.Remove(typeof(T));
            return;
        }
        RuntimeOf(holder).singles[typeof(T)] = holder;
    }

    /// <summary>Takes the place for <paramref name="candidate"/> when it is empty; a live holder keeps it.</summary>
    public static void Claim<T>(T candidate) where T : Component
    {
        var places = RuntimeOf(candidate).singles;
        if (!places.TryGetValue(typeof(T), out var held) || held.IsRemoved) places[typeof(T)] = candidate;
    }

    /// <summary>Empties the place if <paramref name="leaving"/> holds it; another holder keeps it.</summary>
    public static void Release<T>(T leaving) where T : Component
    {
        var places = RuntimeOf(leaving).singles;
        if (places.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, leaving)) places.Remove(typeof(T));
    }

    private static Runtime RuntimeOf(Component c) => c.SceneObject.Scene.Runtime;
}
