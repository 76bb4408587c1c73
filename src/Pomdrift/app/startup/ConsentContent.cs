/*
 * Builds the object template shown inside the consent modal: a title, a wrapping text and a link
 * button to the privacy page. PomletGDPRProcess fetches it through Template() when it has no
 * content of its own and hands it to the popup flow. The labels are created empty because a
 * LocalizeText on each one holds the key of its wording. The built template is kept in a static
 * field and reused by later calls.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift;
using pomdrift.popupflow;
using voskador.modules.localization;

namespace pomldrift;

/// <summary>The consent question's content: a title, the text and a link to the privacy policy.</summary>
public static class ConsentContent
{
    public const string TitleKey = "CONSENT TITLE";
    public const string TextKey = "CONSENT TEXT";
    public const string LinkKey = "PRIVACY POLICY";
    public const string PrivacyUrl = "https://pomdrift.example/privacy";

    private static SceneObject? template;

    /// <summary>
    /// An engine reset drops the cached template, so the next call builds a new one.
    /// </summary>
    static ConsentContent() => EngineHost.RegisterReset(() => template = null);

    public static SceneObject Template()
    {
        // A template that is no longer alive is rebuilt too, not just a missing one.
        if (template is { IsAlive: true }) return template;
        var root = SceneObject.CreateTemplate("ConsentContent");
        PopupFlowTemplates.Stretch(root.AddComponent<RectTransform>());
        var title = PopupFlowTemplates.Label(PopupFlowTemplates.Centered(PopupFlowTemplates.Child(root, "Title"), new Vector2(0, 180), new Vector2(800, 90)).Object, "", 58);
        title.Color = PopupFlowTemplates.Accent;
        title.Object.AddComponent<LocalizeText>().key = TitleKey;
        var text = PopupFlowTemplates.Label(PopupFlowTemplates.Centered(PopupFlowTemplates.Child(root, "Text"), new Vector2(0, 10), new Vector2(800, 240)).Object, "", 36);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Object.AddComponent<LocalizeText>().key = TextKey;
        var linkRect = PopupFlowTemplates.Centered(PopupFlowTemplates.Child(root, "Link"), new Vector2(0, -170), new Vector2(520, 70));
        linkRect.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.08f);
        var button = linkRect.Object.AddComponent<Button>();
        var linkLabel = PopupFlowTemplates.Label(PopupFlowTemplates.Stretch(PopupFlowTemplates.Child(linkRect.Object, "Label")).Object, "", 36);
        linkLabel.Color = new Color(0.55f, 0.8f, 1f);
        linkLabel.Object.AddComponent<LocalizeText>().key = LinkKey;
        // LinkButton adds its click listener in OnCreate, and only if button is set by then.
        var link = linkRect.Object.AddComponent<LinkButton>();
        link.url = PrivacyUrl;
        link.button = button;
        return template = root;
    }
}
