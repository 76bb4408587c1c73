/*
 * Checks the behaviours of the menu creature: turning by drag, looking around, greying when
 * locked, handing its skin to views, and jumping. A MenuCreatureKit supplies the services, the
 * canvas and the drag zone, and a test picks the behaviours it needs so that others do not move
 * the creature as well. Some tests send pointer input and run whole frames through the driver;
 * others call a component's Step with a fixed time, which makes the numbers exact. Expected values
 * are in degrees, degrees per second and seconds.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.menu.commons;
using pomdrift.menu.environment;
using pomdrift.pomlet.character;
using pomdrift.shaders;
using voskador.modules.controls;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.menucharacter;

public class MenuCreatureTests
{
    /// <summary>
    /// Heading in degrees from -180 to 180: 0 looks along +Z, 90 along +X.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void A_drag_of_a_quarter_screen_height_turns_the_creature_a_quarter_turn_towards_the_finger_and_it_coasts_to_rest()
    {
        using var k = new MenuCreatureKit();
        var (_, view) = k.Creature(k.Skin(s => s.AvailableInGatcha), PomletMenuTemplate.Behaviours.ManualRotate);
        var rotate = view.GetComponent<PomletManualRotate>()!;
        // The authored turn: a full screen height of drag is a full turn.
        Assert.Equal(360f, rotate.sensitivity);
        // At 360 degrees for a screen height, a quarter of the height is 90 degrees. The drag
        // starts half that distance left of the middle, so it is centred in the window.
        float quarter = UiScreen.Height / 4f;
        var from = k.Middle - new Vector2(quarter / 2f, 0f);
        // The pointer gets to its starting place a frame before the press, so the way there is not
        // counted as drag.
        k.D.MovePointer(from);
        k.D.Step();
        k.D.SetPointerDown(true);
        k.D.Step();
        // Twenty equal moves, one a frame; their turns must add up to the full 90 degrees.
        for (int i = 1; i <= 20; i++)
        {
            k.D.MovePointer(from + new Vector2(quarter * i / 20f, 0f));
            k.D.Step();
        }
        Assert.True(rotate.isDragging);
        Assert.Equal(90f, rotate.targetRotation.X, 3);
        Assert.Equal(0f, rotate.targetRotation.Y, 3);
        // The shown turn trails its target, so it may still be short of 90 but must not pass it.
        Assert.InRange(rotate.currentRotation.X, 45f, 90f);
        k.D.SetPointerDown(false);
        k.D.Step();
        Assert.False(rotate.isDragging);
        // Let go, it coasts on and stops.
        float atRelease = rotate.currentRotation.X;
        k.Seconds(4f);
        // More than 5 degrees beyond the turn at release proves a coast, not just a stop in place.
        Assert.True(rotate.currentRotation.X > atRelease + 5f, $"no coast: {atRelease} then {rotate.currentRotation.X}");
        Assert.True(MathF.Abs(rotate.rotationVel.X) < 1f, $"still turning at {rotate.rotationVel}");
        // Turned towards the finger: the face of a creature looking at the camera moves to the screen's right (world -X).
        Assert.InRange(-Yaw(view.Transform), 90f, 180f);
        Assert.Empty(k.Errors);
    }

    /// <summary>
    /// Speed after t seconds is the release speed times inertia to the power t: 80 * 0.5 = 40 after
    /// one second, -80 * 0.25 = -20 after two, and 0.1 to the power 0.5 is 0.3162.
    /// </summary>
    public static TheoryData<float, Vector3, float, Vector3> Coasts => new()
    {
        // inertia, speed at release (deg/s), seconds, speed then
        { 0.5f, new Vector3(80f, 0f, 0f), 1f, new Vector3(40f, 0f, 0f) },
        { 0.5f, new Vector3(-80f, 20f, 0f), 2f, new Vector3(-20f, 5f, 0f) },
        { 0.1f, new Vector3(300f, 0f, 0f), 0.5f, new Vector3(300f * 0.31622777f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Coasts))]
    public void A_coasting_turn_keeps_its_inertia_of_speed_per_second(float inertia, Vector3 speed, float seconds, Vector3 expected)
    {
        using var k = new MenuCreatureKit();
        var (_, view) = k.Creature(null, PomletMenuTemplate.Behaviours.ManualRotate);
        var rotate = view.GetComponent<PomletManualRotate>()!;
        rotate.inertia = inertia;
        rotate.rotationVel = speed;
        const float dt = 0.02f;
        // Steps by hand, with no frames run by the driver: one second is 50 steps of 0.02. The
        // result has to depend on the time passed, not on the number of steps.
        for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) rotate.Step(dt);
        Assert.Equal(expected.X, rotate.rotationVel.X, 2);
        Assert.Equal(expected.Y, rotate.rotationVel.Y, 2);
        // While coasting the target goes along with the turn, so there is no gap left to catch up.
        Assert.Equal(rotate.currentRotation, rotate.targetRotation);
    }

    [Fact]
    public void The_tilt_never_passes_its_limit_while_dragging_or_coasting()
    {
        using var k = new MenuCreatureKit();
        var (_, view) = k.Creature(null, PomletMenuTemplate.Behaviours.ManualRotate);
        var rotate = view.GetComponent<PomletManualRotate>()!;
        // A drag up by a whole screen height asks for 360 degrees of tilt; the target stops at the limit.
        rotate.BeginDrag();
        rotate.Drag(new Vector2(0f, UiScreen.Height));
        Assert.Equal(45f, rotate.targetRotation.Y);
        // Two heights down ask for -720 degrees; the target stops at the opposite limit.
        rotate.Drag(new Vector2(0f, -UiScreen.Height * 2f));
        Assert.Equal(-45f, rotate.targetRotation.Y);
        rotate.EndDrag();
        // A fast coast upwards stops at the limit and stays there, every step.
        rotate.rotationVel = new Vector3(0f, 900f, 0f);
        // At 900 degrees a second one step of 1/60 can add 15 degrees, so the highest tilt is
        // recorded to catch even a single step beyond 45.
        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            rotate.Step(1f / 60f);
            highest = MathF.Max(highest, rotate.currentRotation.Y);
        }
        Assert.Equal(45f, highest);
        Assert.Equal(45f, rotate.currentRotation.Y);
        // The creature's face is tilted up by the limit.
        float pitch = MathF.Asin(view.Transform.Forward.Y) * 180f / MathF.PI;
        // Forward has length 1, so the arcsine of its Y is the tilt above the horizon.
        Assert.Equal(45f, pitch, 1);
    }

    [Fact]
    public void A_press_on_the_zone_stops_a_coasting_turn_at_once()
    {
        using var k = new MenuCreatureKit();
        var (_, view) = k.Creature(null, PomletMenuTemplate.Behaviours.ManualRotate);
        var rotate = view.GetComponent<PomletManualRotate>()!;
        rotate.rotationVel = new Vector3(200f, 0f, 0f);
        k.D.Step(5);
        // Still fast after five frames, so the zero below comes from the press and not from
        // slowing down.
        Assert.True(rotate.rotationVel.X > 100f);
        k.D.MovePointer(k.Middle);
        k.D.SetPointerDown(true);
        k.D.Step();
        Assert.Equal(Vector3.Zero, rotate.rotationVel);
        // The pointer stays still from here on, so neither holding nor letting go may add any
        // turn.
        float held = rotate.currentRotation.X;
        k.D.Step(10);
        k.D.SetPointerDown(false);
        k.D.Step(10);
        Assert.Equal(held, rotate.currentRotation.X);

        // Enabling the component again starts from no turn at all.
        rotate.Enabled = false;
        rotate.Enabled = true;
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.Zero), (rotate.currentRotation, rotate.targetRotation, rotate.rotationVel));
        // Disabled, it no longer listens to the gesture.
        rotate.Enabled = false;
        rotate.rotationVel = new Vector3(50f, 0f, 0f);
        k.D.MovePointer(k.Middle);
        k.D.SetPointerDown(true);
        k.D.Step();
        // Exactly 50 shows two things: the press did not stop it, and no frame slowed it while
        // disabled.
        Assert.Equal(50f, rotate.rotationVel.X);
    }

    [Fact]
    public void The_look_around_turns_towards_its_target_draws_one_new_target_a_frame_at_most_and_faces_ahead_when_disabled()
    {
        using var k = new MenuCreatureKit();
        var (_, view) = k.Creature(null, PomletMenuTemplate.Behaviours.LookAround);
        var look = view.GetComponent<PomletLookAround>()!;
        Assert.InRange(MathF.Abs(look.lookTarget.X), 0f, 60f);
        // Targets lie on a plane 15 ahead; X and Y choose where on it the creature looks.
        Assert.Equal(15f, look.lookTarget.Z);

        // A target far to the side: the creature turns to it over a few seconds, then draws the next one.
        look.lookTarget = new Vector3(-15f, 0f, 15f);
        var first = look.lookTarget;
        // The target at X -15, Z 15 is 45 degrees to the side of straight ahead.
        float before = PomletLookAround.AngleDegrees(view.Transform.Forward, first);
        look.Step(1f / 60f);
        Assert.True(PomletLookAround.AngleDegrees(view.Transform.Forward, first) < before);
        // Ends as soon as another target is drawn; 600 steps, ten seconds, is the cap that keeps a
        // creature that never arrives from looping for ever.
        for (int i = 0; i < 600 && look.lookTarget == first; i++) look.Step(1f / 60f);
        Assert.NotEqual(first, look.lookTarget);
        // The old target may be replaced only once the creature faces it to within the arrival
        // angle.
        Assert.True(PomletLookAround.AngleDegrees(view.Transform.Forward, first) <= PomletLookAround.ARRIVED_DEGREES);

        // With no room to look around every target is reached at once: each frame draws one target (two numbers), never more.
        view.Transform.Rotation = Quaternion.Identity;
        // With no amplitude the drawn targets lie straight ahead, where the creature already
        // looks.
        look.rotationAnimAmplitude = 0f;
        look.lookTarget = new Vector3(0f, 0f, 15f);
        EngineRandom.InitState(7);
        for (int i = 0; i < 5; i++) look.Step(1f / 60f);
        var afterFive = EngineRandom.State;
        EngineRandom.InitState(7);
        // Five frames with two numbers each make ten draws. From the same seed, equal generator
        // states mean not one draw more or fewer.
        for (int i = 0; i < 10; i++) _ = EngineRandom.Value;
        Assert.Equal(EngineRandom.State, afterFive);

        // Turned away first, so that disabling has something to undo.
        view.Transform.Rotation = MathUtil.Euler(10f, 30f, 0f);
        look.Enabled = false;
        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);
    }

    [Fact]
    public void A_skin_not_owned_is_grey_and_asleep_and_the_lock_effect_fades_the_grey_in()
    {
        using var k = new MenuCreatureKit();
        var owned = k.Skin(s => s.AvailableInGatcha);
        // A second skin, because ownership is recorded per skin and the two must differ.
        var locked = k.Skin(s => s.AvailableInGatcha && s != owned);
        k.Own(owned, owned: true, shiny: false);
        k.Own(locked, owned: false, shiny: false);
        var (character, creature) = k.Creature(locked, PomletMenuTemplate.Behaviours.LockEffect);
        Assert.Equal((1f, PomletFace.Sleep), (character.Material!.GetFloat(PomletShaders.GREY), character.Face));
        character.ChangeSkin(owned, false);
        Assert.Equal((0f, PomletFace.Smile), (character.Material!.GetFloat(PomletShaders.GREY), character.Face));

        // The skin worn is owned, so grey and sleep come from the effect alone here.
        character.LockEffect();
        Assert.Equal(PomletFace.Sleep, character.Face);
        k.Seconds(0.35f);
        // Partway through the fade; the wide range allows for frame timing.
        Assert.InRange(character.Material.GetFloat(PomletShaders.GREY), 0.2f, 0.8f);
        k.Seconds(0.4f);
        Assert.Equal(1f, character.Material.GetFloat(PomletShaders.GREY));
        // The face must stay asleep well after the fade has ended, and not wake again by itself.
        k.D.Step(70);
        Assert.Equal(PomletFace.Sleep, character.Face);

        // Unlocking runs the fade back to no grey and ends with the open face.
        creature.GetComponent<SkinLockEffect>()!.OnUnlocked();
        k.Seconds(0.75f);
        Assert.Equal((0f, PomletFace.Smile), (character.Material.GetFloat(PomletShaders.GREY), character.Face));
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void The_menu_creature_hands_its_skin_to_the_skin_views_of_its_object_and_draws_through_the_looks_renderer()
    {
        using var k = new MenuCreatureKit();
        var skin = k.Skin(s => s.AvailableInGatcha);
        var character = new PomletMenuCharacter();
        character.ChangeSkin(skin, false);
        // Here the skin is put on before the view exists, so creating the view has to pick up a
        // skin already worn.
        var view = PomletMenuTemplate.Create(character, null, k.Drag);
        var label = SkinNameLabel.Build(view.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 600f);
        // Bound again with a label beneath it: the label takes the skin, the look's views take the creature.
        view.SetModel(character);
        Assert.Same(skin, label.Model);
        Assert.Same(view.pomletRenderer, character.Renderer);
        // One shared material: a grey value set through the character shows on what is drawn.
        Assert.Same(character.Material, view.pomletRenderer!.Material);
        Assert.Same(character, view.GetComponentInChildren<PomletSkinBehaviour>()!.Model);
        Assert.Same(character, view.GetComponent<PomletManualRotate>()!.Model);
        Assert.Same(k.Drag, view.GetComponent<PomletManualRotate>()!.drag);
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void A_tap_makes_the_creature_jump_at_the_next_physics_step_taps_meanwhile_are_ignored_and_it_jumps_on_its_own()
    {
        using var k = new MenuCreatureKit();
        // The kit's drag zone fills the window too, so the tap zone has its own canvas, and the
        // clicks below must land on it.
        var canvas = Ui.Canvas("Tap Canvas", 200);
        var tap = DataAsset.Create<TapControl>("jump tap");
        var zone = Ui.Stretch(canvas.Object, "Tap Zone");
        zone.Object.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        zone.Object.AddComponent<TapZone>().control = tap;
        var holder = new SceneObject("Jumper");
        var bones = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var bone = new SceneObject("Bone " + i, holder);
            bone.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            bone.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = bone.AddComponent<Rigidbody>();
            // Without gravity, and too far apart to touch, the bones gain upward speed only from
            // the jump.
            body.UseGravity = false;
            bones.Add(body);
        }
        var touch = holder.AddComponent<AudioSource>();
        var jump = holder.AddComponent<PomletJump>();
        // Off while its fields are filled, so that enabling it finds the tap, the bones and the
        // wait in place.
        jump.Enabled = false;
        jump.jumpForce = 2f;
        // Both ends at 100 seconds: no jump of its own can disturb the taps, and the next wait
        // drawn is known exactly.
        jump.autoJumpRange = new Vector2(100f, 100f);
        jump.bones = bones;
        jump.jumpInput = tap;
        jump.touchSound = touch;
        jump.Enabled = true;
        k.D.Step(2);

        k.D.ClickAt(k.Middle);
        Assert.True(jump.IsJumping);
        k.D.StepPhysics(2);
        float speed = bones[0].Velocity.Y;
        Assert.True(speed > 0.5f, $"no jump: {speed}");
        Assert.Equal(1f, touch.Volume);
        // A second tap while in the air gives no second push.
        k.D.ClickAt(k.Middle);
        k.D.StepPhysics(2);
        // A second push would raise the speed; the small margin is for rounding.
        Assert.True(bones[0].Velocity.Y <= speed + 1e-3f);
        k.Seconds(0.7f);
        Assert.False(jump.IsJumping);
        Assert.Equal(PomletJump.LANDING_VOLUME, touch.Volume);

        // On its own: the wait counts from the start of the last jump.
        foreach (var b in bones) b.Velocity = Vector3.Zero;
        // Over 0.7 seconds have passed since the last jump, so 0.1 more stays below the new wait
        // of 1.
        jump.nextJumpTume = 1f;
        float last = jump.lastJumpTime;
        k.Seconds(0.1f);
        Assert.False(jump.IsJumping);
        k.D.RunUntil(() => jump.IsJumping, "a jump of its own", 120);
        // A wait counted from the landing would end later than this range allows.
        Assert.InRange(Time.TimeSinceStart - last, 1f, 1.1f);
        Assert.Equal(100f, jump.nextJumpTume);
        Assert.Empty(k.Errors);
    }
}
