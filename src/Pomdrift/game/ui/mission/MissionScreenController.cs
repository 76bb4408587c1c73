using pomdrift.missions;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>The overlay's view: hands its mission to the banner, the counter and the completion banner.</summary>
public class MissionScreenController : ModelBehaviour<Mission>
{
    public MissionCompletionUI? completionUI;
    public MissionDescriptionUI? descriptionUI;
    public MissionProgressionUI? progressionUI;

    public void ShowPregame() => descriptionUI?.Show();

    public void HidePregame() => descriptionUI?.Hide();

    protected override void OnModelSet() => Bind(model);

    protected override void OnModelUnset() => Bind(null);

    private void Bind(Mission? mission)
    {
        descriptionUI?.SetModel(mission);
        progressionUI?.SetModel(mission);
        completionUI?.SetModel(mission);
    }
}
