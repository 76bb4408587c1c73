using pomdrift.game.revive;

namespace pomdrift.game.ui;

/// <summary>The screens around a run: so far the revive offer and the best-score popup.</summary>
public static class GameUiFeature
{
    public static Feature Feature => new("game/ui")
    {
        Scenes = { (ReviveScene.NAME, ReviveScene.Build) },
        Templates = { ScreenTemplate.For<BestScorePopup>(p => p.objectTemplate = BestScoreTemplate.Build()) },
    };
}
