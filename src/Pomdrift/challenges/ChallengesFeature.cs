namespace pomdrift.challenges;

/// <summary>The daily challenges: their settings, the challenges of the rotation and their texts.</summary>
public static class ChallengesFeature
{
    public static Feature Feature => new("challenges");
}
