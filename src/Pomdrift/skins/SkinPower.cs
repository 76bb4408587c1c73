/*
 * Lists the powers a skin can carry and gives each one the key of its label. GetText is a plain
 * lookup with no state, and it answers any number outside the enum with an empty key instead of
 * throwing.
 */
namespace pomdrift.skins;

/// <summary>The special power a skin may carry. 7 and 15 have no member.</summary>
public enum SkinPower
{
    /// <summary>
    /// Being 0, this is also what a SkinPower field holds when nothing sets it.
    /// </summary>
    none = 0,
    drunk = 1,
    fragile = 2,
    bouncing = 3,
    iceResistant = 4,
    lavaResistant = 5,
    goldProbaUp = 6,
    /// <summary>
    /// The explicit number matters: without it this member would take 7, and stored numbers would
    /// no longer match.
    /// </summary>
    goldValueUp = 8,
    earlySpeedUp = 9,
    earlySpeedDown = 10,
    freeRetryGatcha = 11,
    timeBetweenMissionsDown = 12,
    timeBetweenDailyRewardDown = 13,
    ShinyLootProbaUp = 14,
    random = 16,
    transparent = 17,
    moreChallenges = 18,
    retryChallengeForFree = 19,
    big = 20,
}

/// <summary>
/// Keys are written out, not derived from member names: drunk gives "SICK". A new member needs its
/// own arm in GetText, or its label is empty.
/// </summary>
public static class SkinPowerUtility
{
    /// <summary>The localisation key of a power's label; empty for none and for values without a member.</summary>
    public static string GetText(SkinPower power) => power switch
    {
        SkinPower.drunk => "SICK",
        SkinPower.fragile => "FRAGILE",
        SkinPower.bouncing => "BOUNCING",
        SkinPower.iceResistant => "ICE RESISTANT",
        SkinPower.lavaResistant => "LAVA RESISTANT",
        SkinPower.goldProbaUp => "MORE GOLD IN TUBES",
        SkinPower.goldValueUp => "GOLD X2",
        SkinPower.earlySpeedUp => "EARLY GAME FASTER",
        SkinPower.earlySpeedDown => "EARLY GAME SLOWER",
        SkinPower.freeRetryGatcha => "RETRY GATCHA FOR FREE",
        SkinPower.timeBetweenMissionsDown => "INFINITE MISSIONS",
        SkinPower.timeBetweenDailyRewardDown => "3H BETWEEN DAILY REWARD",
        SkinPower.ShinyLootProbaUp => "MORE SHINYS IN GATCHA",
        SkinPower.random => "RANDOM POMLET",
        SkinPower.transparent => "TRANSPARENT",
        SkinPower.moreChallenges => "MORE CHALLENGES",
        SkinPower.retryChallengeForFree => "RETRY CHALLENGE FOR FREE",
        SkinPower.big => "BIG",
        _ => "",
    };
}
