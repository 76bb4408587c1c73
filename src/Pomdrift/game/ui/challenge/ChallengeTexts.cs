using voskador.modules.localization;

namespace pomdrift.game.ui;

/// <summary>The localisation keys of the challenge screens.</summary>
public static class ChallengeTexts
{
    public const string DAILY_CHALLENGE = "DAILY CHALLENGE";
    public const string WIN_POMLET = "CHALLENGE WIN POMLET";
    /// <summary>{0}: the prize's gold.</summary>
    public const string WIN_GOLD = "CHALLENGE WIN GOLD";
    /// <summary>{0}: whole minutes to the next free try.</summary>
    public const string NEXT_TRY = "CHALLENGE NEXT TRY";
    /// <summary>{0}: a challenge level.</summary>
    public const string LEVEL = "CHALLENGE LVL";
    public const string GOAL = "CHALLENGE GOAL";
    public const string COMPLETE = "CHALLENGE COMPLETE END";
    public const string FAILED = "CHALLENGE FAILED END";
    public const string RETRY = "RETRY CHALLENGE";
    public const string WATCH_AN_AD = "WATCH AN AD";

    /// <summary>"LVL {0}" in the current language.</summary>
    public static string Level(int level) => Localization.Translation.Get(LEVEL, level);

    /// <summary>Shows or hides a level label with the badge it sits on, so that no empty badge stays behind.</summary>
    public static void ShowLevel(engine.ui.Text label, bool shown)
    {
        label.Object.SetActive(shown);
        label.Transform.Parent?.Object.SetActive(shown);
    }
}
