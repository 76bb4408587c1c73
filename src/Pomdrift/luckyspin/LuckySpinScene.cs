using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// The lucky wheel's scene: over a dimmed screen, the title ribbon, the wheel (its board with the eight sectors and
/// a rim of bulbs, the slots' prizes, the light that sweeps with the pointer, the glow of the won slot, the pointer
/// and the hub) and the roll button. Its timings, curve, colours and sounds are designer values from content.
/// </summary>
public static class LuckySpinScene
{
    public const string NAME = "LuckySpin";
    public const string POPUP_VALUES = "luckyspin/LuckySpinPopup";
    public const string ANIMATION_VALUES = "luckyspin/LuckySpinAnimation";
    public const string CLICK_SOUND = "luckyspin/sounds/WheelClick";
    public const string WIN_SOUND = "luckyspin/sounds/WheelWin";
    public const string TITLE = "LUCKY WHEEL";
    public const string SPIN = "SPIN";

    public const float WheelY = 90f;
    public const float WheelSize = 940f;
    public const float SlotRadius = 300f;
    public const float SlotSize = 330f;
    public const float RollY = -600f;
    public const float RollOutY = -1300f;
    public const int BulbCount = 16;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Lucky Spin", CanvasOrder.LuckySpin);
        var root = canvas.Object;
        // Built inactive, so that the views are created with their references in place.
        root.SetActive(false);
        var popup = Ui.Stretch(root, "Popup").Object;
        popup.AddComponent<CanvasGroup>().Alpha = 0f;
        RewardBanners.Backdrop(popup, 0.82f);
        RewardBanners.Ribbon(popup, TITLE);

        var wheel = Ui.Box(popup, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(0f, WheelY), new Vector2(WheelSize, WheelSize)).Object;
        var rays = RewardBanners.Rays(wheel, 0f, WheelSize * 1.45f);
        rays.Object.GetComponent<Image>()!.Color = new Color(1f, 0.95f, 0.8f, 0.45f);
        var board = Ui.Picture(Ui.Stretch(wheel, "Board"), null, Color.White);
        board.Sprite = LuckySpinArt.Board;
        board.Shadow = true;
        board.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        board.ShadowOffset = new Vector2(0f, -22f);
        Bulbs(wheel, "Bulbs A", 0);
        Bulbs(wheel, "Bulbs B", 1);

