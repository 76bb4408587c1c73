using pomdrift.skins;

namespace pomdrift.challenges;

/// <summary>What the gallery asks of a skin: the challenge that pays it.</summary>
public static class ChallengeExtensions
{
    /// <summary>The first challenge when it pays this skin, else the first challenge of the rotation that does, else none.</summary>
    public static Challenge? GetLinkedChallenge(this PomletSkin skin)
    {
        if (Challenges.Instance is not { } service) return null;
        if (service.FirstChallenge is { } first && ReferenceEquals(first.skin, skin)) return first;
        foreach (var challenge in service.Rotation)
            if (ReferenceEquals(challenge.skin, skin)) return challenge;
        return null;
    }

    public static bool IsUnlockableByChallenge(this PomletSkin skin) => skin.GetLinkedChallenge() is not null;
}
