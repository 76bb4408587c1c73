/*
 * Checks the skin catalogue that SkinsService offers, first with the game's own content and then
 * with small catalogues built in the test. Those are put in place by registering a settings
 * database under the usual resource name, which has to happen before the service is first asked
 * for. A skin can be looked up through the indexer or through the id map, and the two differ when
 * ids repeat. The power labels and the theme's selection event are tried without a host.
 */
using engine;
using pomdrift.skins;
using pomdrift.tests.profile;
using voskador.core;

namespace pomdrift.tests.skins;

public class SkinCatalogueTests
{
    [Fact]
    public void The_authored_catalogue_is_complete_and_consistent()
    {
        using var h = new GameTestHost();
        var catalogue = Services.Get<SkinsService>();
        Assert.True(catalogue.Skins.Count >= 20);
        Assert.True(catalogue.Themes.Count >= 3);
        Assert.True(Settings.Get<SkinsSettings>().ValidateSkins());
        // The map holds one entry per id, so equal counts prove the ids unique: 20 skins with one
        // repeated id would give 19 entries.
        Assert.Equal(catalogue.Skins.Count, catalogue.SkinsPerId.Count);
        // Works both ways: each power is carried by at least one skin, and no skin has a value
        // outside the enum.
        Assert.Equal(Enum.GetValues<SkinPower>().ToHashSet(), catalogue.Skins.Select(s => s.Power).ToHashSet());
        foreach (var skin in catalogue.Skins)
        {
            Assert.False(string.IsNullOrEmpty(skin.Id));
            Assert.Same(skin, catalogue[skin.Id]);
            Assert.Contains(skin, catalogue.GetTheme(skin)!.Skins);
            var texture = skin.Texture;
            Assert.Equal(SkinTextures.Size, texture.Width);
            // Pixels are taken four bytes at a time and compared by the first three, so a
            // difference in the fourth alone still counts as flat.
            if (skin.TextureDescription.pattern != SkinPattern.Solid)
                Assert.True(texture.Pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 1, skin.Name + " has a flat texture");
        }
        Assert.Empty(h.Errors);
    }

    private static PomletSkin Skin(string name, string id) { var s = DataAsset.Create<PomletSkin>(name); s.id = id; return s; }

    private static Theme ThemeOf(params PomletSkin[] skins) { var t = DataAsset.Create<Theme>(); t.skins.AddRange(skins); return t; }

    [Fact]
    public void Duplicate_ids_resolve_to_the_first_by_index_and_the_last_by_map_and_fail_validation()
    {
        using var h = new GameTestHost();
        var a = Skin("A", "same");
        var b = Skin("B", "same");
        var settings = DataAsset.Create<SkinsSettings>();
        settings.themes.Add(ThemeOf(a));
        settings.themes.Add(ThemeOf(b));
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => { var db = DataAsset.Create<SettingsDatabase>(); db.entries.Add(settings); return db; });
        var catalogue = Services.Get<SkinsService>();
        // The indexer stops at the first match, while a later skin overwrites an earlier one in
        // the map.
        Assert.Same(a, catalogue["same"]);
        Assert.Same(b, catalogue.SkinsPerId["same"]);
        Assert.Null(catalogue["missing"]);
        Assert.False(settings.ValidateSkins());
        Assert.Equal(new[] { "[ERROR]Duplicate skin id same : A and B" }, h.Errors.Select(e => e.Message));
        Assert.Contains("[INFO] Skins validation failed", h.Lines);
    }

    [Fact]
    public void An_empty_catalogue_finds_nothing()
    {
        using var h = new GameTestHost();
        // The database has no skin settings at all, and the service must still start, with an
        // empty list.
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => DataAsset.Create<SettingsDatabase>());
        var catalogue = Services.Get<SkinsService>();
        Assert.Empty(catalogue.Skins);
        Assert.Null(catalogue["skin.classic"]);
    }

    /// <summary>
    /// Values without a label, even the undefined -1, give an empty key instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(7, "")]
    [InlineData(15, "")]
    [InlineData(21, "")]
    [InlineData(-1, "")]
    [InlineData(16, "RANDOM POMLET")]
    [InlineData(13, "3H BETWEEN DAILY REWARD")]
    public void Power_label_keys(int value, string key) => Assert.Equal(key, SkinPowerUtility.GetText((SkinPower)value));

    [Fact]
    public void Selecting_a_theme_tells_its_listeners()
    {
        var theme = new Theme();
        // Selecting with no listener attached must not throw.
        theme.Select();
        Theme? selected = null;
        theme.OnSelected += t => selected = t;
        theme.Select();
        Assert.Same(theme, selected);
    }
}
