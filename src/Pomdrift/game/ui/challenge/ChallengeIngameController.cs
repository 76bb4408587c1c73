using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The challenge overlay's view: its animator switches between the full display (a card with the challenge) and
/// the score-only display (the objective badge alone in the corner); the badge squeezes at each new number.
/// </summary>
public class ChallengeIngameController : ModelBehaviour<ChallengeIngameScreen>
{
    public const string CHALLENGE_DISPLAY_NAME = "CHALLENGE_DISPLAY";
    public const string CHALLENGE_SCORE_ONLY_NAME = "CHALLENGE_SHOW_SCORE_ONLY";
    public static readonly int CHALLENGE_DISPLAY = Animator.StringToHash(CHALLENGE_DISPLAY_NAME);
    public static readonly int CHALLENGE_SCORE_ONLY = Animator.StringToHash(CHALLENGE_SCORE_ONLY_NAME);

    public static readonly Vector3 Punch = new(-0.1f, -0.1f, -0.1f);
    public const float PUNCH_TIME = 0.2f;

    public Animator? animator;
    public Text? challengeName;
    public Text? challengeDescription;
    public Text? challengeLevel;
    /// <summary>What squeezes at a new number.</summary>
    public RectTransform? objectiveRoot;
    public Text? objectiveText;

    [NonSerialized] public int currentProgress;

    public void Setup()
    {
        var challenge = model?.challenge;
        if (challenge is null) return;
        if (challengeName is not null) challengeName.Value = challenge.ChallengeName;
        if (challengeDescription is not null) challengeDescription.Value = challenge.Description;
        // The number changes with each point of the run: its texts are made before it starts.
        for (int i = Math.Min(challenge.Objective, 999); i >= 0; i--) _ = MissionProgressionUI.Number(i);
        if (objectiveText is not null) objectiveText.Value = MissionProgressionUI.Number(challenge.Objective);
        if (challengeLevel is not null)
        {
            challengeLevel.Object.SetActive(challenge.ObjectiveLevel > 1);
            challengeLevel.Value = ChallengeTexts.Level(challenge.ObjectiveLevel);
        }
        currentProgress = challenge.Objective;
    }

    public void ShowChallenge()
    {
        if (animator is null) return;
        animator.ResetTrigger(CHALLENGE_SCORE_ONLY);
        animator.SetBool(CHALLENGE_DISPLAY, true);
    }

    public void ShowScoreOnly()
    {
        challengeLevel?.Object.SetActive(false);
        animator?.SetTrigger(CHALLENGE_SCORE_ONLY);
    }

    public void Hide() => animator?.SetBool(CHALLENGE_DISPLAY, false);

    /// <summary>Shows a new number with a short squeeze; the same number again changes nothing.</summary>
    public void UpdateProgress(int progress)
    {
        if (progress == currentProgress) return;
        currentProgress = progress;
        if (objectiveRoot is not null)
        {
            // The squeeze before ends at once at its rest size, so quick changes never shrink the badge for good.
            Tweens.Kill(objectiveRoot.Transform, complete: true);
            objectiveRoot.Transform.LocalScale = Vector3.One;
            objectiveRoot.Transform.PunchScale(Punch, PUNCH_TIME, 1, 1f);
        }
        if (objectiveText is not null) objectiveText.Value = MissionProgressionUI.Number(progress);
    }
}
