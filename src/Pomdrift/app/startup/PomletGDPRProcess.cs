using engine;
using pomdrift.popupflow;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.regulation;

namespace pomldrift;

/// <summary>The game's consent question: GDPR and CPRA together, one modal with only a confirm button, through the overlay.</summary>
public class PomletGDPRProcess : ConsentProcess
{
    /// <summary>The consent text and layout shown inside the modal; the built-in one when none is authored.</summary>
    [NotSerialized] public SceneObject? popupContent;

    public LocalizedString okButtonLabel = new("ACCEPT");

    public override Regulation.RegulationType ConsentAsked => Regulation.RegulationType.GDPR | Regulation.RegulationType.CPRA;

    public override bool ShouldAskForConsent =>
        !(Regulation.WasGDPRConsentAsked && Regulation.WasCPRAConsentAsked && Regulation.IsCPRAConsentUpToDate && Regulation.IsGDPRConsentUpToDate);

    public override async Task<Regulation.RegulationType> GetConsent()
    {
        var flow = Screens.Get<PopupFlow>();
        await flow.LoadAsync();
        var content = popupContent ??= ConsentContent.Template();
        bool confirmed = await flow.StartWithModal(content, okButtonLabel.Value, "");
        await flow.End();
        return confirmed ? ConsentAsked : Regulation.RegulationType.None;
    }
}
