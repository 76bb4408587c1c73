using System.Numerics;
using engine;
using engine.sdk;
using engine.ui;

namespace engine.tests;

/// <summary>A step of a test that did not happen: what was awaited, and what the window showed instead.</summary>
public sealed class DriverException : Exception
{
    public DriverException(string message) : base(message) { }
}

/// <summary>A button a player can click now: on top where it sits, active and interactable.</summary>
public sealed class VisibleButton
{
    internal VisibleButton(string label, string name, Rect screenRect, Button? button, SdkButton? sdkButton)
    {
        Label = label;
        Name = name;
        ScreenRect = screenRect;
        Button = button;
        SdkButton = sdkButton;
    }

    /// <summary>The texts shown on the button, joined by a blank.</summary>
    public string Label { get; }

    /// <summary>The button's object name (an overlay panel's button: its label).</summary>
    public string Name { get; }

    public Rect ScreenRect { get; }

    /// <summary>The canvas button, or null for a button of a platform overlay (an ad, a prompt).</summary>
    public Button? Button { get; }

    public SdkButton? SdkButton { get; }

    public bool Matches(string labelOrName) =>
        string.Equals(Label, labelOrName, StringComparison.Ordinal) || string.Equals(Name, labelOrName, StringComparison.Ordinal);

    public override string ToString() => Label == Name || Label.Length == 0 ? "\"" + Name + "\"" : "\"" + Label + "\" (" + Name + ")";
}

// Frames, clicks, drags and the look at the user interface, the way a player meets them: through the scripted
// pointer and the event system, never by calling a control's code.
public partial class TestHost
{
    /// <summary>Frames a wait gives up after unless told otherwise: one minute of 1/60 s frames.</summary>
    public const int DefaultFrames = 3600;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until the given number of physics steps has run.</summary>
    public void StepPhysics(int steps, int frames = DefaultFrames)
    {
        long target = Time.PhysicsStepCount + steps;
        RunUntil(() => Time.PhysicsStepCount >= target, $"{steps} physics steps (the time scale is {Time.TimeScale})", frames);
    }

    /// <summary>Runs frames until the condition holds; fails naming what was awaited and what the window shows.</summary>
    public void RunUntil(Func<bool> condition, string? what = null, int frames = DefaultFrames)
    {
        if (!Host.RunUntil(condition, frames))
            throw new DriverException($"timed out after {frames} frames waiting for {what ?? "the condition"}; {Describe()}");
    }

    /// <summary>Runs frames until the task ends and rethrows its failure.</summary>
    public void Run(Task task, int frames = DefaultFrames)
    {
        RunUntil(() => task.IsCompleted, "a task to end", frames);
        task.GetAwaiter().GetResult();
    }

    public T Run<T>(Task<T> task, int frames = DefaultFrames)
    {
        Run((Task)task, frames);
        return task.Result;
    }

