using engine;

namespace pomdrift.game.ui;

/// <summary>The scores at which the flames fire, each with its colours, in increasing order of score.</summary>
public class ScoreSteps : DataAsset
{
    public const string RESOURCE = "game/ui/run/ScoreSteps";

    public List<ScoreStep> steps = new();

    [NonSerialized] private bool sorted;

    /// <summary>The first step whose score is exactly this one; none otherwise.</summary>
    public ScoreStep? GetStep(int score)
    {
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is { } s && s.step == score) return s;
        return null;
    }

    /// <summary>The steps by increasing score (sorted once, in place).</summary>
    public List<ScoreStep> Ordered
    {
        get
        {
            if (!sorted)
            {
                steps.RemoveAll(static s => s is null);
                steps.Sort(static (a, b) => a.step.CompareTo(b.step));
                sorted = true;
            }
            return steps;
        }
    }
}

[Serializable]
public class ScoreStep
{
    public string name = "";
    public int step;
    public Color ps1colorMin;
    public Color ps1colorMax;
    public Color ps2Color;
}