        var animation = wheel.AddComponent<LuckySpinAnimation>();
        // The light that sweeps with the pointer, under the prizes.
        var sweep = Pivot(wheel, "Sweep");
        Ui.Picture(Ui.Box(sweep.Object, "Light", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelSize * 0.86f, WheelSize * 0.86f)), null, new Color(1f, 1f, 1f, 0.35f))
            .Sprite = LuckySpinArt.Wedge;
        // The won slot's glow: one sector wide, on slot 0 until the pivot turns it onto the slot won.
        var glowPivot = Pivot(wheel, "Glow Pivot");
        var glowBox = Ui.Box(glowPivot.Object, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelSize * 0.9f, WheelSize * 0.9f));
        glowBox.Transform.LocalRotation = Turn(180f / LuckySpin.PaintedSlots().Count);
        var glow = Ui.Picture(glowBox, null, Color.White.WithAlpha(0f));
        glow.Sprite = LuckySpinArt.Wedge;

        var slots = LuckySpin.PaintedSlots();
        float sector = 360f / slots.Count;
        for (int i = 0; i < slots.Count; i++)
            animation.slots.Add(Slot(wheel, i, slots[i], 90f + (i + 0.5f) * sector));

        var pointer = Pivot(wheel, "Pointer");
        var needle = Ui.Picture(Ui.Box(pointer.Object, "Needle", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(124f, 248f)), null, Color.White);
        needle.Sprite = LuckySpinArt.Pointer;
        needle.Shadow = true;
        needle.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        needle.ShadowOffset = new Vector2(8f, -10f);
        Ui.Picture(Ui.Box(wheel, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f)), null, Color.White).Sprite = LuckySpinArt.Hub;
        Ui.Picture(Ui.Box(wheel, "Star", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(84f, 84f)), null, Color.White).Sprite = RewardArt.Star;

        animation.arrows.Add(pointer);
        animation.arrows.Add(sweep);
        animation.slotGlow = glow;
        animation.slotGlowPivot = glowPivot;
        animation.clickSound = Ui.SoundSource(wheel, "Click", CLICK_SOUND);
        animation.winSound = Ui.SoundSource(wheel, "Win", WIN_SOUND);
        Resources.LoadInto(ANIMATION_VALUES, animation);

        var roll = UiKit.Button(popup, "Roll", new Vector2(0f, RollOutY), new Vector2(600f, 200f), RewardBanners.OkColor, SPIN);
        roll.Colors = roll.Colors with { Disabled = new Color(0.75f, 0.75f, 0.75f, 1f) };

        var animator = popup.AddComponent<Animator>();
        animator.Controller = Controller();
        var view = root.AddComponent<LuckySpinPopup>();
        view.activationGO = popup;
        view.menuAnimator = animator;
        view.spinAnimation = animation;
        view.rollButton = roll;
        Resources.LoadInto(POPUP_VALUES, view);
        root.SetActive(true);
        _ = scene;
    }

    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>An empty box at the wheel's centre that its children turn around.</summary>
    private static RectTransform Pivot(SceneObject wheel, string name) =>
        Ui.Box(wheel, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>The rim's bulbs, every other one in this group, so that the two groups can blink in turn.</summary>
    private static void Bulbs(SceneObject wheel, string name, int first)
    {
        var group = Ui.Stretch(wheel, name);
        group.Object.AddComponent<CanvasGroup>();
        float radius = WheelSize * 0.5f * 0.905f;
        for (int i = first; i < BulbCount; i += 2)
        {
            float a = (90f + i * 360f / BulbCount) * MathUtil.Deg2Rad;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Ui.Picture(Ui.Box(group.Object, "Bulb " + i, new Vector2(0.5f, 0.5f), at, new Vector2(70f, 70f)), null, Color.White).Sprite = LuckySpinArt.Bulb;
        }
    }

    /// <summary>A slot's prize at the middle of its sector: a coin with its amount, or the capsule.</summary>
    private static RectTransform Slot(SceneObject wheel, int index, LuckySpinSlot slot, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * SlotRadius;
        var rt = Ui.Box(wheel, "Slot " + index, new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize, SlotSize));
        var badge = Ui.Picture(rt, null, Color.White);
        badge.Sprite = slot.gatcha ? RewardArt.Capsule : RewardArt.Coin;
        badge.Shadow = true;
        badge.ShadowColor = new Color(0.15f, 0.05f, 0.2f, 0.45f);
        badge.ShadowOffset = new Vector2(0f, -14f);
        if (slot.gatcha)
        {
            // No amount to read: the capsule is the prize.
            Ui.Box(rt.Object, "Prize", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            return rt;
        }
        // White on the coin, so that the hovered colour reads; edged like every amount.
        var label = RewardBanners.BigNumber(Ui.Box(rt.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(SlotSize * 1.1f, 150f)), 118f);
        label.Value = slot.value.ToString(CultureInfo.InvariantCulture) + " G";
        label.Color = Color.White;
        return rt;
    }

    /// <summary>
    /// The popup's animator: hidden until "LuckSpinIn" is set, then the entrance (the screen dims, the wheel pops,
    /// the ribbon drops and the roll button rises), an idle where the rim's bulbs blink in turn, and an exit when
    /// "LuckSpinIn" is cleared.
    /// </summary>
    private static AnimatorController Controller()
    {
        const string IN = "LuckSpinIn";
        var c = new AnimatorController("Lucky Spin");
        c.AddBool(IN);
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Wheel", "localScale", K(0f, 0f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RewardBanners.RibbonOutY))
            .AddTrack("Roll", "anchoredPosition.y", K(0f, RollOutY));
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.15f, 1f))
            .AddTrack("Wheel", "localScale", K(0f, 0f), K(0.08f, 0f), K(0.34f, 1.08f), K(0.46f, 0.96f), K(0.56f, 1f))
            .AddTrack("Ribbon", "anchoredPosition.y", K(0f, RewardBanners.RibbonOutY), K(0.3f, 730f), K(0.4f, 800f), K(0.5f, 770f))
            .AddTrack("Roll", "anchoredPosition.y", K(0f, RollOutY), K(0.25f, RollOutY), K(0.45f, RollY + 30f), K(0.56f, RollY));
        var idle = new AnimationClip("Shown", 0.9f)
            .AddTrack("Wheel/Bulbs A", "alpha", K(0f, 1f), K(0.45f, 0.2f), K(0.9f, 1f))
            .AddTrack("Wheel/Bulbs B", "alpha", K(0f, 0.2f), K(0.45f, 1f), K(0.9f, 0.2f));
        var exit = new AnimationClip("Out", 0.25f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.25f, 0f))
            .AddTrack("Wheel", "localScale", K(0f, 1f), K(0.08f, 1.05f), K(0.25f, 0.7f));
        RewardBanners.InAndOut(c, IN, hidden, enter, idle, exit);
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
