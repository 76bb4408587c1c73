/*
 * Tests a rotator that turns an object towards a point moved by dragging, and components that pick
 * a value by platform. In the rotator, Drag moves lookTarget, the object turns to face it over the
 * following frames, and EndDrag lets lookPosition swing back to lookCenter, the rest point. The
 * arithmetic of a drag is checked straight after the call, while the motion needs frames from the
 * host. Time.TimeScale, Platform.Current and DebugDraw.GizmosEnabled are static state that the
 * tests set themselves.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.uicomponents;

namespace voskador.tests.uicomponents;

public class OrbitRotatorTests
{
    /// <summary>
    /// The friction curve has the same value at 0 and at 10, so it is flat between them and a test
    /// needs no regard for where on the curve it is read.
    /// </summary>
    private static UIOrbitRotator Rotator(float friction = 0f)
    {
        var obj = new SceneObject("Model");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var r = obj.AddComponent<UIOrbitRotator>();
        r.circularFriction.AddPoint(0f, friction);
        r.circularFriction.AddPoint(10f, friction);
        return r;
    }

    [Fact]
    public void The_rest_point_lies_far_ahead_and_a_drag_from_it_moves_the_target_against_the_drag()
    {
        using var t = new ModulesHost();
        var r = Rotator(friction: 1f);
        // The rest point is 200 units along Z from the object: 3 + 200 = 203.
        Assert.Equal(new Vector3(1, 2, 203), r.lookCenter);
        r.BeginDrag();
        r.Drag(new Vector2(4, -3));
        // The drag is subtracted: x = 1 - 4 = -3 and y = 2 + 3 = 5, with Z unchanged. Friction 1
        // does not hold this drag back, because the target starts on the rest point and has no
        // outward direction yet.
        Assert.Equal(new Vector3(-3, 5, 203), r.lookTarget);
        // The developer lines appear only behind the gizmo switch.
        Assert.Equal(0, DebugDraw.PendingLineCount);
        DebugDraw.GizmosEnabled = true;
        r.Drag(new Vector2(1, 0));
        // Three lines come from the second drag alone; the first was made with the switch off and
        // queued none.
        Assert.Equal(3, DebugDraw.PendingLineCount);
    }

    [Theory]
    // Pulled out from (10, 0): a curve at 0 lets the radial part through, at 0.5 halves it, at 1 stops it.
    [InlineData(0f, 14f)]
    [InlineData(0.5f, 12f)]
    [InlineData(1f, 10f)]
    public void Friction_damps_only_the_outward_part(float friction, float x)
    {
        using var t = new ModulesHost();
        var r = Rotator(friction);
        r.sensivity = 2f;
        r.lookTarget = r.lookCenter + new Vector3(10, 0, 0);
        r.BeginDrag();
        r.Drag(new Vector2(-2, 1.5f));
        // Sensitivity 2 turns the drag (-2, 1.5) into a move of (4, -3). From (10, 0) the 4 points
        // outward and is scaled by 1 - friction, so 0.5 gives 10 + 2 = 12, while the sideways -3
        // passes whole.
        Assert.Equal(r.lookCenter + new Vector3(x, -3, 0), r.lookTarget);
        // Back toward the rest point the friction does not apply.
        r.Drag(new Vector2(1, 0));
        // The drag of 1 becomes a move of -2 in X, towards the rest point, and counts in full even
        // at friction 1.
        Assert.Equal(x - 2, (r.lookTarget - r.lookCenter).X, 4);
    }

    [Fact]
    public void The_object_follows_the_drag_and_swings_back_to_face_the_rest_point_after_it()
    {
        using var t = new ModulesHost();
        var r = Rotator();
        r.BeginDrag();
        r.Drag(new Vector2(-100, 0));
        t.Host.RunFrames(60);
        var forward = Vector3.Normalize(r.lookTarget - r.Transform.Position);
        Assert.True(Vector3.Dot(r.Transform.Forward, forward) > 0.999f);
        // The target sits 100 to the side at a distance of 200, so the full turn gives X = 100 /
        // √(100² + 200²), about 0.45; 0.3 proves a clear turn.
        Assert.True(r.Transform.Forward.X > 0.3f);
        r.EndDrag();
        // The routine name goes back to "Idle" when the swing is over, which is the signal to
        // compare positions.
        Assert.True(t.Host.RunUntil(() => r.CurrentRoutine == "Idle", 600));
        Assert.True(Vector3.Distance(r.lookPosition, r.lookCenter) < 0.01f);
        Assert.True(Vector3.Dot(r.Transform.Forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void A_paused_game_freezes_the_swing_and_disabling_faces_the_rest_point_at_once()
    {
        using var t = new ModulesHost();
        var r = Rotator();
        r.BeginDrag();
        r.Drag(new Vector2(0, 80));
        t.Host.RunFrames(30);
        r.EndDrag();
        // Set after EndDrag, so the swing is already under way when time stops; lookPosition must
        // then stay exactly equal over 30 frames.
        Time.TimeScale = 0f;
        var frozen = r.lookPosition;
        t.Host.RunFrames(30);
        Assert.Equal(frozen, r.lookPosition);
        // Disabling turns the object to the rest point in the same call, even with time stopped,
        // but leaves lookPosition where it was.
        r.Enabled = false;
        Assert.True(Vector3.Dot(r.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        // With time running again, an unchanged lookPosition shows that the disabled component no
        // longer swings.
        Time.TimeScale = 1f;
        t.Host.RunFrames(5);
        Assert.Equal(frozen, r.lookPosition);
    }

    [Fact]
    public void Per_platform_components_take_the_first_matching_entry()
    {
        using var t = new ModulesHost();
        Platform.Current = RuntimePlatform.Android;
        var obj = new SceneObject("Store button");
        obj.SetActive(false);
        var enable = obj.AddComponent<PlatformSpecificEnable>();
        enable.defaultIsEnabled = true;
        // The first entry is for another platform and is passed over; the second and third both
        // match but disagree. The inactive object shows that the second wins over the third and
        // over the default of true. The two colours below test the same rule.
        enable.isEnabled.Add(new PlatformSpecificBool { platform = RuntimePlatform.IPhonePlayer, isOn = true });
        enable.isEnabled.Add(new PlatformSpecificBool { platform = RuntimePlatform.Android, isOn = false });
        enable.isEnabled.Add(new PlatformSpecificBool { platform = RuntimePlatform.Android, isOn = true });
        var image = obj.AddComponent<Image>();
        image.Color = Color.Black;
        var tint = obj.AddComponent<PlatformSpecificImageColor>();
        tint.defaultColor = Color.White;
        tint.colors.Add(new PlatformSpecificColor { platform = RuntimePlatform.Android, color = Color.Red });
        tint.colors.Add(new PlatformSpecificColor { platform = RuntimePlatform.Android, color = Color.Blue });
        // Both components act on activation, so the platform and the lists must be set before it.
        // The object ends up switched off by its own component, yet the image still receives its
        // colour.
        obj.SetActive(true);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(Color.Red, image.Color);

        // No entry matches this platform, so the default of true applies. The colour component has
        // no Image beside it here and must neither fail nor add one.
        Platform.Current = RuntimePlatform.LinuxPlayer;
        var bare = new SceneObject("Bare");
        bare.SetActive(false);
        bare.AddComponent<PlatformSpecificImageColor>().defaultColor = Color.Red;
        var other = bare.AddComponent<PlatformSpecificEnable>();
        other.defaultIsEnabled = true;
        other.isEnabled.Add(new PlatformSpecificBool { platform = RuntimePlatform.Android, isOn = false });
        bare.SetActive(true);
        Assert.True(bare.ActiveSelf);
        Assert.Null(bare.GetComponent<Image>());
    }
}