    /// <summary>What the window shows, for failure messages: its buttons and its texts.</summary>
    public virtual string Describe()
    {
        var buttons = VisibleButtons();
        var texts = VisibleTexts();
        return "visible buttons: [" + string.Join(", ", buttons) + "]; texts: [" + string.Join(" | ", texts) + "]";
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>
    /// Clicks the visible button with this label text or object name once it can be clicked and has come to rest (a
    /// cover fading out, a popup popping in), through the pointer: moved over it, pressed, released, a frame each.
    /// Fails with the list of visible buttons when none matches within the frames.
    /// </summary>
    public void Click(string labelOrName, int frames = DefaultFrames) => Click(ButtonAtRest(labelOrName, frames));

    /// <summary>
    /// Presses the visible button with this label or name once it has come to rest, as <see cref="Click(string, int)"/>
    /// finds it, and keeps the pointer down on it; <see cref="ReleasePointer"/> lets go.
    /// </summary>
    public VisibleButton Press(string labelOrName, int frames = DefaultFrames)
    {
        var target = ButtonAtRest(labelOrName, frames);
        MovePointer(target.ScreenRect.Center);
        Host.Step();
        WaitUntilTakesPress(target.ScreenRect.Center);
        SetPointerDown(true);
        Host.Step();
        return target;
    }

    // Frames the driver waits at most for the control under the pointer to take a press; one that never settles
    // is pressed after them all the same, and refuses.
    private const int SettleFrames = 60;

    /// <summary>Steps until the control under the point takes a press: it has stood shown a moment, as a player's eye needs.</summary>
    private void WaitUntilTakesPress(Vector2 at) =>
        Host.RunUntil(() => EventSystem.FindHandler<IPointerDownHandler>(UiSystem.Events.Raycast(at))?.GetComponent<Selectable>() is not { AcceptsPress: false }, SettleFrames);

    /// <summary>Lets the pointer go where it is, for a frame.</summary>
    public void ReleasePointer()
    {
        SetPointerDown(false);
        Host.Step();
    }

    /// <summary>Presses a button, holds it for the unscaled seconds, then lets go: a long press.</summary>
    public void Hold(string labelOrName, float seconds)
    {
        Press(labelOrName);
        Host.RunSeconds(seconds);
        ReleasePointer();
    }

    // Frames a button must stand still, the same on every frame, before the driver presses it.
    private const int RestFrames = 3;

    private VisibleButton ButtonAtRest(string labelOrName, int frames)
    {
        VisibleButton? found = null;
        Rect? before = null;
        int still = 0;
        bool AtRest()
        {
            found = FindButton(labelOrName);
            // Still over a few frames, as an entrance that holds a moment before it moves is not over; a canvas
            // button also waits until it takes a press (stood still a while, the pointer let go).
            still = found is not null && before == found.ScreenRect ? still + 1 : 0;
            before = found?.ScreenRect;
            return still >= RestFrames && found!.Button?.AcceptsPress != false;
        }
        if (!Host.RunUntil(AtRest, frames))
            throw new DriverException(found is null
                ? $"no visible button \"{labelOrName}\" after {frames} frames; {Describe()}"
                : $"the button {found} was still moving after {frames} frames; {Describe()}");
        return found!;
    }

    /// <summary>Clicks a visible button through the pointer; fails when the click did not reach a canvas button.</summary>
    public void Click(VisibleButton target)
    {
        if (target.Button is not { } button)
        {
            ClickAt(target.ScreenRect.Center);
            return;
        }
        bool clicked = false;
        void Mark() => clicked = true;
        button.OnClick.AddListener(Mark);
        try { ClickAt(target.ScreenRect.Center); }
        finally { button.OnClick.RemoveListener(Mark); }
        if (!clicked) throw new DriverException($"the click on {target} did not reach it; {Describe()}");
    }

    /// <summary>Clicks the middle of a rectangle through the pointer.</summary>
    public void Click(RectTransform target) => ClickAt(target.ScreenRect.Center);

    /// <summary>Moves the pointer to a window pixel, presses and releases it, a frame each.</summary>
    public void ClickAt(Vector2 at)
    {
        MovePointer(at);
        Host.Step();
        WaitUntilTakesPress(at);
        SetPointerDown(true);
        Host.Step();
        SetPointerDown(false);
        Host.Step();
    }

    /// <summary>
    /// Presses at the path's first point, moves along the path at an even pace over the frames, then releases at
    /// its last point, as a finger drags.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> path, int frames = 30)
    {
        if (path.Count == 0) throw new ArgumentException("a drag needs at least one point", nameof(path));
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a drag lasts at least one frame");
        MovePointer(path[0]);
        Host.Step();
        SetPointerDown(true);
        Host.Step();
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        for (int f = 1; f <= frames; f++)
        {
            MovePointer(PointAlong(path, length * f / frames));
            Host.Step();
        }
        SetPointerDown(false);
        Host.Step();
    }

    private static Vector2 PointAlong(IReadOnlyList<Vector2> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float segment = Vector2.Distance(path[i - 1], path[i]);
            if (distance <= segment && segment > 0f) return Vector2.Lerp(path[i - 1], path[i], distance / segment);
            distance -= segment;
        }
        return path[^1];
    }

    // ---------------------------------------------------------------- looking

