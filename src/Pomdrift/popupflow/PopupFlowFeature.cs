namespace pomdrift.popupflow;

/// <summary>The shared popup overlay: questions, the info panel and the rewarded-ad flow.</summary>
public static class PopupFlowFeature
{
    public static Feature Feature => new("popupflow")
    {
        Templates = { ScreenTemplate.For<PopupFlow>(p => p.objectTemplate = PopupFlowTemplates.Overlay()) },
    };
}
