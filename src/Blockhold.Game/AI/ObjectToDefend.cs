using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>Marks the truck, beside its health: in object survival every enemy goes for <see cref="instance"/>.</summary>
public sealed class ObjectToDefend : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static ObjectToDefend? instance { get => Singleton.Get<ObjectToDefend>(); set => Singleton.Set(value); }

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);
}
