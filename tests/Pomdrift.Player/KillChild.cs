using System.Text;
using engine;
using engine.tests;
using pomdrift.economy;
using pomdrift.game.screen;
using pomdrift.gatcha;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.testing;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.player;

/// <summary>
/// The kill run's child: the real game, headless, over the run's data folder, played through the game test driver
/// round the menu's gold flows (the calendar's prize, the free spin, a capsule draw, the next day) until the parent
/// kills it. It tells the parent on its standard output what loaded, what each profile save writes as it starts,
/// and when that save has ended, one line each, flushed at once.
/// </summary>
internal static class KillChild
{
    public const string Prefix = "@@ ";
    public const string Loaded = "LOADED ";
    public const string Saving = "SAVING ";
    public const string Saved = "SAVED";
    public const string SaveFailed = "SAVE FAILED";
    public const string Fresh = "FRESH";
    public const string Error = "ERROR ";
    public const string Fail = "FAIL ";
    public const string Ready = "READY";

    /// <summary>Gold the first round starts with: enough for a capsule in every cycle.</summary>
    public const int StartGold = 3000;

    // Each round's clock starts this far after the last one's, past every time the rounds before it saved.
    private const int DaysPerRound = 60;
    private const int MaxCycles = 50;

    private static readonly Stream Out = Console.OpenStandardOutput();
    private static readonly object OutLock = new();

    public static void Tell(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(Prefix + line + "\n");
        lock (OutLock)
        {
            Out.Write(bytes);
            Out.Flush();
        }
    }

    /// <summary>The profile as the parent compares it: its gold and the skins owned, shiny ones marked.</summary>
    public static string Describe(Profile? profile)
    {
        if (profile is null) return "none";
        var owned = new List<string>();
        foreach (var entry in profile.Skins)
            if (entry.IsOwned) owned.Add(entry.Skin.Id + (entry.IsShiny ? "*" : ""));
        owned.Sort(StringComparer.Ordinal);
        return "gold=" + profile.Gold + " skins=" + string.Join(",", owned);
    }

    /// <param name="check">only start, report what loaded and end</param>
    public static int Run(string folder, int seed, int round, bool check)
    {
        var start = GameDriver.DefaultNow.AddDays((double)round * DaysPerRound);
        string? writing = null;
        void OnLog(LogEntry e)
        {
            var m = e.Message;
            if (e.Type is LogType.Error or LogType.Exception) Tell(Error + FirstLine(m));
            if (m.EndsWith("Saving Profile...", StringComparison.Ordinal)) writing = Describe(ProfileService.Profile);
            else if (m.Contains("SAVING TO FILE ", StringComparison.Ordinal) && m.EndsWith(ProfileFileName, StringComparison.Ordinal)) Tell(Saving + writing);
            else if (m.EndsWith("Saving Profile... success", StringComparison.Ordinal)) Tell(Saved);
            else if (m.EndsWith("Saving Profile... error", StringComparison.Ordinal)) Tell(SaveFailed);
            else if (m.EndsWith("Loading profile... success", StringComparison.Ordinal)) Tell(Loaded + Describe(ProfileService.Profile));
            else if (m.EndsWith("Migration profile from 1.2.7... error", StringComparison.Ordinal)) Tell(Fresh);
        }
        try
        {
            using var d = new GameDriver(dataFolder: folder, notificationsAsked: true, localNow: start);
            if (round == 0 && !check)
            {
                var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
                var first = new ProfileSave { ftueStage = (int)FTUEStep.Over, gold = StartGold };
                if (!d.Run(saver.Save(ProfileService.SAVE_NAME, first))) throw new DriverException("the first profile could not be saved");
            }
            EngineRandom.InitState(seed);
            Log.MessageLogged += OnLog;
            try
            {
                d.Boot();
                d.WaitFor<MainMenu>();
                Tell(Ready);
                if (check) return 0;
                new Cycles(d, new Random(seed), start).Play();
                Tell(Fail + "no save was cut in " + MaxCycles + " cycles");
                return 3;
            }
            finally { Log.MessageLogged -= OnLog; }
        }
        catch (Exception e)
        {
            Tell(Fail + e.GetType().Name + ": " + FirstLine(e.Message));
            Console.Error.WriteLine(e);
            return 2;
        }
    }

