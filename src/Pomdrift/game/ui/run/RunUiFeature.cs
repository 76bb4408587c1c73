namespace pomdrift.game.ui;

/// <summary>
/// The overlays of a run: the pause button and panel, the countdown, the steering hint, the water that covers the
/// end of a run, and the score with its flames; with their sounds, score steps and texts.
/// </summary>
public static class RunUiFeature
{
    public static Feature Feature => new("game/ui/run")
    {
        Scenes =
        {
            (PauseScreenScene.NAME, PauseScreenScene.Build),
            (TutoScreenScene.NAME, TutoScreenScene.Build),
            (ScoreUIScene.NAME, ScoreUIScene.Build),
        },
        Templates =
        {
            ScreenTemplate.For<CountdownScreen>(c => c.objectTemplate = CountdownTemplate.Build()),
            ScreenTemplate.For<WaterScreen>(w => w.objectTemplate = WaterTemplate.Build()),
        },
    };
}
