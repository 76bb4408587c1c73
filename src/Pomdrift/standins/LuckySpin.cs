using System.Globalization;
using engine;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// Stand-in for the lucky-spin wheel, until the wheel lives in luckyspin/: no wheel on screen, a spin ends a frame
/// later on the slot preset with <see cref="ForceValue"/> (the profile's debug button, the first-run spin) or on a
/// random one of the painted slots.
/// </summary>
public class LuckySpin : ScreenModel<LuckySpinSlot>
{
    [NonSerialized] private readonly List<LuckySpinSlot> slots = new()
    {
        LuckySpinSlot.Gold(20), LuckySpinSlot.Gold(30), LuckySpinSlot.Gold(40), LuckySpinSlot.Capsule(),
        LuckySpinSlot.Gold(40), LuckySpinSlot.Gold(30), LuckySpinSlot.Gold(20), LuckySpinSlot.Gold(10),
    };

    [NonSerialized] private bool loaded;

    public int? ForcedValue { get; private set; }

    public IReadOnlyList<LuckySpinSlot> Slots => slots;

    public override bool IsLoaded => loaded;

    public void ForceValue(int resultIndex) => ForcedValue = resultIndex;

    protected override Task LoadTask()
    {
        loaded = true;
        return Task.CompletedTask;
    }

    protected override Task UnloadTask()
    {
        loaded = false;
        return Task.CompletedTask;
    }

    protected override async Task<LuckySpinSlot> ExecuteTaskWithResult()
    {
        int index = ForcedValue is { } forced && forced >= 0 && forced < slots.Count ? forced : EngineRandom.Range(0, slots.Count);
        ForcedValue = null;
        StandInJournal.Add("luckyspin " + index.ToString(CultureInfo.InvariantCulture));
        await Wait.NextFrame();
        return slots[index];
    }

    /// <summary>One spin, stamped in the profile and saved at once.</summary>
    public async Task<LuckySpinSlot?> SpinAndStamp()
    {
        var slot = await ExecuteWithResult();
        if (slot is not null && ProfileService.Profile is { } profile)
        {
            profile.SetLuckySpinRolled();
            ProfileService.Save();
        }
        return slot;
    }
}

/// <summary>Stand-in for one slot of the lucky wheel: gold, or a free capsule draw.</summary>
public class LuckySpinSlot : Model
{
    public bool gatcha;
    public int value;

    public static LuckySpinSlot Gold(int value) => new() { value = value };

    public static LuckySpinSlot Capsule() => new() { gatcha = true };

    public override string ToString() =>
        "Lucky spin slot : " + (gatcha ? "GATCHA" : value.ToString(CultureInfo.InvariantCulture) + "G");
}
