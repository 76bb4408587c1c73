namespace pomdrift.skins;

/// <summary>The skin catalogue: its settings (themes and their skins) and the skin assets.</summary>
public static class SkinsFeature
{
    public static Feature Feature => new("skins");
}
