using pomdrift.game.level;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.challenges;

/// <summary>
/// One daily challenge: a run on its own level in its own skin, with a score to reach that grows with each
/// win. Its tries and wins are kept in the challenges save.
/// </summary>
public class Challenge : ScriptableModel
{
    /// <summary>What a won challenge pays: its skin as a shiny, or gold once that shiny is owned.</summary>
    public class Reward
    {
        public bool isSkin;
        public PomletSkin? pomletSkin;
        public int gold;
    }

    public string id = "";
    public LocalizedString challengeName = new();
    public LocalizedString description = new();
    public PomletSkin? skin;
    public bool useSkinPowerForChallenge = true;
    public List<int> objectives = new();
    public Level? level;

    [NonSerialized] public int tries;
    [NonSerialized] public int completions;

    public string Id => id;
    public string ChallengeName => challengeName.Value;
    public string Description => description.Value;
    public PomletSkin? PomletSkin => skin;
    public bool UseSkinPowerForChallenge => useSkinPowerForChallenge;
    public Level? Level => level;

    public int ObjectiveLevel => completions + 1;

    /// <summary>The score to reach now; the last objective repeats once the list is used up.</summary>
    public int Objective => objectives.Count == 0 ? 0 : objectives[Math.Clamp(completions, 0, objectives.Count - 1)];

    public bool WasCompleted => completions > 0;

    /// <summary>The prize skin is owned as a shiny (a challenge without a skin counts as such: it pays gold).</summary>
    public bool PomletUnlocked
    {
        get
        {
            if (skin is null) return true;
            var entry = ProfileService.Profile?[skin];
            return entry is { IsOwned: true, IsShiny: true };
        }
    }

    public Reward ChallengeReward
    {
        get
        {
            if (PomletUnlocked) return new Reward { isSkin = false, gold = Challenges.GoldReward };
            return new Reward { isSkin = true, pomletSkin = skin };
        }
    }

    public void Start() => tries++;

    /// <summary>Counts a win and returns its prize; none for a loss.</summary>
    public Reward? End(bool complete)
    {
        if (!complete) return null;
        completions++;
        return ChallengeReward;
    }

    public void Load(ChallengeSave save)
    {
        tries = save.tries;
        completions = save.completions;
    }

    public ChallengeSave ToSave() => new() { id = id, tries = tries, completions = completions };
}
