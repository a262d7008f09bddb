namespace Blockhold.Game.Ads;

/// <summary>What a watched rewarded video grants.</summary>
public enum RewardType
{
    Cube = 0,
    Weapon = 1,
}