    private static string ProfileFileName => ProfileService.SAVE_NAME + "." + FileSaver<ProfileSave>.DEFAULT_EXTENSION;

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    /// <summary>The menu's flows that earn or spend gold, one game day after another.</summary>
    private sealed class Cycles(GameDriver d, Random random, DateTime start)
    {
        public void Play()
        {
            var day = start;
            for (int cycle = 0; cycle < MaxCycles; cycle++)
            {
                Settle();
                Spin();
                Capsule();
                day = day.AddDays(1);
                d.SetClock(day);
                // A game played to its end, then a visit of the menu on the new day, which brings the calendar's next prize.
                d.Click("Play");
                d.WaitFor<GameScreen>();
                d.PlayAndGoHome();
                d.WaitFor<MainMenu>();
            }
        }

        // Takes whatever the menu shows on arrival (the calendar, its prize, the rainbow day) until its buttons show.
        private void Settle()
        {
            for (int frame = 0; frame < TestHost.DefaultFrames; frame++)
            {
                if (GameDriver.Running<GoldReward>() is { } gold)
                {
                    d.Host.RunSeconds(1f);
                    d.Click("OK");
                    d.RunUntil(() => gold.State != ScreenState.Executing, "the gold popup's close");
                }
                else if (GameDriver.Running<SkinRewardPopup>() is { } skin)
                {
                    d.Host.RunSeconds(2f);
                    d.Click("Ok");
                    d.RunUntil(() => skin.State != ScreenState.Executing, "the skin popup's close");
                }
                else if (GameDriver.Running<RainbowDayPopup>() is { } rainbow)
                {
                    d.Host.RunSeconds(0.5f);
                    d.Tap(Key.Escape);
                    d.RunUntil(() => rainbow.State != ScreenState.Executing, "the rainbow-day popup's close");
                }
                else if (GameDriver.Running<RewardCalendarPopup>() is not null && d.FindButton("Claim") is not null)
                {
                    d.Click("Claim");
                    d.RunUntil(() => GameDriver.Running<GoldReward>() is not null || GameDriver.Running<SkinRewardPopup>() is not null, "the calendar's prize");
                }
                else if (d.FindButton("Play") is not null) return;
                else d.Step();
            }
            throw new DriverException("the menu's buttons did not show; " + d.Describe());
        }

        private void Spin()
        {
            if (d.FindButton("Free spin") is null) return;
            var wheel = Screens.Get<LuckySpin>();
            wheel.ForceValue(random.Next(wheel.Slots.Count));
            d.Click("Free spin");
            d.WaitFor<LuckySpin>();
            d.Click("Spin!");
            var popup = Screens.Get<GoldReward>();
            d.RunUntil(() => popup.State == ScreenState.Executing, "the spin's prize", 900);
            bool capsule = popup.isGatcha;
            d.Host.RunSeconds(1f);
            d.Click("OK");
            if (capsule) Draw(d.WaitFor<Gatcha>());
            Settle();
        }

        private void Capsule()
        {
            if (!ProfileService.Profile!.CanSpendGold(Economy.GatchaGoldCost)) return;
            d.Click("Capsule");
            Draw(d.WaitFor<Gatcha>());
            Settle();
        }

        // One draw at the machine, then back to the menu.
        private void Draw(Gatcha machine)
        {
            d.DrawCapsule("Back");
            d.RunUntil(() => !machine.handleBlocked && !machine.isFree, "the machine ready again");
            d.Click("Back");
            d.WaitFor<MainMenu>();
        }
    }
}
