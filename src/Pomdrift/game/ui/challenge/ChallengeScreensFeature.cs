namespace pomdrift.game.ui;

/// <summary>The three screens of the daily challenge around a run: the offer, the overlay and the result, with their sounds and texts.</summary>
public static class ChallengeScreensFeature
{
    public static Feature Feature => new("game/ui/challenge")
    {
        Scenes =
        {
            (ChallengePregameScene.NAME, ChallengePregameScene.Build),
            (ChallengeIngameScene.NAME, ChallengeIngameScene.Build),
            (ChallengeEndGameScene.NAME, ChallengeEndGameScene.Build),
        },
    };
}
