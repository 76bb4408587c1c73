using engine;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// The lucky wheel: eight slots round a wheel and a roll button. The player rolls, the arrows turn round the wheel
/// several times and stop on a slot, the slot blinks, and the execution yields the slot won: gold or a free capsule
/// draw. Where the arrows stop is decided before they start (<see cref="AngleValue"/>), either drawn at random or
/// preset with <see cref="ForceValue"/>; the wheel only shows it.
/// </summary>
/// <remarks>
/// The menu's lucky-spin button and the game end's spin button offer the wheel while
/// <c>Economy.IsLuckySpinAvailable</c>; they load it, may preset the result, then run <see cref="SpinAndStamp"/>,
/// which stamps the roll in the profile and saves it at once, and hand out the prize themselves. The back key is
/// held for the whole spin.
/// </remarks>
public class LuckySpin : SceneBehaviourScreen<LuckySpinPopup, LuckySpinSlot>
{
    public const string TAG = "LuckySpin";

    [NonSerialized] private readonly List<LuckySpinSlot> slots = PaintedSlots();

    [NonSerialized] private float angleValue;
    [NonSerialized] private LuckySpinSlot? value;

    /// <summary>The wheel as painted: its prizes in slot order, counter-clockwise from where the arrows rest.</summary>
    public static List<LuckySpinSlot> PaintedSlots() => new()
    {
        LuckySpinSlot.Gold(20), LuckySpinSlot.Gold(30), LuckySpinSlot.Gold(40), LuckySpinSlot.Capsule(),
        LuckySpinSlot.Gold(40), LuckySpinSlot.Gold(30), LuckySpinSlot.Gold(20), LuckySpinSlot.Gold(10),
    };

    /// <summary>The wheel's slots, counter-clockwise from the arrows' rest direction.</summary>
    public IReadOnlyList<LuckySpinSlot> Slots => slots;

    /// <summary>Degrees of each slot's sector: the circle shared by the slots, in whole degrees.</summary>
    public int SectorSize => 360 / slots.Count;

    /// <summary>Where the arrows stop, clockwise from their rest direction, before the whole turns are added.</summary>
    public float AngleValue => angleValue;

    /// <summary>The result of the next spin, preset or drawn; none between spins.</summary>
    public LuckySpinSlot? Value => value;

    public LuckySpinPopup? View => screenBehaviour;

    /// <summary>The slot under the arrows once they have turned clockwise by an angle in degrees.</summary>
    public int AngleToSlotIndex(float angle) => AngleToSlotIndex(angle, slots.Count);

    /// <summary>
    /// The slot under the arrows for a rotation in degrees, with <paramref name="slotCount"/> slots laid
    /// counter-clockwise: a whole number of turns reads as slot 0, and every angle gives a slot in range.
    /// </summary>
    public static int AngleToSlotIndex(float angle, int slotCount)
    {
        if (slotCount <= 0) return 0;
        if (!float.IsFinite(angle)) angle = 0f;
        int sector = 360 / slotCount;
        float turned = angle % 360f;
        if (turned < 0f) turned += 360f;
        float position = 360f - turned;
        if (position >= 360f) position = 0f;
        int index = (int)(position / sector);
        return Math.Clamp(index, 0, slotCount - 1);
    }

    /// <summary>Draws the result of the next spin: a uniform angle on the whole circle, and the slot under it.</summary>
    public void Randomize(int forceResult = -1)
    {
        _ = forceResult;
        angleValue = EngineRandom.Value * 360f;
        value = slots[AngleToSlotIndex(angleValue)];
    }

    /// <summary>Presets the next spin to stop in the middle of the slot at this index.</summary>
    public void ForceValue(int resultIndex)
    {
        if (resultIndex < 0 || resultIndex >= slots.Count)
        {
            Vosklogger.Error(TAG, $"No slot {resultIndex} on the wheel (it has {slots.Count}); the next spin is drawn at random");
            return;
        }
        value = slots[resultIndex];
        angleValue = 360f - (resultIndex + 0.5f) * SectorSize;
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.Object.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<LuckySpinSlot> ExecuteTaskWithResult()
    {
        BackButton.Block();
        try
        {
            if (value is null) Randomize();
            var view = screenBehaviour ?? throw new InvalidOperationException("the lucky wheel's scene has no popup");
            await view.Execute();
            return value!;
        }
        finally
        {
            // The next spin draws again unless it is preset again; the back key comes back whatever happened.
            value = null;
            BackButton.Unblock();
        }
    }

    /// <summary>
    /// Runs one spin and stamps it: the profile's last roll becomes now and the profile is saved at once, so that
    /// quitting before the prize is handed out (a capsule draw saves only later) cannot give a second spin. The one
    /// way the spin buttons roll the wheel; none is stamped when no spin ran.
    /// </summary>
    public async Task<LuckySpinSlot?> SpinAndStamp()
    {
        var slot = await ExecuteWithResult();
        if (slot is not null) StampRoll();
        return slot;
    }

    private static void StampRoll()
    {
        if (ProfileService.Profile is not { } profile)
        {
            Vosklogger.Error(TAG, "The lucky spin could not be stamped: the profile is not loaded");
            return;
        }
        profile.SetLuckySpinRolled();
        ProfileService.Save();
    }

    /// <summary>Debug harness, never called by the game: one random spin, its slot written to the log.</summary>
    public async Task Test()
    {
        Randomize();
        await LoadAsync();
        var slot = await ExecuteWithResult();
        Log.Info(slot?.ToString() ?? "Lucky spin : no spin");
    }
}
