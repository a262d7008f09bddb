using Blockhold.Engine.Audio;

namespace Blockhold.Game.Content.Sounds;

/// <summary>
/// The game's sounds, each synthesised the first time it is asked for and shared from then on. Gameplay plays
/// them through the audio pool; the interface ones through the UI manager's source.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> strike = new(SoundRecipes.Strike);
    private static readonly Lazy<AudioClip> place = new(SoundRecipes.Place);
    private static readonly Lazy<AudioClip> weaponSwing = new(SoundRecipes.WeaponSwing);
    private static readonly Lazy<AudioClip> hit = new(SoundRecipes.Hit);
    private static readonly Lazy<AudioClip> damage = new(SoundRecipes.Damage);
    private static readonly Lazy<AudioClip> click = new(SoundRecipes.Click);
    private static readonly Lazy<AudioClip> panelAppear = new(SoundRecipes.PanelAppear);

    public const int SampleRate = SoundRecipes.Rate;

    /// <summary>A block struck.</summary>
    public static AudioClip Strike => strike.Value;

    /// <summary>A block placed.</summary>
    public static AudioClip Place => place.Value;

    public static AudioClip WeaponSwing => weaponSwing.Value;

    /// <summary>A weapon landing on something that takes damage.</summary>
    public static AudioClip Hit => hit.Value;

    /// <summary>The player hurt.</summary>
    public static AudioClip Damage => damage.Value;

    /// <summary>A button pressed.</summary>
    public static AudioClip Click => click.Value;

    /// <summary>A panel shown.</summary>
    public static AudioClip PanelAppear => panelAppear.Value;

    /// <summary>Every clip, in the order above.</summary>
    public static IReadOnlyList<AudioClip> All => [Strike, Place, WeaponSwing, Hit, Damage, Click, PanelAppear];
}
