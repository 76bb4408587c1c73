using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.localization;

/// <summary>A rich-text label of the user interface: text, font and a layout to refresh.</summary>
public interface IRichTextLabel
{
    string Text { get; set; }
    Font? Font { get; set; }
    void MarkLayoutChanged();
}

/// <summary>A rich-text label placed in the 3D world.</summary>
public interface IRichTextWorldLabel
{
    string Text { get; set; }
    Font? Font { get; set; }
}

/// <summary>The sprites of an image per language.</summary>
public class LocalizedSprite : LocalizedAsset<Sprite> { }

/// <summary>Fills its object's label or image from the current language, before its first frame and at every language change.</summary>
public abstract class LocalizeComponentBase : VoskBehaviour
{
    [NonSerialized] protected Localization ls = null!;
    private Action? handler;

    protected sealed override void OnCreate()
    {
        ls = Services.GetService<Localization>();
        handler ??= OnLanguageSet;
        ls.OnLanguageChanged += handler;
        OnAwake();
    }

    protected override void OnStart() => OnLanguageSet();

    protected override void OnDestroy()
    {
        if (ls is not null && handler is not null) ls.OnLanguageChanged -= handler;
    }

    protected virtual void OnAwake() { }

    protected abstract void OnLanguageSet();

    /// <summary>The font entry for the current language: the component's own, else the service's default.</summary>
    protected LocalizedFont.Fonts? ChooseFont(LocalizedFont? font)
    {
        if (ls.CurrentLanguage is not { } language) return null;
        if (font is not null) return font[language];
        return ls.DefaultFont?[language];
    }

    /// <summary>Marks a rich-text label's layout now and, while this component runs, once more a frame later.</summary>
    protected void MarkLayout(IRichTextLabel label)
    {
        label.MarkLayoutChanged();
        if (IsActiveAndEnabled) MarkLater(label).Forget();
    }

    private async Task MarkLater(IRichTextLabel label)
    {
        await Wait.NextFrame(DestroyToken);
        label.MarkLayoutChanged();
    }
}

/// <summary>Sets the text of a key, and the language's font, on the engine's text label or a rich-text label.</summary>
public class LocalizeText : LocalizeComponentBase
{
    [LocalizationKey] public string key = "";
    public bool fontOnly;
    public LocalizedFont? font;
    public Component? richTextLabel;
    public Component? richTextWorldLabel;
    public Text? text;

    protected override void OnLanguageSet()
    {
        if (text is null && richTextLabel is null && richTextWorldLabel is null)
        {
            text = GetComponent<Text>();
            richTextLabel = GetComponent<IRichTextLabel>() as Component;
            richTextWorldLabel = GetComponent<IRichTextWorldLabel>() as Component;
        }
        var entry = ChooseFont(font);
        if (text is not null)
        {
            if (!fontOnly) text.Value = ls[key];
            if (entry is not null) text.Font = entry.font!;
        }
        else if (richTextLabel is IRichTextLabel rich)
        {
            if (!fontOnly) rich.Text = ls[key];
            if (entry is not null) rich.Font = entry.richTextFont;
            MarkLayout(rich);
        }
        else if (richTextWorldLabel is IRichTextWorldLabel world)
        {
            if (!fontOnly) world.Text = ls[key];
            if (entry is not null) world.Font = entry.richTextFont;
        }
    }
}

/// <summary>As <see cref="LocalizeText"/>, for rich-text labels only; never sets an empty font.</summary>
public class LocalizeRichText : LocalizeComponentBase
{
    public bool fontOnly;
    [LocalizationKey] public string key = "";
    public LocalizedFont? font;
    public Component? richTextLabel;
    public Component? richTextWorldLabel;

    protected override void OnLanguageSet()
    {
        if (richTextLabel is null && richTextWorldLabel is null)
        {
            richTextLabel = GetComponent<IRichTextLabel>() as Component;
            richTextWorldLabel = GetComponent<IRichTextWorldLabel>() as Component;
        }
        var chosen = ChooseFont(font)?.richTextFont;
        if (richTextLabel is IRichTextLabel rich)
        {
            if (!fontOnly) rich.Text = ls[key];
            if (chosen is not null) rich.Font = chosen;
            MarkLayout(rich);
        }
        else if (richTextWorldLabel is IRichTextWorldLabel world)
        {
            if (!fontOnly) world.Text = ls[key];
            if (chosen is not null) world.Font = chosen;
        }
    }
}

/// <summary>Sets only the language's font on a label.</summary>
public class LocalizeFont : LocalizeComponentBase
{
    public LocalizedFont? font;
    public Component? richTextLabel;
    public Component? richTextWorldLabel;
    public Text? text;

    protected override void OnLanguageSet()
    {
        if (text is null && richTextLabel is null && richTextWorldLabel is null)
        {
            text = GetComponent<Text>();
            richTextLabel = GetComponent<IRichTextLabel>() as Component;
            richTextWorldLabel = GetComponent<IRichTextWorldLabel>() as Component;
        }
        var entry = ChooseFont(font);
        if (text is not null)
        {
            if (entry is not null) text.Font = entry.font!;
        }
        else if (richTextLabel is IRichTextLabel rich)
        {
            if (entry is not null) rich.Font = entry.richTextFont;
            MarkLayout(rich);
        }
        else if (richTextWorldLabel is IRichTextWorldLabel world && entry is not null)
            world.Font = entry.richTextFont;
    }
}

/// <summary>Swaps an image's sprite for the current language.</summary>
public class LocalizeUIImage : LocalizeComponentBase
{
    public LocalizedSprite? sprite;
    public Image? image;

    protected override void OnLanguageSet()
    {
        image ??= GetComponent<Image>();
        if (image is null || sprite is null || ls.CurrentLanguage is not { } language) return;
        image.Sprite = sprite[language];
    }
}
