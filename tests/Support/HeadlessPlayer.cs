using System.Numerics;
using engine;
using engine.sdk;
using engine.tests;
using pomdrift.challenges;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.game.character;
using pomdrift.game.revive;
using pomdrift.game.screen;
using pomdrift.game.tubes;
using pomdrift.game.ui;
using pomdrift.gatcha;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.rainbowday.popup;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.settings;
using pomdrift.skins;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.testing;

/// <summary>
/// A player of the whole game, headless, for many games in a row through the pointer: the menu (its calendar, the
/// rainbow-day popup, the free spin, the capsule machine, the gallery with a purchase, the settings with a language
/// change), runs steered towards the widest gap below the creature, revives and the day's challenge now and then,
/// the game-end screen's actions, and quits and restarts of the program over the same data folder with the device
/// clock moved on. Its choices come from one seed. After every action it checks the profile against its
/// <see cref="ProfileLedger"/>, after every game the save on disk too, and that no error line was logged; the first
/// disagreement fails with a <see cref="LedgerException"/> or a <see cref="DriverException"/>.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    /// <summary>What the player did, for a summary.</summary>
    public sealed class Counters
    {
        public int Games, Restarts, Runs, Revives, ChallengeRuns, ChallengeWins, CapsuleDraws, CapsuleRetries, Purchases,
            LanguageChanges, CalendarClaims, Spins, CardGames, MissionClaims, ErrorLines, CoinsOutsideRuns;

        /// <summary>Each challenge's tries (a life in its level) and wins, by its id.</summary>
        public readonly SortedDictionary<string, (int Tries, int Wins)> Challenges = new(StringComparer.Ordinal);
    }

    /// <summary>How often the player takes each choice, as a chance between 0 and 1.</summary>
    public sealed class Habits
    {
        public double Revive = 0.5, Challenge = 0.5, ChallengeRetry = 0.5, Capsule = 0.5, CapsuleRetry = 0.5, Gallery = 0.15,
            SettingsVisit = 0.1, Restart = 0.12, GameEndAction = 0.8, Double = 0.25, Home = 0.5;

        /// <summary>Steers its best for the whole of every life, without tiring into the obstacles.</summary>
        public bool Tireless;
    }

    // Each start of the program comes this far after the last one's clock, give or take.
    private static readonly TimeSpan RestartGap = TimeSpan.FromHours(14);

    private readonly string folder;
    private readonly Random random;
    private readonly int seed;
    private readonly TextWriter? log;
    private DateTime clock;
    private int errorsSeen;
    private int pendingDouble;
    private int coins;
    private float topScore;
    private PomletGameCharacter? watched;
    private readonly Action onCoin;

    public GameDriver Game { get; private set; } = null!;
    public ProfileLedger Ledger { get; private set; } = null!;
    public Counters Stats { get; } = new();
    public Habits Choices { get; } = new();

    /// <summary>Called after every game with the number of games played so far.</summary>
    public event Action<int>? GameEnded;

    /// <summary>Called after every start of the program (the first included), before it boots.</summary>
    public event Action<GameDriver>? Started;

    private static Profile Profile => ProfileService.Profile ?? throw new DriverException("no profile is loaded");

    /// <param name="folder">the data folder, kept across the restarts (and not deleted)</param>
    /// <param name="fresh">a new device: the first-run flow; otherwise a returning player with gold and games behind it</param>
    public HeadlessPlayer(string folder, int seed, bool fresh, TextWriter? log = null)
    {
        this.folder = folder;
        this.seed = seed;
        this.log = log;
        random = new Random(seed);
        clock = GameDriver.DefaultNow;
        onCoin = OnCoin;
        Start(fresh ? null : new ProfileSave { ftueStage = (int)FTUEStep.Over, gold = 600, gamesPlayed = 12, bestScore = 40 });
    }

    private static EncryptedJsonFileSaver<ProfileSave> Saver => new() { Password = Settings.Get<ProfileSettings>().SavePassword };

    // ---------------------------------------------------------------- program starts

    private void Start(ProfileSave? first)
    {
        Game = new GameDriver(dataFolder: folder, notificationsAsked: first is not null || Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0, localNow: clock);
        errorsSeen = 0;
        if (first is not null && !Game.Run(Saver.Save(ProfileService.SAVE_NAME, first)))
            throw new DriverException("the returning player's profile could not be saved before the start");
        Screens.Get<GameScreen>().fixedEndlessSeed = seed;
        EngineRandom.InitState(seed + Stats.Restarts);
        Started?.Invoke(Game);
        Game.Boot();
        Game.RunUntil(() => ProfileService.Profile is not null && (GameDriver.Running<MainMenu>() is not null || GameDriver.Running<GameScreen>() is not null),
            "the menu or a first run's game after the start");
        if (Ledger is null) Ledger = ProfileLedger.From(Profile);
        else Ledger.Check(Profile, "the restart's load");
        CheckErrors("the start");
    }

    /// <summary>Quits the program through its own quit (which saves), then starts it again on the same data folder, later.</summary>
    public void Restart()
    {
        Application.Quit();
        AppRunner.Run(Game.Host, 600);
        if (Game.App is not { HasQuit: true }) throw new DriverException("the program did not quit; " + Game.Describe());
        CheckErrors("the quit");
        CheckDisk("the quit");
        clock = DeviceInfo.UtcNow + RestartGap + TimeSpan.FromMinutes(random.Next(-600, 600));
        Game.Dispose();
        Stats.Restarts++;
        Note("restart at " + clock.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Start(null);
    }

    public void Dispose()
    {
        Unwatch();
        Game?.Dispose();
    }

    // ---------------------------------------------------------------- the games

    /// <summary>Plays that many more games, each from wherever the last one left the player.</summary>
    public void Play(int games)
    {
        for (int i = 0; i < games; i++)
        {
            if (GameDriver.Running<GameScreen>() is null || GameDriver.Running<MainMenu>() is not null) AtMenu();
            PlayGame();
            AfterGame();
            CheckErrors("game " + (Stats.Games + 1));
            // The lines are checked: the driver need not keep them, or a long session's memory would be the driver's.
            lock (Game.Logs) Game.Logs.Clear();
            errorsSeen = 0;
            Stats.Games++;
            GameEnded?.Invoke(Stats.Games);
        }
    }

    /// <summary>Plays one game from its start to the game-end screen and counts it in the ledger.</summary>
    private void PlayGame()
    {
        var screen = Screens.Get<GameScreen>();
        Note("game " + (Stats.Games + 1) + " starts");
        // Each game its own column, the same ones for the same seed.
        screen.fixedEndlessSeed = seed * 7919 + Stats.Games;
        var creature = Game.WaitForStartup(4 * TestHost.DefaultFrames);
        if (Ledger.Stage == FTUEStep.NotStarted) Ledger.Reached(FTUEStep.IntroDone, "the first game started after the splash");
        Watch(creature);
        bool challenge = false;
        string? challengeId = null;
        // The day's challenge is offered while the creature idles at the start.
        var offer = Screens.Get<ChallengePregameScreen>();
        // Its Play shows once the offer has come in.
        Game.Host.RunUntil(() => offer.State == ScreenState.Executing && Game.FindButton("Play Button") is not null, 120);
        if (offer.State == ScreenState.Executing && random.NextDouble() < Choices.Challenge && Game.FindButton("Play Button") is not null
            && offer.buttonType != ChallengePregameScreen.ButtonType.Disabled)
        {
            if (offer.buttonType == ChallengePregameScreen.ButtonType.Ad) WatchNextAd();
            challengeId = Challenges.CurrentChallenge?.id;
            Game.Click("Play Button");
            challenge = true;
        }
        var end = Screens.Get<GameEndScreen>();
        var revive = Screens.Get<ReviveScreen>();
        var best = Screens.Get<BestScorePopup>();
        var result = Screens.Get<ChallengeEndGameScreen>();
        bool revived = false, resultTaken = false;
        topScore = 0f;
        int limit = 40 * TestHost.DefaultFrames;
        for (int frames = 0; end.State != ScreenState.Executing; frames++)
        {
            topScore = MathF.Max(topScore, screen.score);
            if (frames > limit) throw new DriverException("the game did not end in " + limit + " frames; " + Game.Describe());
            if (screen.Pomlet is { IsAlive: true } alive && screen.IsRunningLevel && (alive.IsPlaying || alive.MotionState == MotionState.Idle)
                && revive.State != ScreenState.Executing)
            {
                if (challenge && GameDriver.Running<ChallengeIngameScreen>() is null && alive.MotionState == MotionState.Idle)
                {
                    Game.Step();
                    continue;
                }
                Stats.Runs++;
                if (challenge)
                {
                    Stats.ChallengeRuns++;
                    if (challengeId is not null)
                    {
                        Stats.Challenges.TryGetValue(challengeId, out var counts);
                        Stats.Challenges[challengeId] = (counts.Tries + 1, counts.Wins);
                    }
                }
                Steer(screen);
                Note("  run ends at " + screen.Pomlet?.Position + " m, score " + screen.score + (challenge ? " (challenge)" : ""));
                continue;
            }
            if (revive.State == ScreenState.Executing)
            {
                Game.Host.RunSeconds(0.6f);
                if (revive.State != ScreenState.Executing) continue;
                if (!revived && random.NextDouble() < Choices.Revive && Game.FindButton("Revive") is { } yes)
                {
                    WatchNextAd();
                    Game.Click(yes);
                    revived = true;
                    Stats.Revives++;
                    Game.WaitFor<CountdownScreen>();
                    Game.RunUntil(() => screen.Pomlet is { IsPlaying: true } || screen.Pomlet is { IsAlive: false }, "the run to go on after the countdown");
                    CheckRevivedPlayable(screen);
                }
                else Game.Click("No thanks");
                continue;
            }
            if (best.State == ScreenState.Executing && Game.FindButton("OK") is { } ok)
            {
                Game.Host.RunSeconds(0.3f);
                if (Game.FindButton("OK") is { } still) Game.Click(still);
                continue;
            }
            if (result.State == ScreenState.Executing && !resultTaken)
            {
                resultTaken = true;
                if (result.success && challengeId is not null && Stats.Challenges.TryGetValue(challengeId, out var won))
                    Stats.Challenges[challengeId] = (won.Tries, won.Wins + 1);
                ChallengeResult(result);
                continue;
            }
            if (result.State != ScreenState.Executing) resultTaken = false;
            if (Popups("the game's end")) continue;
            Game.Step();
        }
        Unwatch();
        if (coins > 0) Ledger.Earn(coins * (Profile.HasGoldX2 ? 2 : 1), coins + " coins the creature took");
        coins = 0;
        // A challenge's score is no endless score; only the endless runs set the best.
        Ledger.Game(challenge ? null : (int)MathF.Floor(topScore), challenge ? "a challenge run" : "an endless run");
        // The first run's spin shows on the game-end screen once its games have moved it on.
        if (end.MainButton is { } main && main.Name.StartsWith("FTUE_Spin_", StringComparison.Ordinal)) Ledger.Reached(FTUEStep.FirstSpinAvailable, "the game-end screen offers the first run's spin");
        Game.RunUntil(() => end.View is { } v && v.Object.ActiveInHierarchy, "the game-end screen's view");
        Settle("the game-end screen");
        Check("game " + (Stats.Games + 1));
    }

    /// <summary>
    /// A revive brings the creature back where it can play on: alive at the countdown's end and for a second
    /// after it, not put into or just above something deadly.
    /// </summary>
    private void CheckRevivedPlayable(GameScreen screen)
    {
        var creature = screen.Pomlet!;
        float warpedTo = creature.Position;
        double until = Time.TimeSinceStart + 1.0;
        Game.RunUntil(() => !creature.IsAlive || Time.TimeSinceStart >= until, "a second after the revive", 600);
        if (!creature.IsAlive)
            throw new DriverException($"the revived creature died within a second of the countdown's end, at {creature.Position} m after coming back at {warpedTo} m; " + Game.Describe());
    }

    private void ChallengeResult(ChallengeEndGameScreen result)
    {
        Game.Host.RunSeconds(0.5f);
        if (result.success)
        {
            Stats.ChallengeWins++;
            // The prize shows in its popup; then the game-end screen follows.
            Game.RunUntil(() => GameDriver.Running<SkinRewardPopup>() is not null || GameDriver.Running<GoldReward>() is not null
                || GameDriver.Running<GameEndScreen>() is not null || result.State != ScreenState.Executing, "the challenge's prize", 1200);
            Popups("the challenge's prize", challengePrize: true);
            return;
        }
        if (result.canRetry && random.NextDouble() < Choices.ChallengeRetry && Game.FindButton("Retry Button") is not null)
        {
            // Each try counts a game of its own.
            Ledger.Game(null, "a challenge try lost and retried");
            if (!Challenges.CanTryChallengeFree) WatchNextAd();
            Game.Click("Retry Button");
            Game.RunUntil(() => result.State != ScreenState.Executing, "the retried challenge");
            return;
        }
        Game.RunUntil(() => result.State != ScreenState.Executing, "the challenge's result to time out", 2 * TestHost.DefaultFrames);
    }

    // ---------------------------------------------------------------- steering

    // Room for the coins and gates below as well as what stands in the way.
    private readonly RaycastHit[] hits = new RaycastHit[32];
    private Vector2 finger;
    private Vector2 lastFinger;
    private Vector3 lastPosition;
    private Vector2 signs = Vector2.One;
    private Vector2 correlation;
    private Vector2 target;
    // The creature shows a drag's travel only some frames later (the pointer's smoothing, then the physics steps):
    // the travel of the last frames, not shown yet, is counted where it will take the creature, or the steering
    // overshoots and swings about its target.
    private const int Unshown = 3;
    private readonly Vector2[] unshown = new Vector2[Unshown];

    /// <summary>
    /// One life of the creature: the finger down in the middle, then every few frames the gap below is read by
    /// casting straight down from points across the column (what blocks, and the lasers and flames that kill; what
    /// turns about the axis, where it will have turned to by the time the creature gets there), and the finger
    /// slides so as to carry the creature over the point with the longest free fall, preferring the near ones. The
    /// drag's travel moves the creature by the controls' sensitivity, a few frames later; which way each screen axis
    /// moves it is learnt from how it moved.
    /// </summary>
    private void Steer(GameScreen screen)
    {
        var t = Game;
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        var creature = screen.Pomlet!;
        var zone = engine.ui.UiSystem.Events.Raycast(new Vector2(w * 0.5f, h * 0.4f))?.GetComponent<PomletGameControls>();
        float sensitivity = zone?.sensivity ?? 16f;
        finger = new Vector2(0.5f, 0.4f);
        t.MovePointer(new Vector2(w * finger.X, h * finger.Y));
        t.Step();
        t.SetPointerDown(true);
        lastFinger = finger;
        lastPosition = creature.WorldPosition;
        target = new Vector2(creature.WorldPosition.X, creature.WorldPosition.Z);
        Array.Clear(unshown);
        // A first nudge starts the creature off.
        finger.X += 0.01f;
        int frame = 0;
        var revive = Screens.Get<ReviveScreen>();
        // A player tires: past a depth drawn for the life it misreads the gaps and steers into the obstacles.
        float tired = creature.Position + 40f + (float)random.NextDouble() * 260f;
        if (Choices.Tireless) tired = float.PositiveInfinity;
        float progress = creature.Position;
        int stillSince = 0, escapeUntil = 0;
        while (creature.IsAlive && screen.IsRunningLevel && revive.State != ScreenState.Executing && GameDriver.Running<ChallengeEndGameScreen>() is null)
        {
            if (log is not null && frame % 600 == 0) Note("    at " + creature.Position + " m, " + creature.MotionState + ", finger " + finger);
            // Resting on an obstacle: another point of the column, drawn, for a while.
            if (creature.Position > progress + 0.5f)
            {
                progress = creature.Position;
                stillSince = frame;
            }
            if (frame - stillSince > 90)
            {
                float a = (float)(random.NextDouble() * 2 * Math.PI);
                target = new Vector2(MathF.Cos(a), MathF.Sin(a)) * TubeLooks.Radius * 0.7f;
                escapeUntil = frame + 60;
                stillSince = frame;
            }
            if (creature.IsPlaying && frame % 4 == 0 && frame >= escapeUntil)
            {
                fallSpeed = creature.Speed;
                FindSpinners(screen, creature.WorldPosition);
                target = BestGap(creature.WorldPosition, worst: creature.Position >= tired);
            }
            var p = creature.WorldPosition;
            // Learn each axis's way from the last frame's travel against the creature's.
            var moved = new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z);
            var dragged = finger - lastFinger;
            correlation = correlation * 0.98f + dragged * moved;
            if (MathF.Abs(correlation.X) > 1e-5f) signs.X = MathF.Sign(correlation.X);
            if (MathF.Abs(correlation.Y) > 1e-5f) signs.Y = MathF.Sign(correlation.Y);
            lastPosition = p;
            lastFinger = finger;
            if (creature.MotionState == MotionState.Idle && finger.X < 0.62f) finger.X += 0.01f;
            else if (creature.IsPlaying)
            {
                var ahead = new Vector2(p.X, p.Z);
                for (int k = 0; k < Unshown; k++) ahead += unshown[k];
                var step = new Vector2((target.X - ahead.X) * signs.X, (target.Y - ahead.Y) * signs.Y) / sensitivity;
                float max = 0.012f;
                if (step.Length() > max) step = Vector2.Normalize(step) * max;
                finger += step;
                for (int k = Unshown - 1; k > 0; k--) unshown[k] = unshown[k - 1];
                unshown[0] = step * sensitivity * signs;
            }
            if (finger.X is < 0.06f or > 0.94f || finger.Y is < 0.1f or > 0.9f)
            {
                // Off the edge of the screen: lift the finger and put it down in the middle again.
                t.SetPointerDown(false);
                t.Step();
                finger = new Vector2(0.5f, 0.4f);
                lastFinger = finger;
                t.MovePointer(new Vector2(w * finger.X, h * finger.Y));
                t.Step();
                t.SetPointerDown(true);
            }
            t.MovePointer(new Vector2(w * finger.X, h * finger.Y));
            t.Step();
            topScore = MathF.Max(topScore, screen.score);
            frame++;
        }
        t.SetPointerDown(false);
        t.Step();
    }

    /// <summary>The point across the column (x, z) over which the fall is free the longest (or, misread, the shortest).</summary>
    private Vector2 BestGap(Vector3 at, bool worst)
    {
        float radius = TubeLooks.Radius * 0.75f;
        var best = new Vector2(at.X, at.Z);
        float bestScore = float.NegativeInfinity;
        const int n = 7;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var c = new Vector2(-radius + 2f * radius * i / (n - 1), -radius + 2f * radius * j / (n - 1));
                if (c.Length() > radius) continue;
                float free = FreeFall(new Vector3(c.X, at.Y - 0.8f, c.Y));
                float score = (worst ? -free : free) - 0.25f * Vector2.Distance(c, new Vector2(at.X, at.Z));
                if (score > bestScore)
                {
                    bestScore = score;
                    best = c;
                }
            }
        }
        return best;
    }

    private const float Reach = 40f;

    /// <summary>How far the creature falls free from a point; what turns about the axis is met where it will have turned to.</summary>
    private float FreeFall(Vector3 from)
    {
        float nearest = Reach;
        int count = Sweep(from);
        for (int i = 0; i < count; i++)
            if (InTheWay(hits[i]) && SpinnerOf(hits[i]) < 0) nearest = MathF.Min(nearest, hits[i].Distance);
        for (int k = 0; k < spinners.Count; k++)
        {
            var (_, depth, speed) = spinners[k];
            // By the time the creature falls to it, the spinner has turned on: look where the point is in its frame now.
            float t = fallSpeed > 1f ? MathF.Max(from.Y - depth, 0f) / fallSpeed : 0f;
            var turned = Vector3.Transform(new Vector3(from.X, 0f, from.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -speed * t));
            count = Sweep(new Vector3(turned.X, from.Y, turned.Z));
            for (int i = 0; i < count; i++)
                if (InTheWay(hits[i]) && SpinnerOf(hits[i]) == k) nearest = MathF.Min(nearest, hits[i].Distance);
        }
        return nearest;
    }

    private int Sweep(Vector3 from)
    {
        // Swept as wide as the creature with its bones (a thin ray finds gaps it cannot pass). Triggers too: a laser
        // or a flame is a trigger the creature dies in, not one it falls through.
        const float body = 0.95f;
        return Physics.SphereCastNonAlloc(from, body, -Vector3.UnitY, hits, Reach, triggers: TriggerMode.Report);
    }

    // The creature's own bodies are not in the way, nor are the triggers that do not kill; everything that does not move is.
    private static bool InTheWay(in RaycastHit hit) =>
        hit.Rigidbody is not { IsKinematic: false } && (hit.Collider is not { IsTrigger: true } || Deadly(hit.Tag));

    // A coin, an avoided-obstacle gate or the ice's chill is no end of the fall; every other tagged trigger kills.
    private static bool Deadly(string? tag) => ColliderTagUtils.ToColliderTag(tag) is not (ColliderTag.None or ColliderTag.Ice);

    // What turns about the column's axis below (a chainsaw's bar, a spiral, a sweeping laser, the saws' arms): the
    // turning part, its height and its turn about +Y in radians a second, read afresh at every look.
    private readonly List<HelixRotation> spinnerParts = new();
    private readonly List<(Transform turning, float depth, float speed)> spinners = new();
    private float fallSpeed;

    private void FindSpinners(GameScreen screen, Vector3 at)
    {
        spinners.Clear();
        if (screen.levelManager?.Controller is not { } levels) return;
        levels.Object.GetComponentsInChildren(spinnerParts);
        foreach (var part in spinnerParts)
        {
            var pivot = part.Transform;
            // A saw disc turning in its own plane, off the axis, keeps its shape.
            if (new Vector2(pivot.Position.X, pivot.Position.Z).Length() > 0.3f) continue;
            if (pivot.Position.Y > at.Y || pivot.Position.Y < at.Y - Reach - 5f) continue;
            float speed = part.PivotSpeed * MathF.PI / 180f * Vector3.Dot(pivot.Forward, Vector3.UnitY);
            if (speed != 0f) spinners.Add((pivot, pivot.Position.Y, speed));
            if (part.HelixSpeed != 0f && pivot.ChildCount > 0)
            {
                // The helix turns on its own as well as with its pivot.
                var helix = pivot.GetChild(0);
                spinners.Add((helix, pivot.Position.Y, speed + part.HelixSpeed * MathF.PI / 180f * Vector3.Dot(helix.Forward, Vector3.UnitY)));
            }
        }
    }

    /// <summary>The spinner the hit collider turns with (its nearest turning ancestor), or -1 for one that stands still.</summary>
    private int SpinnerOf(in RaycastHit hit)
    {
        if (spinners.Count == 0 || hit.Object is not { } o) return -1;
        for (var t = o.Transform; t is not null; t = t.Parent)
            for (int k = 0; k < spinners.Count; k++)
                if (ReferenceEquals(spinners[k].turning, t)) return k;
        return -1;
    }

    private void Watch(PomletGameCharacter creature)
    {
        if (ReferenceEquals(watched, creature)) return;
        Unwatch();
        watched = creature;
        creature.OnCollectCoin += onCoin;
    }

    private void Unwatch()
    {
        if (watched is not null) watched.OnCollectCoin -= onCoin;
        watched = null;
    }

    // The game pays a coin during a level run only; one touched outside it (a dead body's bounce, the revive's
    // climb) is counted apart and pays nothing.
    private void OnCoin()
    {
        if (Screens.Get<GameScreen>().IsRunningLevel) coins++;
        else
        {
            Stats.CoinsOutsideRuns++;
            Note("  a coin touched outside the level run, the creature " + watched?.State + ", " + watched?.MotionState);
        }
    }

    // ---------------------------------------------------------------- after the game

    /// <summary>At the game-end screen: perhaps one of its actions, then Play, Home or the capsule machine.</summary>
    private void AfterGame()
    {
        var end = Screens.Get<GameEndScreen>();
        for (int actions = 0; actions < 4; actions++)
        {
            Game.RunUntil(() => end.State == ScreenState.Executing && (end.MainButton is null || Game.FindButton(end.MainButton.Name) is not null || Game.FindButton("Play") is not null),
                "the game-end screen's buttons");
            Game.Host.RunSeconds(0.3f);
            var button = PickAction(end);
            if (button is null) break;
            string name = button.Name;
            Note("  game-end action " + name);
            if (!GameEndAction(end, name)) return;
        }
        CheckDisk("game " + (Stats.Games + 1));
        if (Game.FindButton("Home") is not null && random.NextDouble() < Choices.Home)
        {
            Game.Click("Home");
            Game.WaitFor<MainMenu>();
            return;
        }
        Game.Click("Play");
        Game.RunUntil(() => end.State != ScreenState.Executing, "the next game");
    }

    private GameEndButton? PickAction(GameEndScreen end)
    {
        foreach (var b in new[] { end.MainButton, end.SecondaryButton })
        {
            if (b is null || Game.FindButton(b.Name) is null) continue;
            // The first run's buttons must be pressed; the others only sometimes.
            if (b.Name.StartsWith("FTUE_", StringComparison.Ordinal)) return b;
            if (!IsAction(b.Name) || random.NextDouble() >= Choices.GameEndAction) continue;
            if (b.Name.StartsWith("Gatcha", StringComparison.Ordinal) && random.NextDouble() >= Choices.Capsule) continue;
            return b;
        }
        return null;
    }

    private static bool IsAction(string name) => name.StartsWith("Spin_", StringComparison.Ordinal) || name == "LuckyCards"
        || name.StartsWith("ClaimMission_", StringComparison.Ordinal) || name.StartsWith("Gatcha", StringComparison.Ordinal);

    /// <summary>Presses a game-end button and plays its flow; false when it left the game-end screen (for the capsule machine).</summary>
    private bool GameEndAction(GameEndScreen end, string name)
    {
        string what = "the game-end button " + name;
        if (name.StartsWith("Spin_", StringComparison.Ordinal) || name.StartsWith("FTUE_Spin_", StringComparison.Ordinal))
        {
            Game.Click(name);
            Game.WaitFor<LuckySpin>();
            SpinWheel(what);
            if (name.StartsWith("FTUE_", StringComparison.Ordinal)) Ledger.Reached(FTUEStep.FirstGatchaAvailable, "the first run's spin was spun");
            if (GameDriver.Running<Gatcha>() is not null || end.State != ScreenState.Executing && !Game.Host.RunUntil(() => end.State == ScreenState.Executing, 300))
                return LeaveForMachine(what);
        }
        else if (name == "LuckyCards")
        {
            WatchNextAd();
            Game.Click(name);
            Game.RunUntil(() => GameDriver.Running<LuckyCards>() is not null || end.State == ScreenState.Executing && Game.FindButton(name) is null, "the lucky cards", 1200);
            if (GameDriver.Running<LuckyCards>() is not null) LuckyCardsGame(what);
        }
        else if (name.StartsWith("ClaimMission_", StringComparison.Ordinal))
        {
            Game.Click(name);
            Stats.MissionClaims++;
            Game.RunUntil(() => GameDriver.Running<GoldReward>() is not null, "the mission's gold", 1200);
            Settle(what);
        }
        else if (name.StartsWith("Gatcha", StringComparison.Ordinal) || name.StartsWith("FTUE_Gatcha_", StringComparison.Ordinal))
        {
            Game.Click(name);
            if (name.StartsWith("FTUE_", StringComparison.Ordinal)) Ledger.Reached(FTUEStep.Over, "the first run's capsule was pressed");
            return LeaveForMachine(what);
        }
        Game.RunUntil(() => end.State == ScreenState.Executing, "the game-end screen again after " + what, 2 * TestHost.DefaultFrames);
        Check(what);
        return true;
    }

    private bool LeaveForMachine(string what)
    {
        var machine = Game.WaitFor<Gatcha>(2 * TestHost.DefaultFrames);
        DrawAtMachine(machine, what);
        CheckDisk(what);
        return false;
    }

    // ---------------------------------------------------------------- the menu

    /// <summary>The menu until its Play is pressed: whatever it shows on arrival, then a few of its places.</summary>
    private void AtMenu()
    {
        Game.WaitFor<MainMenu>(2 * TestHost.DefaultFrames);
        Settle("the menu");
        Check("the menu's arrival");
        if (random.NextDouble() < Choices.Restart && Stats.Games > 0)
        {
            Restart();
            Game.WaitFor<MainMenu>();
            Settle("the menu after the restart");
        }
        if (Game.FindButton("Free spin") is not null)
        {
            Game.Click("Free spin");
            Game.WaitFor<LuckySpin>();
            SpinWheel("the menu's free spin");
            if (GameDriver.Running<Gatcha>() is { } free || Game.Host.RunUntil(() => GameDriver.Running<Gatcha>() is not null, 120))
                DrawAtMachine(Screens.Get<Gatcha>(), "the spin's capsule");
            Settle("the menu after the spin");
            Check("the menu's free spin");
        }
        if (Profile.CanSpendGold(Economy.GatchaGoldCost) && random.NextDouble() < Choices.Capsule && Game.FindButton("Capsule") is not null)
        {
            Game.Click("Capsule");
            DrawAtMachine(Game.WaitFor<Gatcha>(), "the menu's capsule");
            Settle("the menu after the capsule");
        }
        if (random.NextDouble() < Choices.Gallery) VisitGallery();
        if (random.NextDouble() < Choices.SettingsVisit) ChangeLanguage();
        Game.Click("Play");
        Game.WaitFor<GameScreen>();
    }

    /// <summary>Takes whatever popup is running (gold, a skin, the rainbow day, the calendar, a best score) until none is left.</summary>
    private void Settle(string where)
    {
        Note("  settle at " + where);
        for (int frame = 0; frame < 120; frame++)
        {
            if (Popups(where)) frame = 0;
            else Game.Step();
        }
    }

    /// <summary>Handles one running popup, if any; true when it did.</summary>
    private bool Popups(string where, bool challengePrize = false, Gatcha? machine = null)
    {
        if (GameDriver.Running<GoldReward>() is { } gold)
        {
            GoldPopup(gold, where);
            return true;
        }
        if (GameDriver.Running<SkinRewardPopup>() is { } skin && machine is null)
        {
            var drawn = skin.skin ?? throw new DriverException("a skin popup without a skin at " + where);
            Game.Host.RunSeconds(2f);
            Ledger.Own(drawn.Id, challengePrize || Profile[drawn]!.IsShiny, challengePrize ? "the challenge's prize" : "a skin popup at " + where);
            Game.RunUntil(() => Game.FindButton("Ok") is not null || Game.FindButton("Back") is not null, "the skin popup's way out");
            Game.Click(Game.FindButton("Ok") is not null ? "Ok" : "Back");
            Game.RunUntil(() => skin.State != ScreenState.Executing, "the skin popup's close");
            return true;
        }
        if (GameDriver.Running<RainbowDayPopup>() is { } rainbow)
        {
            Game.Host.RunSeconds(0.5f);
            Game.Tap(Key.Escape);
            Game.RunUntil(() => rainbow.State != ScreenState.Executing, "the rainbow-day popup's close");
            return true;
        }
        if (GameDriver.Running<RewardCalendarPopup>() is { } calendar)
        {
            Game.Host.RunSeconds(0.5f);
            if (Game.FindButton("Claim") is not null)
            {
                Stats.CalendarClaims++;
                Game.Click("Claim");
                Game.RunUntil(() => GameDriver.Running<GoldReward>() is not null || GameDriver.Running<SkinRewardPopup>() is not null, "the calendar's prize");
            }
            else
            {
                Game.Tap(Key.Escape);
                Game.RunUntil(() => calendar.State != ScreenState.Executing, "the calendar's close");
            }
            return true;
        }
        if (GameDriver.Running<BestScorePopup>() is not null && Game.FindButton("OK") is not null)
        {
            Game.Click("OK");
            return true;
        }
        return false;
    }

    /// <summary>A gold popup: its amount is the gold it gives (a doubled one's, the half not given yet); doubled sometimes.</summary>
    private void GoldPopup(GoldReward gold, string where)
    {
        Game.Host.RunSeconds(1f);
        if (!gold.isGatcha)
        {
            int amount = gold.value;
            if (pendingDouble > 0 && amount == 2 * pendingDouble) amount = pendingDouble;
            pendingDouble = 0;
            Ledger.Earn(amount, "a gold popup at " + where);
        }
        VisibleButton? twice = null;
        foreach (var b in Game.VisibleButtons())
            if (b.Label.StartsWith("Double", StringComparison.Ordinal)) twice = b;
        if (gold.canDouble && twice is not null && random.NextDouble() < Choices.Double)
        {
            pendingDouble = gold.value;
            WatchNextAd();
            Game.Click(twice);
            // The advertisement, then the doubled popup.
            Game.RunUntil(() => gold.State != ScreenState.Executing, "the gold popup's close for its doubling");
            if (!Game.Host.RunUntil(() => gold.State == ScreenState.Executing, 1200))
                throw new DriverException("the doubled gold popup did not show after the watched advertisement; " + Game.Describe());
            return;
        }
        else Game.Click("OK");
        Game.RunUntil(() => gold.State != ScreenState.Executing, "the gold popup's close");
        Game.Step(2);
    }

    /// <summary>The lucky wheel: spun, and its prize taken (a gold popup, or the capsule it leaves for).</summary>
    private void SpinWheel(string what)
    {
        Stats.Spins++;
        Game.Click("Spin!");
        var popup = Screens.Get<GoldReward>();
        Game.RunUntil(() => popup.State == ScreenState.Executing, "the spin's prize", 900);
        bool capsule = popup.isGatcha;
        GoldPopup(popup, what);
        if (!capsule) Settle(what);
    }

    private void LuckyCardsGame(string what)
    {
        Stats.CardGames++;
        var cards = Screens.Get<LuckyCards>();
        Game.Host.RunSeconds(1f);
        Game.Click("Card " + random.Next(3));
        Game.RunUntil(() => GameDriver.Running<GoldReward>() is not null, "the lucky cards' gold", 1200);
        Settle(what);
        Game.RunUntil(() => cards.State != ScreenState.Executing, "the lucky cards' close");
    }

    /// <summary>At the capsule machine: a draw (paid or free), perhaps retried, then back to the menu.</summary>
    private void DrawAtMachine(Gatcha machine, string what)
    {
        Game.RunUntil(() => machine.State == ScreenState.Executing && Game.PriceButton() is not null, "the machine's price button");
        if (!machine.isFree && !Profile.CanSpendGold(Economy.GatchaGoldCost))
        {
            Game.Click("Back");
            Game.WaitFor<MainMenu>();
            return;
        }
        bool retried = false;
        var popup = Screens.Get<SkinRewardPopup>();
        PomletSkin? previous = null;
        ProfileLedger.SkinState before = default;
        while (true)
        {
            bool paid = !machine.isFree;
            var skin = Game.PourAndOpen();
            Stats.CapsuleDraws++;
            Game.RunUntil(() => popup.State == ScreenState.Executing, "the capsule's skin popup");
            if (previous is not null) Ledger.Restore(previous.Id, before, "the retry took the last draw back");
            if (paid) Ledger.Spend(Economy.GatchaGoldCost, "a capsule at " + what);
            previous = skin;
            before = Ledger.Skin(skin.Id);
            Ledger.Own(skin.Id, Profile[skin]!.IsShiny, "the capsule's draw");
            Game.Host.RunSeconds(2f);
            Game.RunUntil(() => Game.FindButton("Ok") is not null || Game.FindButton("Back") is not null, "the capsule popup's way out");
            string? again = Game.FindButton("Try Again Free") is not null ? "Try Again Free" : Game.FindButton("Try Again") is not null ? "Try Again" : null;
            if (again is not null && !retried && random.NextDouble() < Choices.CapsuleRetry)
            {
                retried = true;
                Stats.CapsuleRetries++;
                if (again == "Try Again") WatchNextAd();
                Game.Click(again);
                Game.RunUntil(() => popup.State != ScreenState.Executing && machine.isFree && !machine.handleBlocked, "the retry's free draw");
                continue;
            }
            break;
        }
        if (Game.FindButton("Ok") is not null)
        {
            // The first run's draw has one way out, to the menu.
            Game.Click("Ok");
        }
        else
        {
            Game.Click("Back");
            Game.RunUntil(() => !machine.handleBlocked && !machine.isFree, "the machine ready again");
            Game.Click("Back");
        }
        Game.WaitFor<MainMenu>();
        Settle("the menu after the machine");
        Check(what);
    }

    /// <summary>The gallery: flicks along the first row of skins; the first one for sale that the gold pays is bought.</summary>
    private void VisitGallery()
    {
        Game.Click("Pomlets");
        var gallery = Game.WaitFor<Gallery>();
        var items = gallery.View!.itemsController!;
        Game.RunUntil(() => items.scrollingEnabled, "the gallery's carousel");
        Game.Host.RunSeconds(0.5f);
        var middle = new Vector2(Game.Host.Backend.ScreenWidth * 0.5f, Game.Host.Backend.ScreenHeight * 0.52f);
        for (int flick = 0; flick < items.ThemeItems.Count; flick++)
        {
            if (gallery.FocusedSkin is { } skin && !skin.IsOwned() && skin.GoldValue > 0 && Profile.CanSpendGold(skin.GoldValue)
                && Game.FindButton("Buy Button") is not null)
            {
                int price = skin.GoldValue;
                Game.Click("Buy Button");
                var popup = Screens.Get<SkinRewardPopup>();
                Game.RunUntil(() => popup.State == ScreenState.Executing, "the purchase's popup");
                Stats.Purchases++;
                Ledger.Spend(price, "bought " + skin.Id);
                Ledger.Own(skin.Id, true, "the purchase");
                Game.Host.RunSeconds(1.5f);
                Game.Click("Back");
                Game.RunUntil(() => gallery.State == ScreenState.Executing && gallery.View!.Object.ActiveSelf, "the gallery again");
                Check("the purchase of " + skin.Id);
                break;
            }
            // A quick flick to the left brings the next skin.
            Game.MovePointer(middle);
            Game.Step();
            Game.SetPointerDown(true);
            Game.Step();
            for (int i = 1; i <= 5; i++)
            {
                Game.MovePointer(middle - new Vector2(10f * i, 0f));
                Game.Step();
            }
            Game.SetPointerDown(false);
            Game.Step();
            Game.RunUntil(() => !items.isInInertia, "the carousel to stop", 600);
            Game.Host.RunSeconds(0.6f);
        }
        Game.Host.RunSeconds(0.3f);
        Game.Click("Back");
        Game.WaitFor<MainMenu>();
        Settle("the menu after the gallery");
        Check("the gallery");
    }

    /// <summary>The settings: the language button pressed once (the texts change), then round to English again.</summary>
    private void ChangeLanguage()
    {
        Game.Click("Settings Button");
        var settings = Game.WaitFor<SettingsMenu>();
        Game.Host.RunSeconds(0.4f);
        var view = settings.View!;
        var button = view.languageButton!.GetComponent<engine.ui.RectTransform>()!;
        var game = Settings.Get<GameSettings>();
        var before = game.Language;
        var texts = Game.VisibleTexts();
        Game.Click(button);
        Game.Step(2);
        if (game.Language == before) throw new DriverException("the language button left the language at " + before + "; " + Game.Describe());
        var after = Game.VisibleTexts();
        if (after.SequenceEqual(texts)) throw new DriverException("the settings' texts did not change with the language " + game.Language + "; " + Game.Describe());
        Stats.LanguageChanges++;
        for (int press = 0; press < 20 && game.Language != GameSettings.GameLanguage.eng; press++)
        {
            Game.Click(button);
            Game.Step(2);
        }
        if (game.Language != GameSettings.GameLanguage.eng) throw new DriverException("the language button never came back to English");
        Game.Click(view.backButton!.GetComponent<engine.ui.RectTransform>()!);
        Game.WaitFor<MainMenu>();
        Settle("the menu after the settings");
        Check("the settings");
    }

    // ---------------------------------------------------------------- checks

    private static void WatchNextAd() => ((AdsStandIn)PlatformSdks.Ads).ScriptRewardedShow(RewardedShowOutcome.Finish);

    /// <summary>The profile in memory against the ledger, and no new error line.</summary>
    private void Check(string after)
    {
        CheckErrors(after);
        Ledger.Check(Profile, after);
    }

    /// <summary>The profile's save on disk against the ledger, once the saves in flight have ended.</summary>
    private void CheckDisk(string after)
    {
        LedgerException? last = null;
        for (int attempt = 0; attempt < 30; attempt++)
        {
            var (ok, save) = Game.Run(Saver.Load(ProfileService.SAVE_NAME));
            if (!ok) throw new DriverException("the profile on disk could not be read after " + after);
            try
            {
                Ledger.Check(save, after);
                return;
            }
            catch (LedgerException e) { last = e; }
            Game.Step(10);
        }
        throw last!;
    }

    private void CheckErrors(string after)
    {
        var lines = new List<string>();
        foreach (var e in Game.Errors) lines.Add(e.Message);
        if (lines.Count <= errorsSeen) return;
        Stats.ErrorLines += lines.Count - errorsSeen;
        var fresh = lines.GetRange(errorsSeen, lines.Count - errorsSeen);
        errorsSeen = lines.Count;
        throw new DriverException("error lines logged by " + after + ": " + string.Join(" || ", fresh));
    }

    private void Note(string line) => log?.WriteLine(line);
}
