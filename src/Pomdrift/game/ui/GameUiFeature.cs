namespace pomdrift.game.ui;

/// <summary>The screens around a run: so far the best-score popup.</summary>
public static class GameUiFeature
{
    public static Feature Feature => new("game/ui")
    {
        Templates = { ScreenTemplate.For<BestScorePopup>(p => p.objectTemplate = BestScoreTemplate.Build()) },
    };
}
