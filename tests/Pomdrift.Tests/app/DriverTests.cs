/*
 * Checks the test driver itself: the text of its failures, its pointer drags, its physics stepping
 * and its reading of visible texts. The failure test boots the whole game to the menu, while the
 * others use a bare host with a canvas built by hand. A recorder component on that canvas turns
 * the pointer calls it receives into a list the drag test can compare.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.screen;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;

namespace pomdrift.tests.App;

/// <summary>
/// Keeps the pointer calls in order of arrival. The position is taken from drags and from the
/// release, so after a whole drag `Last` holds the release point.
/// </summary>
public class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public Vector2 Last;

    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); Last = e.Position; }
    public void OnEndDrag(PointerEventData e) { Events.Add("end"); Last = e.Position; }
}

/// <summary>The driver fails the way a test needs to read it, and moves the pointer the way the event system hears a player.</summary>
public class DriverTests
{
    [Fact]
    public void A_missing_button_or_screen_fails_naming_what_was_awaited_and_what_is_showing()
    {
        using var t = new GameDriver(FTUEStep.Over);
        t.Boot();
        t.WaitFor<MainMenu>();
        // Every button has slid in.
        t.RunUntil(() => t.FindButton("Settings Button") is not null, "the menu's buttons");
        t.Host.RunSeconds(0.5f);

        // The menu does show "Free spin", so this also proves that a button is not found by part
        // of its label.
        var click = Assert.Throws<engine.tests.DriverException>(() => t.Click("Spin", frames: 5));
        Assert.StartsWith("no visible button \"Spin\" after 5 frames; screens: [", click.Message);
        Assert.Contains("MainMenu Executing", click.Message);
        // Buttons with a label are listed by it, with the object name in brackets; the settings
        // button appears by its object name alone.
        Assert.Contains("visible buttons: [\"Settings Button\", \"Play\" (Play Button), \"Pomlets\" (Gallery Button), \"Capsule\" (Gatcha Button), \"Free spin\" (Lucky Spin Button)]", click.Message);
        var wait = Assert.Throws<engine.tests.DriverException>(() => t.WaitFor<GameScreen>(frames: 3));
        Assert.StartsWith("timed out after 3 frames waiting for GameScreen to run; screens: [", wait.Message);
    }

    [Fact]
    public void A_drag_presses_moves_along_the_path_and_releases_through_the_event_system()
    {
        using var t = new TestHost();
        var canvas = Canvas.Create("Drag canvas");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var zone = new SceneObject("Zone", canvas.Object).AddComponent<RectTransform>();
        // Zero anchors and pivot with a size of 540 by 960 put all three points of the path inside
        // the zone, at one unit per pixel.
        zone.AnchorMin = zone.AnchorMax = zone.Pivot = Vector2.Zero;
        zone.SizeDelta = new Vector2(540, 960);
        zone.Object.AddComponent<Image>();
        var recorder = zone.Object.AddComponent<DragRecorder>();

        t.Drag(new[] { new Vector2(100, 100), new Vector2(300, 100), new Vector2(300, 400) }, frames: 10);

        Assert.Equal("begin", recorder.Events[0]);
        Assert.Equal("end", recorder.Events[^1]);
        // The bound is below the 10 frames asked for, so the test does not fix how many frames go
        // to the press and the release.
        Assert.True(recorder.Events.Count(e => e == "drag") >= 8);
        Assert.Equal(new Vector2(300, 400), recorder.Last);
    }

    [Fact]
    public void Stepping_physics_runs_exactly_that_many_steps_and_hidden_or_clear_texts_are_not_read()
    {
        using var t = new TestHost();
        long before = Time.PhysicsStepCount;
        t.StepPhysics(7);
        Assert.Equal(before + 7, Time.PhysicsStepCount);

        var canvas = Canvas.Create("Texts");
        // Gives a label that is active, opaque and sized, so each call below spoils just one
        // condition: the active flag, the text colour's alpha or the group's alpha.
        Text Label(string value)
        {
            var rt = new SceneObject(value, canvas.Object).AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(400, 100);
            var text = rt.Object.AddComponent<Text>();
            text.Value = value;
            return text;
        }
        Label("shown");
        Label("hidden").Object.SetActive(false);
        Label("clear").Color = new Color(1f, 1f, 1f, 0f);
        Label("faded").Object.AddComponent<CanvasGroup>().Alpha = 0f;
        Assert.Equal(new[] { "shown" }, t.VisibleTexts());
    }
}
