namespace pomdrift.transition;

/// <summary>The loading transition that covers every change of screen.</summary>
public static class TransitionFeature
{
    public static Feature Feature => new("transition")
    {
        Templates = { ScreenTemplate.For<LoadingTransition>(t => t.objectTemplate = TransitionTemplate.Build(t.inDuration)) },
    };
}
