using System.Collections;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// The wheel's motion: the slots chase round while it waits; a spin turns the arrows clockwise through whole turns
/// along the rotation curve to the decided angle, ticking and popping each slot it passes, with the tick falling
/// in pitch as the wheel slows; then the won slot blinks under its glow.
/// </summary>
public class LuckySpinAnimation : ModelBehaviour<LuckySpin>
{
    public const float SlotScale = 0.5f;
    public const float PulseScale = 0.6f;
    public const float ClickRestartAfter = 0.03f;

    /// <summary>Seconds of game time the arrows turn.</summary>
    public float animationDuration = 4f;

    /// <summary>Whole turns before the stop; a value that is not whole is rounded, so the arrows stop on the slot paid.</summary>
    public float animationTurnsCount = 5f;

    /// <summary>Progress of the turn (0 to 1) over the spin's normalised time.</summary>
    public FloatCurve rotationCurve = new();

    public List<RectTransform> arrows = new();

    /// <summary>The eight slots in slot order, each with its label as its first child.</summary>
    public List<RectTransform> slots = new();

    public Color slotHoveredColor = Color.Yellow;
    public float slotHoveredScale = 1.3f;
    public Image? slotGlow;
    public RectTransform? slotGlowPivot;
    public AudioSource? winSound;
    public AudioSource? clickSound;

    /// <summary>The rotation of the arrows now, clockwise in degrees from their rest direction.</summary>
    public float Rotation { get; private set; }

    /// <summary>The slot the arrows point at now.</summary>
    public int HoveredSlot { get; private set; }

    /// <summary>The whole turns a spin makes before it stops.</summary>
    public int WholeTurns => (int)MathF.Round(MathF.Max(0f, animationTurnsCount));

    protected override void OnModelSet()
    {
        SetArrows(0f);
        foreach (var slot in slots) slot.Transform.LocalScale = new Vector3(SlotScale);
        if (slotGlow is not null) slotGlow.Color = Color.White.WithAlpha(0f);
        Validate();
    }

    private void Validate()
    {
        if (MathF.Abs(animationTurnsCount - WholeTurns) > 1e-4f)
            Vosklogger.Warn(LuckySpin.TAG, $"The wheel's turns count {animationTurnsCount} is not whole; it turns {WholeTurns} times so that it stops on the slot won");
        if (rotationCurve.Count == 0 || MathF.Abs(rotationCurve.Evaluate(1f) - 1f) > 1e-4f)
            Vosklogger.Warn(LuckySpin.TAG, "The wheel's rotation curve does not end at 1; the arrows are put on the slot won when the spin ends");
        if (animationDuration <= 0f)
            Vosklogger.Warn(LuckySpin.TAG, "The wheel's spin lasts no time; the arrows jump to the slot won");
        if (model is not null && slots.Count != model.Slots.Count)
            Vosklogger.Warn(LuckySpin.TAG, $"The wheel's scene has {slots.Count} slots for the {model.Slots.Count} prizes");
    }

    // ---------------------------------------------------------------- idle chase

    /// <summary>Starts the idle chase: the slots pulse one after the other, clockwise.</summary>
    public void Show()
    {
        this.StopAllRoutines();
        if (slots.Count > 0 && Object.ActiveInHierarchy) this.StartRoutine(Chase());
    }

    private IEnumerator Chase()
    {
        int i = slots.Count - 1;
        ScaleX(slots[i], PulseScale, 0.12f);
        while (true)
        {
            var slot = slots[i];
            yield return new ScaledSecondsWait(0.075f);
            ScaleY(slot, PulseScale, 0.06f);
            yield return new ScaledSecondsWait(0.075f);
            ScaleX(slot, SlotScale, 0.12f);
            yield return new ScaledSecondsWait(0.075f);
            ScaleY(slot, SlotScale, 0.06f);
            i = i == 0 ? slots.Count - 1 : i - 1;
            ScaleX(slots[i], PulseScale, 0.12f);
        }
    }

    private static void ScaleX(RectTransform slot, float to, float duration) =>
        Tweens.To(slot.Transform, static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v }, to, duration)
            .SetEase(Ease.InOutSine);

    private static void ScaleY(RectTransform slot, float to, float duration) =>
        Tweens.To(slot.Transform, static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, to, duration)
            .SetEase(Ease.InOutSine);

    // ---------------------------------------------------------------- spin

    /// <summary>The spin and the blink of the won slot.</summary>
    public async Task Spin()
    {
        this.StopAllRoutines();
        foreach (var slot in slots) Tweens.Kill(slot.Transform);
        await SpinRoutine();
        await BlinkRoutine();
    }

    private async Task SpinRoutine()
    {
        var m = model ?? throw new InvalidOperationException("the wheel spins without its model");
        float target = WholeTurns * 360f + m.AngleValue;
        float time = 0f;
        int lastHovered = 0;
        var token = DestroyToken;
        while (time < animationDuration)
        {
            float dt = Time.DeltaTime;
            time += dt;
            float progress = Math.Clamp(time / animationDuration, 0f, 1f);
            float c = Math.Clamp(rotationCurve.Evaluate(progress), 0f, 1f);
            SetArrows(target * c);
            if (HoveredSlot != lastHovered)
            {
                Click(progress);
                lastHovered = HoveredSlot;
            }
            EaseSlots(dt);
            await Wait.NextFrame(token);
        }
        // Whatever the curve's last key, the arrows end on the angle decided, so they point at the slot paid.
        SetArrows(target);
        winSound?.Play();
    }

    // The tick falls from 1.4 to 0.9 as the wheel slows; one that has just started is not cut off.
    private void Click(float progress)
    {
        if (clickSound is null) return;
        if (clickSound.IsPlaying && clickSound.Time <= ClickRestartAfter) return;
        clickSound.Pitch = 1.4f - 0.5f * progress;
        clickSound.Play();
    }

    private void SetArrows(float rotation)
    {
        Rotation = rotation;
        HoveredSlot = LuckySpin.AngleToSlotIndex(rotation, Math.Max(1, slots.Count));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rotation * MathUtil.Deg2Rad);
        foreach (var arrow in arrows) arrow.Transform.LocalRotation = turn;
    }

    private void EaseSlots(float dt)
    {
        float k = MathF.Min(1f, 15f * dt);
        for (int i = 0; i < slots.Count; i++)
        {
            var t = slots[i].Transform;
            bool hovered = i == HoveredSlot;
            var target = new Vector3(hovered ? SlotScale * slotHoveredScale : SlotScale);
            t.LocalScale += (target - t.LocalScale) * k;
            if (t.ChildCount > 0 && t.GetChild(0).Object.GetComponent<Text>() is { } label)
                label.Color = hovered ? slotHoveredColor : Color.White;
        }
    }

    // ---------------------------------------------------------------- blink

    private async Task BlinkRoutine()
    {
        var m = model!;
        int won = m.AngleToSlotIndex(m.AngleValue);
        if (slotGlowPivot is not null)
            slotGlowPivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, won * m.SectorSize * MathUtil.Deg2Rad);
        if (slotGlow is null) return;
        var token = DestroyToken;
        for (int i = 0; i < 6; i++)
        {
            var fade = slotGlow.TweenAlpha(i % 2 == 0 ? 1f : 0f, 0.1f).SetEase(Ease.InOutSine);
            await Wait.Seconds(0.1f, token);
            fade.Complete();
        }
    }
}
