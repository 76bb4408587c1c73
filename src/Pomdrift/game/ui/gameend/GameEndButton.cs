using engine;
using engine.ui;
using pomdrift.economy;
using pomdrift.missions;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// One action button that the game-end screen may offer, as designers configure it: when it is available, how it
/// ranks, which buttons may stand beside it, how it looks (its two templates, colours, icon and effects), what it
/// says (its content provider) and what a press does (its click behaviour; without one it only informs).
/// </summary>
public class GameEndButton : ScriptableModel
{
    /// <summary>Conditions a button needs, all of them; the values are those of the stored assets.</summary>
    [Flags]
    public enum AvailabilityCondition
    {
        None = 0,
        MissionInProgress = 0x1,
        MissionComplete = 0x2,
        MissionCanForceRenew = 0x4,
        MissionUnavailable = 0x20,
        MissionSwitchAvailable = 0x40,
        GatchaAvaiable = 0x400,
        GatchaUnavailable = 0x800,
        LuckySpinAvaiable = 0x8000,
        LuckySpinUnavailable = 0x10000,
        LuckyCardsAvaiable = 0x100000,
        LuckyCardsUnavailable = 0x200000,
        IsRainbowDay = 0x2000000,
        IsFTUESpin = 0x40000000,
        IsFTUEGatcha = unchecked((int)0x80000000),
    }

    [Flags]
    public enum FX
    {
        None = 0,
        Glow = 1,
        Shake = 2,
        Rainbow = 4,
    }

    /// <summary>What the availability test asks of the game; the live answers come from <see cref="Live"/>.</summary>
    public interface IConditions
    {
        FTUEStep Stage { get; }
        bool MissionInProgress { get; }
        bool CanClaimMission { get; }
        bool CanForceRenewMission { get; }
        bool CanSwitchMission { get; }
        bool CanPayGatcha { get; }
        bool IsLuckySpinAvailable { get; }
        bool IsLuckyCardsAdAvailable { get; }
        bool IsRainbowDay { get; }
    }

    /// <summary>The tests in the order they run; the first that fails ends the test.</summary>
    [ProcessWide("a fixed table of the conditions, the same for every host")]
    private static readonly (AvailabilityCondition flag, Func<IConditions, bool> holds)[] Tests =
    {
        (AvailabilityCondition.IsFTUESpin, c => c.Stage == FTUEStep.FirstSpinAvailable),
        (AvailabilityCondition.IsFTUEGatcha, c => c.Stage == FTUEStep.FirstGatchaAvailable),
        (AvailabilityCondition.MissionInProgress, c => c.MissionInProgress),
        (AvailabilityCondition.MissionComplete, c => c.CanClaimMission),
        (AvailabilityCondition.MissionCanForceRenew, c => c.CanForceRenewMission),
        (AvailabilityCondition.MissionUnavailable, c => !c.MissionInProgress),
        (AvailabilityCondition.MissionSwitchAvailable, c => c.CanSwitchMission),
        (AvailabilityCondition.GatchaAvaiable, c => c.CanPayGatcha),
        (AvailabilityCondition.GatchaUnavailable, c => !c.CanPayGatcha),
        (AvailabilityCondition.LuckySpinAvaiable, c => c.IsLuckySpinAvailable),
        (AvailabilityCondition.LuckySpinUnavailable, c => !c.IsLuckySpinAvailable),
        (AvailabilityCondition.LuckyCardsAvaiable, c => c.IsLuckyCardsAdAvailable),
        (AvailabilityCondition.LuckyCardsUnavailable, c => !c.IsLuckyCardsAdAvailable),
        (AvailabilityCondition.IsRainbowDay, c => c.IsRainbowDay),
    };

    public bool isForceClickButton;
    public int priority;
    public AvailabilityCondition availabilityCondition;
    public List<GameEndButton> secondaryButtons = new();
    public GameEndButtonBehaviour? bigTemplate;
    public GameEndButtonBehaviour? litteTemplate;
    public Color mainColor = Color.White;
    public Color secondaryColor = Color.White;
    public Color teriaryColor = Color.White;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    public Sprite? icon;
    public FX fx;
    [Polymorphic] public ContentProvider? contentProvider;
    [Polymorphic] public ClickBehaviour? behaviour;

    public ContentProvider? ContentProvider => contentProvider;

    public ClickBehaviour? Behaviour => behaviour;

    /// <summary>Every condition set in <see cref="availabilityCondition"/> holds now; a button without any always is.</summary>
    public bool IsAvailable => Holds(availabilityCondition, Live);

    /// <summary>The conditions of the running game: the missions service, the economy, the profile's first-run stage.</summary>
    [field: ProcessWide("holds nothing: every answer is read from the running services")]
    public static IConditions Live { get; } = new LiveConditions();

    /// <summary>Whether every condition of <paramref name="flags"/> holds, tested in the fixed order and stopping at the first that fails.</summary>
    public static bool Holds(AvailabilityCondition flags, IConditions conditions)
    {
        foreach (var (flag, holds) in Tests)
            if ((flags & flag) != 0 && !holds(conditions)) return false;
        return true;
    }

    public override string ToString() => Name;

    private sealed class LiveConditions : IConditions
    {
        // A profile that is not loaded yet reads as the first stage: no first-run button shows by mistake.
        public FTUEStep Stage => ProfileService.Profile?.FTUEStage ?? FTUEStep.NotStarted;
        public bool MissionInProgress => Services.Get<Missions>().MissionInProgress;
        public bool CanClaimMission => Services.Get<Missions>().CanClaimMission;
        public bool CanForceRenewMission => Services.Get<Missions>().CanForceRenewMission;
        public bool CanSwitchMission => Services.Get<Missions>().CanSwitchMission;
        public bool CanPayGatcha => ProfileService.Profile is not null && Economy.GatchaCost.CanPay();
        public bool IsLuckySpinAvailable => ProfileService.Profile is not null && Economy.IsLuckySpinAvailable;
        public bool IsLuckyCardsAdAvailable => Economy.LuckyCardsEndGameAd is { IsAvailable: true };
        public bool IsRainbowDay => Economy.IsRainbowDay;
    }
}
