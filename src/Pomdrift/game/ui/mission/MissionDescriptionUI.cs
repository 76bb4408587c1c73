using System.Globalization;
using engine;
using engine.ui;
using pomdrift.missions;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>The pre-run banner: the mission's description, its progress bar and progress over objective.</summary>
public class MissionDescriptionUI : ModelBehaviour<Mission>
{
    public const string BANNER_IN = "BANNER_IN";

    public Animator? animator;
    public Text? descriptionText;
    public Text? progressionText;
    public Text? objectiveText;
    public Image? progressionImage;

    protected override void OnModelSet()
    {
        var mission = model!;
        if (progressionImage is not null) progressionImage.FillAmount = mission.Percentage;
        if (objectiveText is not null) objectiveText.Value = "/" + mission.Objective.ToString(CultureInfo.InvariantCulture);
        if (progressionText is not null) progressionText.Value = mission.Progression.ToString(CultureInfo.InvariantCulture);
        if (descriptionText is not null) descriptionText.Value = mission.MissionName;
    }

    /// <summary>Slides the banner in, for a mission still to be met.</summary>
    public void Show()
    {
        if (model is { IsComplete: false }) animator?.SetBool(BANNER_IN, true);
    }

    public void Hide() => animator?.SetBool(BANNER_IN, false);
}
