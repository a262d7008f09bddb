using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>Marks the player's character, beside its health: enemies hunt the transform of <see cref="instance"/>.</summary>
public sealed class Player : Component
{
    public static Player? instance;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);
}
