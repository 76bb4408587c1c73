using voskador.core;

namespace pomdrift.skins;

/// <summary>The skin catalogue: every skin theme by theme, skins by id and the theme of each skin.</summary>
public class SkinsService : Service<SkinsSettings>
{
    private Dictionary<PomletSkin, Theme> themePerSkin = new();

    public List<PomletSkin> Skins { get; set; } = new();
    public Dictionary<string, PomletSkin> SkinsPerId { get; set; } = new(StringComparer.Ordinal);
    public List<Theme> Themes { get; set; } = new();

    /// <summary>The first skin of the catalogue with that id, or none.</summary>
    public PomletSkin? this[string? guid]
    {
        get
        {
            if (guid is null) return null;
            foreach (var skin in Skins)
                if (string.Equals(skin.Id, guid, StringComparison.Ordinal)) return skin;
            return null;
        }
    }

    /// <summary>The theme that lists the skin; none for a skin outside the catalogue.</summary>
    public Theme? GetTheme(PomletSkin skin) => themePerSkin.GetValueOrDefault(skin);

    protected override Task DoInit()
    {
        SkinsPerId = new Dictionary<string, PomletSkin>(StringComparer.Ordinal);
        Skins = new List<PomletSkin>();
        Themes = new List<Theme>();
        themePerSkin = new Dictionary<PomletSkin, Theme>();
        foreach (var theme in settings.themes)
        {
            if (theme is null) continue;
            Themes.Add(theme);
            foreach (var skin in theme.skins)
            {
                if (skin is null) continue;
                Skins.Add(skin);
                SkinsPerId[skin.Id] = skin;
                themePerSkin[skin] = theme;
            }
        }
        return Task.CompletedTask;
    }
}
