/*
 * Guards the shipped skin content against gaps between what the code asks for and what the
 * resources hold. The first test gathers the text keys used by themes, skins and powers and
 * compares them with the language files; the second loads each material and effect that the
 * settings and skins name. Both finish by requiring that the host logged no errors.
 */
using engine;
using pomdrift.character;
using pomdrift.skins;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.tests.character;

public class LookContentTests
{
    [Fact]
    public void Every_text_of_the_skins_is_there_in_all_fourteen_languages()
    {
        using var h = new GameTestHost();
        var files = Resources.List("skins/localization").Select(n => Resources.Load<LanguageFile>(n)!).ToList();
        Assert.Equal(14, files.Select(f => f.language).Distinct().Count());
        var catalogue = Services.Get<SkinsService>();
        // A set, because several skins can share a key, such as that of their power, while a
        // language file should list it once.
        var needed = new HashSet<string>();
        foreach (var theme in catalogue.Themes) needed.Add(theme.ThemeName);
        foreach (var skin in catalogue.Skins)
        {
            needed.Add(SkinTexts.NameKey(skin));
            if (skin.ShortPowerKey.Length > 0) needed.Add(skin.ShortPowerKey);
        }
        foreach (var power in Enum.GetValues<SkinPower>())
            if (SkinPowerUtility.GetText(power) is { Length: > 0 } key) needed.Add(key);
        var english = files.Single(f => f.language == SystemLanguage.English);
        // Sorted lists are compared whole, so a missing key, a leftover key and a key listed twice
        // in English each fail.
        Assert.Equal(needed.Order(), english.translations.Select(t => t.key).Order());
        foreach (var file in files)
        {
            // The other languages must have the same keys in the same order as English, which ties
            // them to the needed set without a second comparison.
            Assert.Equal(english.translations.Select(t => t.key), file.translations.Select(t => t.key));
            foreach (var t in file.translations)
                Assert.False(string.IsNullOrWhiteSpace(t.localizedText), $"{file.language}: {t.key} is empty");
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Every_material_and_effect_the_skins_name_exists()
    {
        using var h = new GameTestHost();
        var settings = Settings.Get<SkinsSettings>();
        foreach (var name in new[] { settings.defaultGalleryMaterial, settings.defaultGameMaterial, settings.defaultDeathMaterial })
            Assert.NotNull(Resources.Load<MaterialAsset>(name));
        foreach (var skin in Services.Get<SkinsService>().Skins)
        {
            // An empty name is allowed and skipped, since a skin need not name its own material;
            // the defaults are checked above.
            foreach (var name in new[] { skin.galleryMaterial, skin.gameMaterial, skin.deathMaterial })
                if (name.Length > 0) Assert.NotNull(Resources.Load<MaterialAsset>(name));
            foreach (var effect in skin.effects) Assert.NotNull(PomletSkinEffects.Get(effect));
        }
        Assert.Empty(h.Errors);
    }
}
