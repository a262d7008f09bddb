using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>Marks the truck, beside its health: in object survival every enemy goes for <see cref="instance"/>.</summary>
public sealed class ObjectToDefend : Component
{
    public static ObjectToDefend? instance;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);
}
