using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The flames along the foot of the screen at the score steps: each step reached colours the two particle
/// systems, flares the flames image in its colour, shows the step's number and plays a burst over a fire loop that
/// fades in. Stopping makes newly emitted particles transparent and silences both sounds. A score that jumps
/// over steps fires every step it passes, in order, so a fast run never misses one.
/// </summary>
public class ScoreFlamesBehaviour : Component
{
    public ScoreSteps? steps;
    public RectTransform? particlesParent;
    public ParticleSystem? ps1;
    public ParticleSystem? ps2;
    public AudioSource? fireLoopSound;
    public AudioSource? fireOneShotSound;
    public Animator? scoreAnimator;
    public Text? scoreText;
    public RawImage? flamesImage;

    [NonSerialized] public DampedFloat loopVolume = new(0.5f);
    [NonSerialized] public bool loopPlaying;
    [NonSerialized] private int lastScore;
    [NonSerialized] private int firedCount;
    [NonSerialized] private ScoreStep? lastFired;

    private static readonly int SHOW_FLAMES = Animator.StringToHash("ShowFlammes");
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Steps fired since the flames were set up.</summary>
    public int FiredCount => firedCount;

    /// <summary>The step fired last; none before the first.</summary>
    public ScoreStep? LastFired => lastFired;

    public void Init()
    {
        loopVolume.ForceValue(0f);
        UpdateEdges();
        StopFlames();
        lastScore = 0;
    }

    /// <summary>The first particle system spans the particles' rectangle.</summary>
    public void UpdateEdges()
    {
        if (ps1 is null || particlesParent is null) return;
        var size = particlesParent.Rect.Size;
        ps1.Transform.LocalScale = new Vector3(size.X, size.Y, 0f);
    }

    public void UpdateFlames(int score)
    {
        int from = lastScore;
        lastScore = score;
        // A score going back (a new game) only moves the mark.
        if (score <= from || steps is null) return;
        var ordered = steps.Ordered;
        for (int i = 0; i < ordered.Count; i++)
        {
            var s = ordered[i];
            if (s.step <= from) continue;
            if (s.step > score) break;
            Fire(s);
        }
    }

    private void Fire(ScoreStep step)
    {
        firedCount++;
        lastFired = step;
        if (ps1 is not null) ps1.StartColor = new ParticleColor(step.ps1colorMin, step.ps1colorMax);
        if (ps2 is not null) ps2.StartColor = new ParticleColor(step.ps2Color);
        loopPlaying = true;
        if (fireOneShotSound is not null)
        {
            fireOneShotSound.Volume = 1f;
            fireOneShotSound.Stop();
            fireOneShotSound.Play();
        }
        if (fireLoopSound is not null && !fireLoopSound.IsPlaying) fireLoopSound.Play();
        loopVolume.Target = 1f;
        scoreText?.SetFormat("{0}", step.step);
        flamesImage?.Material?.SetColor(ScoreFlamesShader.TINT, step.ps2Color);
        scoreAnimator?.SetTrigger(SHOW_FLAMES);
    }

    public void StopFlames()
    {
        if (ps1 is not null) ps1.StartColor = new ParticleColor(Clear, Clear);
        if (ps2 is not null) ps2.StartColor = new ParticleColor(Clear);
        loopPlaying = false;
        if (fireOneShotSound is not null)
        {
            fireOneShotSound.Volume = 0f;
            fireOneShotSound.Stop();
        }
        fireLoopSound?.Stop();
        loopVolume.ForceValue(0f);
    }

    public void PauseFlames() => fireLoopSound?.Pause();

    public void ResumeFlames()
    {
        if (!loopPlaying || fireLoopSound is null) return;
        if (fireLoopSound.IsPaused) fireLoopSound.UnPause();
        else if (!fireLoopSound.IsPlaying) fireLoopSound.Play();
    }

    protected override void OnUpdate()
    {
        // The particles' rectangle follows the window's width.
        if (ps1 is not null && particlesParent is not null)
        {
            var size = particlesParent.Rect.Size;
            var scale = ps1.Transform.LocalScale;
            if (size.X != scale.X || size.Y != scale.Y) UpdateEdges();
        }
        loopVolume.ApplyDamping();
        if (fireLoopSound is not null) fireLoopSound.Volume = loopVolume.Value;
        flamesImage?.Material?.SetFloat(ScoreFlamesShader.TIME, (float)Time.UnscaledTime);
    }
}
