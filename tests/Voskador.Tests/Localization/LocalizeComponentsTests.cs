/*
 * Drives the text, rich text and image localisers inside a headless host and checks what they
 * write at the first labelling and after a language switch. A test puts its settings and the
 * device language in place before the Localization service is first used, then builds scene
 * objects, steps a frame and reads the components. The first test runs on the game's own content
 * folder; the other two build small assets in memory and can therefore compare fonts and sprites
 * by reference.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.localization;

namespace voskador.tests.localization;

public class LocalizeComponentsTests
{
    /// <summary>
    /// Smallest component that satisfies IRichTextLabel. Its text starts as "authored", so a
    /// localiser that wrote nothing would be seen.
    /// </summary>
    private sealed class RichLabel : Component, IRichTextLabel
    {
        public string Text { get; set; } = "authored";
        public Font? Font { get; set; }
        public int layoutMarks;
        public void MarkLayoutChanged() => layoutMarks++;
    }

    /// <summary>
    /// The device language and the settings must be in place before the service is requested, as
    /// the start picks its language from them. The host is stepped until the task ends, so reading
    /// Result does not block.
    /// </summary>
    private static Localization StartGame(ModulesHost host, string device = "en-US")
    {
        DeviceInfo.Language = CultureInfo.GetCultureInfo(device);
        var settings = Resources.Load<Settings>("localization/LocalizationSettings") as LocalizationSettings;
        host.UseSettings(settings!);
        var task = Services.GetAsync<Localization>();
        host.Host.RunUntilComplete(task);
        return task.Result;
    }

    /// <summary>
    /// With both anchors and the pivot at zero, the position is the offset from the canvas corner
    /// to the same corner of the label. The "?" differs from every expected text, so a label that
    /// was never localised fails the comparison.
    /// </summary>
    private static Text Label(Canvas canvas, string key, float y)
    {
        var o = new SceneObject(key, canvas.Object);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(500, 60);
        rt.AnchoredPosition = new Vector2(20, y);
        var text = o.AddComponent<Text>();
        text.Value = "?";
        o.AddComponent<LocalizeText>().key = key;
        return text;
    }

    [Fact]
    public void A_language_switch_relabels_every_localised_text_of_a_screen()
    {
        using var host = new ModulesHost(contentFolder: ModulesHost.GameContent);
        var loca = StartGame(host);
        var canvas = Canvas.Create("Settings");
        var keys = new[] { "MUSIC", "SOUND FX", "VIBRATIONS", "LANGUAGE", "QUIT GAME" };
        // Five labels spaced 80 apart: y runs 100, 180, 260, 340, 420.
        var labels = keys.Select((k, i) => Label(canvas, k, 100 + 80 * i)).ToList();
        host.Host.Step();
        Assert.Equal(new[] { "Music", "Sound effects", "Vibrations", "Language", "Do you want to quit the game?" }, labels.Select(l => l.Value));

        // No step follows the switch: the new texts must be there when SetLanguage returns.
        loca.SetLanguage(SystemLanguage.Japanese);
        Assert.Equal(new[] { "音楽", "効果音", "バイブレーション", "言語", "ゲームを終了しますか？" }, labels.Select(l => l.Value));
        loca.SetLanguage(SystemLanguage.Russian);
        Assert.Equal(new[] { "Музыка", "Звуковые эффекты", "Вибрация", "Язык", "Вы хотите выйти из игры?" }, labels.Select(l => l.Value));
        // The switch also stores the choice as a number, which is 30 after Russian.
        Assert.Equal(30, Preferences.GetInt(Localization.STORED_LANGUAGE));

        // A label destroyed earlier is not called again.
        SceneObject.DestroyImmediate(labels[0].Object);
        loca.SetLanguage(SystemLanguage.French);
        // The second label is read because the first one is gone.
        Assert.Equal("Effets sonores", labels[1].Value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Fonts_follow_the_language_and_font_only_leaves_the_text()
    {
        using var host = new ModulesHost();
        // The language of this file is left at its default, and the test relies on that default
        // serving an en-US device.
        var english = DataAsset.Create<LanguageFile>("en");
        english.translations.Add(new Translation("TITLE", "Title"));
        var japanese = DataAsset.Create<LanguageFile>("ja");
        japanese.language = SystemLanguage.Japanese;
        japanese.translations.Add(new Translation("TITLE", "タイトル"));
        // The fonts have no picture and no glyph data; they are told apart by reference alone.
        var latin = new Font(null, 32, Array.Empty<int>(), "latin");
        var cjk = new Font(null, 32, Array.Empty<int>(), "cjk");
        var fonts = DataAsset.Create<LocalizedFont>("fonts");
        fonts.defaultAsset = new LocalizedFont.Fonts { font = latin, richTextFont = latin };
        // Japanese has its own entry, while English has none and so takes the default fonts.
        fonts.assets.Add(new LocalizedAsset<LocalizedFont.Fonts>.Asset { language = SystemLanguage.Japanese, asset = new LocalizedFont.Fonts { font = cjk, richTextFont = cjk } });
        var settings = DataAsset.Create<LocalizationSettings>();
        settings.translations.Add(english);
        settings.translations.Add(japanese);
        settings.defaultFont = fonts;
        host.UseSettings(settings);
        DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");

        var obj = new SceneObject("labels");
        // The object stays inactive while it is assembled, so the localisers become active with
        // key and fontOnly already set.
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        text.Value = "authored";
        var rich = obj.AddComponent<RichLabel>();
        var textLocalizer = obj.AddComponent<LocalizeText>();
        textLocalizer.key = "TITLE";
        textLocalizer.fontOnly = true;
        var richLocalizer = obj.AddComponent<LocalizeRichText>();
        richLocalizer.key = "TITLE";
        obj.SetActive(true);
        host.Host.Step();

        // The engine label takes the text localiser; the rich label only the rich one.
        Assert.Equal("authored", text.Value);
        Assert.Same(latin, text.Font);
        Assert.Equal("Title", rich.Text);
        Assert.Same(latin, rich.Font);
        host.Host.Step();
        // The first labelling has marked the layout twice by the end of the second step.
        Assert.Equal(2, rich.layoutMarks);
        Services.Get<Localization>().SetLanguage(SystemLanguage.Japanese);
        Assert.Same(cjk, text.Font);
        Assert.Equal("タイトル", rich.Text);
        Assert.Same(cjk, rich.Font);
        // Sampled after the switch, so the mark made by the switch itself is left out and the next
        // step must add exactly one.
        int marks = rich.layoutMarks;
        host.Host.Step(); // and once more a frame later
        Assert.Equal(marks + 1, rich.layoutMarks);
    }

    [Fact]
    public void Per_language_assets_fall_back_to_their_default_and_images_without_sprites_stay()
    {
        using var host = new ModulesHost();
        var french = DataAsset.Create<LanguageFile>("fr");
        french.language = SystemLanguage.French;
        var english = DataAsset.Create<LanguageFile>("en");
        var settings = DataAsset.Create<LocalizationSettings>();
        settings.translations.Add(english);
        settings.translations.Add(french);
        host.UseSettings(settings);
        DeviceInfo.Language = CultureInfo.GetCultureInfo("fr-FR");
        var tex = new Texture(1, 1, new byte[4], "t");
        var flagDefault = new Sprite(tex, name: "default");
        var flagFrench = new Sprite(tex, name: "fr");
        var sprites = DataAsset.Create<LocalizedSprite>("flags");
        sprites.defaultAsset = flagDefault;
        sprites.assets.Add(new LocalizedAsset<Sprite>.Asset { language = SystemLanguage.French, asset = flagFrench });
        // The indexer falls back to the default for a language without an entry, here German.
        Assert.Same(flagDefault, sprites[SystemLanguage.German]);

        var canvas = Canvas.Create("c");
        var withSprite = new SceneObject("flag", canvas.Object);
        withSprite.SetActive(false);
        var image = withSprite.AddComponent<Image>();
        withSprite.AddComponent<LocalizeUIImage>().sprite = sprites;
        withSprite.SetActive(true);
        var bare = new SceneObject("bare", canvas.Object);
        var bareImage = bare.AddComponent<Image>();
        bareImage.Sprite = flagDefault;
        // This localiser gets no sprite asset, so the image must keep the sprite it was given by
        // hand.
        bare.AddComponent<LocalizeUIImage>();
        host.Host.Step();
        Assert.Same(flagFrench, image.Sprite);
        Assert.Same(flagDefault, bareImage.Sprite);
        Services.Get<Localization>().SetLanguage(SystemLanguage.English);
        // English has no entry in the flags, so the switch away from French brings the default
        // back at once.
        Assert.Same(flagDefault, image.Sprite);
    }
}