    /// <summary>The buttons a player can click now, topmost canvas first; only an overlay panel's while one is open.</summary>
    public List<VisibleButton> VisibleButtons()
    {
        var found = new List<VisibleButton>();
        if (SdkOverlay.TopPanel is { IsOpen: true } panel)
        {
            foreach (var b in panel.Buttons)
                if (b.Visible) found.Add(new VisibleButton(b.Shown, b.Label, Rect.FromMinMax(b.Min, b.Max), null, b));
            return found;
        }
        if (SdkOverlay.IsCapturingInput) return found;
        var seen = new HashSet<Button>();
        var order = UiSystem.DrawOrder;
        for (int c = order.Count - 1; c >= 0; c--)
        {
            var canvas = order[c];
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var button in canvas.Object.GetComponentsInChildren<Button>())
            {
                if (!seen.Add(button) || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
                var rect = button.RectTransform.ScreenRect;
                if (!OnScreen(rect)) continue;
                // On top where it sits: the event system would hand a click in its middle to this button.
                var hit = UiSystem.Events.Raycast(rect.Center);
                if (hit is null || !ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), button.Object)) continue;
                found.Add(new VisibleButton(LabelOf(button), button.Object.Name, rect, button, null));
            }
        }
        return found;
    }

    /// <summary>The visible button with this label or name, or null.</summary>
    public VisibleButton? FindButton(string labelOrName)
    {
        foreach (var b in VisibleButtons())
            if (b.Matches(labelOrName)) return b;
        return null;
    }

    /// <summary>The texts a player sees now, back canvas first and in each canvas in drawing order.</summary>
    public List<string> VisibleTexts()
    {
        var texts = new List<string>();
        var seen = new HashSet<Text>();
        foreach (var canvas in UiSystem.DrawOrder)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>())
                if (seen.Add(text) && IsVisible(text)) texts.Add(text.Value);
        }
        return texts;
    }

    /// <summary>The visible texts under an object (a screen's view, a popup), in drawing order.</summary>
    public static List<string> VisibleTexts(SceneObject root)
    {
        var texts = new List<string>();
        foreach (var text in root.GetComponentsInChildren<Text>())
            if (IsVisible(text)) texts.Add(text.Value);
        return texts;
    }

    private static bool IsVisible(Text text) =>
        text.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(text.Value) && text.EffectiveColor.A * GroupAlpha(text.Object) > 0.01f && OnScreen(text.RectTransform.ScreenRect);

    private static string LabelOf(Button button)
    {
        var parts = new List<string>();
        foreach (var text in button.Object.GetComponentsInChildren<Text>())
            if (IsVisible(text)) parts.Add(text.Value);
        return string.Join(" ", parts);
    }

    private static float GroupAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } group) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static bool OnScreen(Rect rect) =>
        rect.XMax > 0 && rect.YMax > 0 && rect.X < UiScreen.Width && rect.Y < UiScreen.Height;

    // ---------------------------------------------------------------- pictures

    /// <summary>
    /// Writes a PNG of the window as this frame draws it (window hosts only) and returns its path; a copy goes to the
    /// folder named by POMDRIFT_KEEP_SHOTS when that is set.
    /// </summary>
    public string SaveScreenshot(string path)
    {
        if (Window is null) throw new InvalidOperationException("a headless host draws no window: open the host with window: true for pictures");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!Run(Screenshot.CaptureWindow(path), 10)) throw new DriverException($"the picture {path} could not be written");
        KeepShot(path);
        return path;
    }

    /// <summary>A PNG file's size and pixels (RGBA rows from the top).</summary>
    public static (int w, int h, byte[] rgba) Picture(string path) => Png.Decode(File.ReadAllBytes(path));

    /// <summary>A picture's pixel at a window point (y up from the bottom-left, as the pointer's); the picture's rows go down.</summary>
    public static (byte r, byte g, byte b) Pixel((int w, int h, byte[] rgba) picture, Vector2 at)
    {
        int i = ((picture.h - 1 - (int)at.Y) * picture.w + (int)at.X) * 4;
        return (picture.rgba[i], picture.rgba[i + 1], picture.rgba[i + 2]);
    }

    /// <summary>Copies a picture to the folder named by POMDRIFT_KEEP_SHOTS, when that is set.</summary>
    public static void KeepShot(string path)
    {
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), true);
    }
}
