namespace pomdrift.profile;

/// <summary>The player profile: its settings (the default skin and the save passwords).</summary>
public static class ProfileFeature
{
    public static Feature Feature => new("profile");
}
