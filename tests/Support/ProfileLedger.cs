using System.Text;
using pomdrift.profile;

namespace pomdrift.testing;

/// <summary>A profile that disagrees with what the player saw happen to it.</summary>
public sealed class LedgerException : Exception
{
    public LedgerException(string message) : base(message) { }
}

/// <summary>
/// What a player knows its profile must hold, from what it saw: gold earned (the coins its creature took, the
/// amounts the gold popups announced) and spent (prices, capsule costs), the skins drawn, won or bought, the games
/// counted, the best score and the first-run stage. Every change is noted with its reason; a check against the
/// profile in memory or on disk names each disagreement and the changes noted since the last check.
/// </summary>
public sealed class ProfileLedger
{
    /// <summary>One skin as the player knows it: owned, shiny.</summary>
    public readonly record struct SkinState(bool Owned, bool Shiny);

    private readonly Dictionary<string, SkinState> skins = new(StringComparer.Ordinal);
    private readonly List<string> notes = new();

    public int Gold { get; private set; }
    public int Games { get; private set; }
    public int BestScore { get; private set; }
    public FTUEStep Stage { get; private set; }

    /// <summary>What the ledger was told since its last check, oldest first.</summary>
    public IReadOnlyList<string> Notes => notes;

    /// <summary>A ledger that starts from this profile, as the player found it.</summary>
    public static ProfileLedger From(Profile profile)
    {
        var ledger = new ProfileLedger { Gold = profile.Gold, Games = profile.GamesCount, BestScore = profile.BestScore, Stage = profile.FTUEStage };
        foreach (var entry in profile.Skins)
            if (entry.IsOwned || entry.IsShiny) ledger.skins[entry.Skin.Id] = new SkinState(entry.IsOwned, entry.IsShiny);
        return ledger;
    }

    public void Earn(int amount, string why)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), "an earning is not negative");
        Gold = (int)Math.Min((long)Gold + amount, int.MaxValue);
        notes.Add("+" + amount + " gold: " + why);
    }

    public void Spend(int amount, string why)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), "a price is not negative");
        Gold -= amount;
        notes.Add("-" + amount + " gold: " + why);
    }

    /// <summary>The skin as the ledger has it now (not owned and not shiny when it never heard of it).</summary>
    public SkinState Skin(string id) => skins.GetValueOrDefault(id);

    /// <summary>The player got the skin (drawn, won, bought); a shiny one stays shiny.</summary>
    public void Own(string id, bool shiny, string why)
    {
        var before = Skin(id);
        skins[id] = new SkinState(true, before.Shiny || shiny);
        notes.Add("skin " + id + (shiny ? " (shiny)" : "") + ": " + why);
    }

    /// <summary>Puts the skin back as it was (a capsule draw taken back by a retry).</summary>
    public void Restore(string id, SkinState state, string why)
    {
        if (state == default) skins.Remove(id);
        else skins[id] = state;
        notes.Add("skin " + id + " back to " + Describe(state) + ": " + why);
    }

    /// <summary>A game counted, with the whole-number score it reached (none for a game that sets no best score).</summary>
    public void Game(int? score, string why)
    {
        Games++;
        if (score is { } s && s > BestScore) BestScore = s;
        notes.Add("game " + Games + (score is { } v ? " scored " + v : "") + ": " + why);
    }

    /// <summary>The first-run stage moved on; it never goes back.</summary>
    public void Reached(FTUEStep stage, string why)
    {
        if (stage < Stage) throw new LedgerException("the first-run stage went back from " + Stage + " to " + stage + " (" + why + ")");
        Stage = stage;
        notes.Add("stage " + stage + ": " + why);
    }

    /// <summary>Checks the profile in memory after an action; the notes start over when it agrees.</summary>
    public void Check(Profile profile, string after)
    {
        var owned = new Dictionary<string, SkinState>(StringComparer.Ordinal);
        foreach (var entry in profile.Skins)
            if (entry.IsOwned || entry.IsShiny) owned[entry.Skin.Id] = new SkinState(entry.IsOwned, entry.IsShiny);
        Compare(profile.Gold, profile.GamesCount, profile.BestScore, profile.FTUEStage, owned, "the profile in memory after " + after);
    }

    /// <summary>Checks the profile's save as read from disk.</summary>
    public void Check(ProfileSave save, string after)
    {
        var owned = new Dictionary<string, SkinState>(StringComparer.Ordinal);
        foreach (var entry in save.skins)
            if (entry.isOwned || entry.isShiny) owned[entry.id] = new SkinState(entry.isOwned, entry.isShiny);
        Compare(save.gold, save.gamesPlayed, save.bestScore, (FTUEStep)save.ftueStage, owned, "the profile on disk after " + after);
    }

    private void Compare(int gold, int games, int best, FTUEStep stage, Dictionary<string, SkinState> owned, string where)
    {
        var faults = new List<string>();
        if (gold != Gold) faults.Add("gold is " + gold + ", the player counted " + Gold + " (" + Signed(gold - Gold) + " unexplained)");
        if (games != Games) faults.Add("games counted are " + games + ", the player played " + Games);
        if (best != BestScore) faults.Add("the best score is " + best + ", the player's best was " + BestScore);
        if (stage != Stage) faults.Add("the first-run stage is " + stage + ", the player saw " + Stage);
        foreach (var (id, state) in owned)
            if (Skin(id) != state) faults.Add("skin " + id + " is " + Describe(state) + ", the player knows it " + Describe(Skin(id)));
        foreach (var (id, state) in skins)
            if (!owned.ContainsKey(id)) faults.Add("skin " + id + " is " + Describe(default) + ", the player knows it " + Describe(state));
        if (faults.Count > 0)
        {
            var message = new StringBuilder(where).Append(": ").Append(string.Join("; ", faults));
            message.Append(". Seen since the last check: ").Append(notes.Count == 0 ? "nothing" : string.Join(", ", notes));
            throw new LedgerException(message.ToString());
        }
        notes.Clear();
    }

    private static string Signed(int n) => n > 0 ? "+" + n : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Describe(SkinState s) => !s.Owned && !s.Shiny ? "not owned" : s.Shiny ? (s.Owned ? "owned and shiny" : "shiny, not owned") : "owned";
}
