using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.character;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The score overlay's view. Its animator holds the overlay's triggers "IN" and "OUT" and the booleans "BEST"
/// (the best score shown under the score) and "ZOOM" (the after-run look, the score large in the middle); the
/// two booleans blend the look in real time from this component, since they combine with either state.
/// </summary>
public class ScoreUIController : ModelBehaviour<ScoreUI>
{
    public Animator? ingameUIAnimator;
    public MultiDigitCounter? score;
    public MultiDigitCounter? bestScore;
    public Text? gold;
    public Animator? bestScoreBanner;
    public Canvas? flamesCanvas;
    public ScoreFlamesBehaviour? flames;
    public SceneObject? goldProbaUp;
    public SceneObject? goldMultiplier;
    /// <summary>The steering hint's animator in the same scene; the overlay does not drive it.</summary>
    public Animator? tutoAnimator;

    /// <summary>What "BEST" fades in: the best score's caption and counter.</summary>
    public CanvasGroup? bestGroup;
    /// <summary>What "ZOOM" moves and scales: the score's block.</summary>
    public RectTransform? scoreBlock;
    public Vector2 zoomOffset = new(0f, -560f);
    public float zoomScale = 1.7f;

    [NonSerialized] public int currentScore;
    [NonSerialized] private PomletGameCharacter? shownCharacter;
    [NonSerialized] private readonly DampedFloat bestBlend = new(0.08f);
    [NonSerialized] private readonly DampedFloat zoomBlend = new(0.12f);
    [NonSerialized] private Vector2 scoreHome;
    [NonSerialized] private bool homeKept;

    private static readonly int IN = Animator.StringToHash("IN");
    private static readonly int OUT = Animator.StringToHash("OUT");
    private static readonly int BEST = Animator.StringToHash("BEST");
    private static readonly int ZOOM = Animator.StringToHash("ZOOM");
    private static readonly int BANNER_IN = Animator.StringToHash("BANNER_IN");

    public bool BestShown => ingameUIAnimator?.GetBool(BEST) ?? false;
    public bool Zoomed => ingameUIAnimator?.GetBool(ZOOM) ?? false;

    protected override void OnModelSet()
    {
        currentScore = 0;
        SetCharacter(model?.Character);
        var profile = ProfileService.Profile;
        var skin = profile?.CurrentSkin;
        bool probaUp = profile is not null && skin is not null && profile[skin] is { IsOwned: true, IsShiny: true } && skin.Power == SkinPower.goldProbaUp;
        goldProbaUp?.SetActive(probaUp);
        goldMultiplier?.SetActive(profile?.HasGoldX2 ?? false);
        ToggleBestScore(false);
        ToggleScoreZoom(false);
        bestBlend.ForceValue(0f);
        zoomBlend.ForceValue(0f);
        ApplyBlends();
        score?.UpdateCounter(0);
        bestScore?.UpdateCounter(profile?.BestScore ?? 0);
        SetGold(0);
        flames?.Init();
    }

    /// <summary>
    /// The character whose run the overlay shows. Nothing of the overlay depends on its camera: the flames'
    /// particles are drawn by their own canvas, over the run, so that canvas needs no camera of the run's.
    /// </summary>
    public void SetCharacter(PomletGameCharacter? character) => shownCharacter = character;

    public PomletGameCharacter? ShownCharacter => shownCharacter;

    public void SetScore(int score, int bestScore)
    {
        if (score == currentScore) return;
        currentScore = score;
        this.score?.UpdateCounter(score);
        this.bestScore?.UpdateCounter(bestScore);
        // The best score comes on in the last 20 points before the record and stays on.
        if (score > bestScore - 20) ToggleBestScore(true);
        flames?.UpdateFlames(score);
    }

    public void SetGold(int diff) => gold?.SetFormat("{0}G", model?.Gold ?? ProfileService.Profile?.Gold ?? 0);

    public void Show()
    {
        SetGold(0);
        if (ingameUIAnimator is null) return;
        ingameUIAnimator.ResetTrigger(OUT);
        ingameUIAnimator.SetTrigger(IN);
    }

    public void Hide()
    {
        SetGold(0);
        if (ingameUIAnimator is null) return;
        ingameUIAnimator.ResetTrigger(IN);
        ingameUIAnimator.SetTrigger(OUT);
    }

    public void ToggleScoreZoom(bool on) => ingameUIAnimator?.SetBool(ZOOM, on);

    public void ToggleBestScore(bool on) => ingameUIAnimator?.SetBool(BEST, on);

    public void ShowBestScoreBanner() => bestScoreBanner?.SetTrigger(BANNER_IN);

    public void ResetFlames() => flames?.StopFlames();

    protected override void OnUpdate()
    {
        bestBlend.Target = BestShown ? 1f : 0f;
        zoomBlend.Target = Zoomed ? 1f : 0f;
        // Real time: the after-run look comes while the game time may be blocked.
        bestBlend.ApplyDamping(Time.UnscaledDeltaTime);
        zoomBlend.ApplyDamping(Time.UnscaledDeltaTime);
        ApplyBlends();
    }

    private void ApplyBlends()
    {
        if (bestGroup is not null)
        {
            bestGroup.Alpha = bestBlend.Value;
            bestGroup.Transform.LocalScale = new Vector3(0.6f + 0.4f * bestBlend.Value);
        }
        if (scoreBlock is not null)
        {
            if (!homeKept)
            {
                scoreHome = scoreBlock.AnchoredPosition;
                homeKept = true;
            }
            float z = zoomBlend.Value;
            scoreBlock.AnchoredPosition = scoreHome + zoomOffset * z;
            scoreBlock.Transform.LocalScale = new Vector3(1f + (zoomScale - 1f) * z);
        }
    }
}
