using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>Marks the player's character, beside its health: enemies hunt the transform of <see cref="instance"/>.</summary>
public sealed class Player : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static Player? instance { get => Singleton.Get<Player>(); set => Singleton.Set(value); }

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);
}
