using System.Collections.ObjectModel;
using voskador.core;

namespace voskador.modules.economy;

/// <summary>
/// A track of steps priced in some progress unit; steps unlock one after another as the progress grows, and
/// the road may go on for ever with copies of one recurrent step. The game supplies the progress.
/// </summary>
public abstract class RewardRoad<Road, Step> : ScriptableModel
    where Road : RewardRoad<Road, Step>
    where Step : RewardRoadStep<Road, Step>, new()
{
    public string id = "";
    public List<Step> steps = new();
    [NonSerialized] private ReadOnlyCollection<Step>? stepsRO;
    [NonSerialized] public List<Step> recurrentSteps;
    [NonSerialized] private ReadOnlyCollection<Step>? recurrentStepsRO;
    public bool hasRecurrentStep;
    public Step? recurrentStepTemplate;
    [NonSerialized] public int RoadTotalPrice;

    protected RewardRoad() => recurrentSteps = new List<Step>();

    public virtual string Id => id;

    /// <summary>The player's progress in the road's unit.</summary>
    public abstract int RoadProgression { get; }

    public IReadOnlyList<Step> Steps => stepsRO ??= steps.AsReadOnly();

    public IReadOnlyList<Step> RecurrentSteps
    {
        get
        {
            UpdateRecurrentSteps();
            return recurrentStepsRO ??= recurrentSteps.AsReadOnly();
        }
    }

    /// <summary>The authored steps, then the recurrent ones as they stand when the enumeration reaches them.</summary>
    public IEnumerable<Step> AllSteps
    {
        get
        {
            foreach (var s in steps) yield return s;
            UpdateRecurrentSteps();
            foreach (var s in recurrentSteps) yield return s;
        }
    }

    /// <summary>Links and prices the authored steps, then adds the recurrent steps the progress needs.</summary>
    public virtual void Init()
    {
        int total = 0;
        Step? previous = null;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            step.Index = i;
            total += step.stepPrice;
            step.Id = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", Id, i);
            step.RewardRoad = (Road)this;
            step.CumulatedPrice = total;
            step.PreviousStep = previous;
            if (previous is not null) previous.NextStep = step;
            previous = step;
        }
        RoadTotalPrice = total;
        UpdateRecurrentSteps();
    }

    /// <summary>The last step whose cumulated price the progression reaches, else the road's last step.</summary>
    public Step GetStep(int progression)
    {
        Step? found = null, last = null;
        foreach (var s in AllSteps)
        {
            last = s;
            if (s.CumulatedPrice <= progression) found = s;
        }
        if (last is null) throw new InvalidOperationException("Sequence contains no elements");
        return found ?? last;
    }

    /// <summary>The step the player stands on: none while the first is locked, the last when none is locked.</summary>
    public Step? CurrentStep
    {
        get
        {
            UpdateRecurrentSteps();
            int progression = RoadProgression;
            Step? current = null;
            foreach (var s in AllSteps)
            {
                if (s.CumulatedPrice > progression) break;
                current = s;
            }
            return current;
        }
    }

    /// <summary>
    /// Progress over the authored steps' total, in [0, 1]. A road whose steps cost nothing in total is complete
    /// from the start (a negative progression still reads 0).
    /// </summary>
    public float RoadNormalizedProgression
    {
        get
        {
            int progression = RoadProgression;
            if (RoadTotalPrice <= 0) return progression >= 0 ? 1f : 0f;
            return Math.Clamp(progression / (float)RoadTotalPrice, 0f, 1f);
        }
    }

    // Keeps exactly one recurrent step beyond those the progress has paid for; steps are only ever added.
    private void UpdateRecurrentSteps()
    {
        if (!hasRecurrentStep || recurrentStepTemplate is null)
        {
            recurrentSteps.Clear();
            return;
        }
        int p = RoadProgression;
        int price = recurrentStepTemplate.stepPrice;
        int wanted = (price == 0 ? 0 : Math.Max(p - RoadTotalPrice, 0) / price) + 1;
        int missing = wanted - recurrentSteps.Count;
        for (int i = 0; i < missing; i++)
        {
            var last = recurrentSteps.Count > 0 ? recurrentSteps[^1] : steps[^1];
            var s = recurrentStepTemplate.Copy();
            s.Index = last.Index + 1;
            s.Id = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", Id, s.Index);
            s.PreviousStep = last;
            s.CumulatedPrice = s.stepPrice + last.CumulatedPrice;
            s.RewardRoad = (Road)this;
            s.IsRecurrentStep = true;
            last.NextStep = s;
            recurrentSteps.Add(s);
        }
    }
}

/// <summary>One step of a reward road; the road sets everything but the name and the price.</summary>
[Serializable]
public abstract class RewardRoadStep<Road, Step> : Model
    where Road : RewardRoad<Road, Step>
    where Step : RewardRoadStep<Road, Step>, new()
{
    [NonSerialized] public bool IsRecurrentStep;
    [NonSerialized] public int Index;
    [NonSerialized] public string Id = "";
    [NonSerialized] public Road? RewardRoad;
    public string name = "";
    public int stepPrice;
    [NonSerialized] public int CumulatedPrice;
    [NonSerialized] public Step? PreviousStep;
    [NonSerialized] public Step? NextStep;

    public int Price => stepPrice;

    public virtual Step Copy() => new()
    {
        Id = Id,
        Index = Index,
        RewardRoad = RewardRoad,
        name = name,
        stepPrice = stepPrice,
        CumulatedPrice = CumulatedPrice,
    };

    public bool Unlocked => RewardRoad is not null && RewardRoad.RoadProgression >= CumulatedPrice;

    public float ProgressToNext => RewardRoad is null ? 0f : GetProgressToNext(RewardRoad.RoadProgression);

    public float GetProgressToNext(int progress)
    {
        if (NextStep is null || NextStep.stepPrice <= 0) return 0f;
        return Math.Clamp((progress - CumulatedPrice) / (float)NextStep.stepPrice, 0f, 1f);
    }
}
