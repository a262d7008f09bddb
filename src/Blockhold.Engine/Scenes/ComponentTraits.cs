using System.Collections.Concurrent;
using System.Reflection;

namespace Blockhold.Engine.Scenes;

/// <summary>Which per-frame hooks a component type overrides, found once per type so idle components cost nothing each frame.</summary>
internal static class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, (bool frame, bool late)> cache = new();

    public static (bool frame, bool late) Of(Type type) => cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnFrameStep)), Overrides(t, nameof(Component.OnLateFrameStep))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
