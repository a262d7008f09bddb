using System.Reflection;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests;

/// <summary>
/// Every component with a static <c>instance</c> of its own type follows the one rule: the first one created
/// holds the place, a rival never takes it, a removed holder leaves it empty (so <c>instance?.</c> never reaches
/// a removed component), and the next one created takes it; another runtime has places of its own.
/// </summary>
public class SingleInstanceTests
{
    public static IEnumerable<object[]> Claimants() =>
        typeof(World).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && InstanceProperty(t) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => new object[] { t });

    // a field by the name would be a place of its own, outside the rule: it counts too, and fails below
    private static MemberInfo? InstanceProperty(Type t) =>
        t.GetMember("instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .FirstOrDefault(m => m is PropertyInfo p && p.PropertyType == t || m is FieldInfo f && f.FieldType == t);

    [Fact]
    public void The_rule_covers_every_single_instance_the_game_relies_on()
    {
        var names = Claimants().Select(c => ((Type)c[0]).Name).ToArray();
        Assert.Equal(
            new[] { "AdsManager", "ObjectToDefend", "Player", "GameUI", "AudioManager", "NotificationSystem", "UIManager", "ObjectOptimizer", "World" }.Order(),
            names.Order());
    }

    [Theory]
    [MemberData(nameof(Claimants))]
    public void First_holds_rival_never_takes_over_removed_counts_as_absent_and_the_next_one_claims(Type type)
    {
        var member = InstanceProperty(type)!;
        Assert.True(member is PropertyInfo, $"{type.Name}.instance must read the runtime's place, not keep a static field");
        var property = (PropertyInfo)member;
        var host = new HeadlessHost();
        Component first = null!, rival = null!;
        host.LoadScene(0, "Claims", _ =>
        {
            first = new SceneObject("First").AddComponent(type);
            rival = new SceneObject("Rival").AddComponent(type);
        });
        object? Holder() => property.GetValue(null);

        Assert.Same(first, Holder());
        host.Runtime.RemoveNow(rival);
        Assert.Same(first, Holder());

        host.Runtime.RemoveNow(first);
        Assert.Null(Holder());

        var next = new SceneObject("Next").AddComponent(type);
        Assert.Same(next, Holder());

        // a runtime that ended leaves its objects in place; the next runtime starts with its places empty
        var later = new HeadlessHost();
        Assert.Null(Holder());
        Component fresh = null!;
        later.LoadScene(0, "Later", _ => fresh = new SceneObject("Fresh").AddComponent(type));
        Assert.Same(fresh, Holder());
    }
}
