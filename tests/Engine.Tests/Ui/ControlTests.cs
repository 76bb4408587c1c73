/*
 * Drives UI controls as a user would: a test puts a control on a pixel canvas, feeds pointer or
 * key input through the test host, lets frames run, and compares the control's state, its events
 * and the drawn colours with fixed expectations. Input and drawing need a frame, so a step, or a
 * helper such as Press, has to stand between a change and the check that reads its effect.
 * Positions are window pixels with y growing upwards, so a box at (0, 0) starts in the lower left
 * corner. The second class checks that clones of a template behave as separate controls.
 */
using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Gives the colour of the first quad in the default draw list, which holds what the last frame
    /// drew, so step the host before calling. The name plays no part in the search; it only goes
    /// into the exception thrown when the list has no quad.
    /// </summary>
    private static Color DrawnColor(string name)
    {
        var list = UiSystem.DefaultList;
        // Only one quad per test canvas here; the name documents which.
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == DrawList2D.CommandKind.Quad) return list[i].Color;
        throw new InvalidOperationException("nothing drawn for " + name);
    }

    [Fact]
    public void AButtonFadesToItsStateColours()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var button = ImageBox(canvas.Object, "button", 0, 0, 200, 100).Object.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.Pressed = Color.Red;
        colors.Disabled = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        t.Host.Step();
        Assert.Equal(Color.White, DrawnColor("button"));

        Press(t, new Vector2(50, 50));
        var during = DrawnColor("button");
        // White to red takes green from 1 to 0. A value strictly between the two shows that the
        // fade has begun and has not jumped to its end.
        Assert.True(during.G < 1f && during.G > 0f, $"half-way colour expected, got {during}");
        t.Host.RunFrames(6);
        Assert.Equal(Color.Red, DrawnColor("button"));
        Release(t, new Vector2(50, 50));
        t.Host.RunFrames(6);
        Assert.Equal(Color.White, DrawnColor("button"));

        button.Interactable = false;
        // Setting Interactable runs no frame, whereas Press and Release above had already run part
        // of their fades; hence seven frames here against six there.
        t.Host.RunFrames(7);
        Assert.Equal(colors.Disabled, DrawnColor("button"));
    }

    /// <summary>
    /// Each row names an ending and the status the wait must then have. WaitingForActivation is how
    /// a task that nothing has completed yet reports itself, so the last row means "still waiting".
    /// </summary>
    public static TheoryData<string, TaskStatus> WaitEndings => new()
    {
        { "click", TaskStatus.RanToCompletion },
        { "token", TaskStatus.Canceled },
        { "destroy", TaskStatus.Canceled },
        { "click while disabled", TaskStatus.WaitingForActivation },
    };

    [Theory]
    [MemberData(nameof(WaitEndings))]
    public void WaitForClickEndsWithTheNextClickItsTokenOrTheButton(string ending, TaskStatus expected)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var button = ImageBox(canvas.Object, "button", 0, 0, 200, 100).Object.AddComponent<Button>();
        using var cts = new CancellationTokenSource();
        var wait = button.WaitForClick(cts.Token);
        // Idle frames alone must not end the wait.
        t.Host.RunFrames(2);
        Assert.False(wait.IsCompleted);
        switch (ending)
        {
            case "click": Click(t, new Vector2(50, 50)); break;
            // No frame follows the cancel, so the wait has to end inside the Cancel call itself.
            case "token": cts.Cancel(); break;
            case "destroy": SceneObject.Destroy(button.Object); t.Host.Step(); break;
            // Takes "click while disabled", and also any new row whose name has no case of its
            // own.
            default: button.Interactable = false; Click(t, new Vector2(50, 50)); break;
        }
        Assert.Equal(expected, wait.Status);
        // A later click does not reach an ended wait, and a new wait takes the next one.
        if (ending == "click")
        {
            var next = button.WaitForClick();
            Assert.False(next.IsCompleted);
            Click(t, new Vector2(50, 50));
            Assert.True(next.IsCompletedSuccessfully);
        }
    }

    /// <summary>
    /// The listeners write to one shared list, so the order of changes across toggles is checked
    /// too: the group switches the old toggle off before the new one reports that it is on.
    /// </summary>
    [Fact]
    public void TogglesInAGroupKeepExactlyOneOn()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var group = canvas.Object.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var tg = ImageBox(canvas.Object, "t" + i, i * 100, 0, 90, 90).Object.AddComponent<Toggle>();
            var check = ImageBox(tg.Object, "check", 0, 0, 10, 10);
            tg.Graphic = check;
            tg.Group = group;
            // The listener needs its own copy: a for loop has one i for all its rounds, and it
            // would read 3 by the time a listener runs.
            int n = i;
            tg.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            toggles[i] = tg;
        }
        toggles[0].IsOn = true;
        // Toggle i covers x from 100i to 100i + 90, so x = 150 falls on the second one.
        Click(t, new Vector2(150, 50));
        Assert.Equal(new[] { false, true, false }, toggles.Select(x => x.IsOn));
        Assert.False(toggles[0].Graphic!.Object.ActiveSelf);
        Assert.True(toggles[1].Graphic!.Object.ActiveSelf);
        // Clicking the one that is on cannot switch the group off.
        Click(t, new Vector2(150, 50));
        Assert.True(toggles[1].IsOn);
        // Three entries after one assignment and two clicks: the refused click on the active
        // toggle raised no event.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);
        group.AllowSwitchOff = true;
        Click(t, new Vector2(150, 50));
        Assert.Null(group.FirstActive());
    }

    [Fact]
    public void ASliderFollowsPressAndDragInWholeNumbers()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var slider = ImageBox(canvas.Object, "slider", 100, 0, 400, 50).Object.AddComponent<Slider>();
        var fill = new SceneObject("fill", slider.Object).AddComponent<RectTransform>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The track runs from x = 100 to 500. A press at 0.72 of it gives 7.2, which rounds to 7,
        // and the fill follows the rounded value (0.7), not the pointer.
        Press(t, new Vector2(100 + 400 * 0.72f, 25));
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.7f, fill.AnchorMax.X, 4);
        // Both moves lie beyond the right end at x = 500 and clamp to 10. The second changes
        // nothing, so the listener hears 10 once.
        Move(t, new Vector2(600, 25));
        Move(t, new Vector2(700, 25));
        Release(t, new Vector2(700, 25));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 7f, 10f }, values);
        // Setting without notice still clamps to the range, -3 becoming 0, but leaves the
        // listener's list at two entries.
        slider.SetValueWithoutNotify(-3);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void ADropdownOpensAListAndPicksAnOption()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var dd = ImageBox(canvas.Object, "dropdown", 100, 700, 300, 80).Object.AddComponent<Dropdown>();
        var caption = new SceneObject("caption", dd.Object).AddComponent<Text>();
        caption.RectTransform.Stretch();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "Low", "Medium", "High" });
        // Stays null until the event fires, which tells "no event" from a pick of index 0.
        int? picked = null;
        dd.OnValueChanged.AddListener(v => picked = v);
        Assert.Equal("Low", caption.Value);

        Click(t, new Vector2(200, 740));
        Assert.True(dd.IsExpanded);
        // Items of 80 below the control: the third spans y 460..540.
        Click(t, new Vector2(200, 500));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, picked);
        Assert.Equal("High", caption.Value);

        // A click beside the open list closes it without a change.
        Click(t, new Vector2(200, 740));
        Click(t, new Vector2(500, 100));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextUntilSubmit()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var field = ImageBox(canvas.Object, "field", 0, 0, 400, 80).Object.AddComponent<InputField>();
        var text = new SceneObject("text", field.Object).AddComponent<Text>();
        text.RectTransform.Stretch();
        field.TextComponent = text;
        field.CharacterLimit = 5;
        string? submitted = null;
        field.OnSubmit.AddListener(s => submitted = s);

        // Typed before the field has focus. The text must be dropped, not kept back until the
        // click below.
        t.Backend.Type("ignored");
        t.Host.Step();
        Assert.Equal("", field.Value);
        Click(t, new Vector2(50, 40));
        Assert.True(field.IsFocused);
        t.Backend.Type("ab");
        t.Host.Step();
        t.Backend.SetKey(Key.Backspace, true);
        t.Host.Step();
        t.Backend.SetKey(Key.Backspace, false);
        // One Backspace has cut "ab" to "a". The limit of 5 leaves room for four more characters,
        // so "cdef" goes in and "gh" is lost.
        t.Backend.Type("cdefgh");
        t.Host.Step();
        Assert.Equal("acdef", field.Value);
        Assert.Equal("acdef", text.Value);
        // Held Backspace repeats after half a second.
        t.Backend.SetKey(Key.Backspace, true);
        t.Host.RunFrames(30);
        Assert.Equal("acde", field.Value);
        // The first frame of the hold removed "f" at once. These five frames go past the delay and
        // remove two more characters, "e" and "d".
        t.Host.RunFrames(5);
        Assert.Equal("ac", field.Value);
        t.Backend.SetKey(Key.Backspace, false);
        t.Backend.SetKey(Key.Enter, true);
        t.Host.Step();
        Assert.Equal("ac", submitted);
        Assert.False(field.IsFocused);
    }
}

public class TemplateTests
{
    /// <summary>
    /// The button sits on the template's root and its graphic on a child, so cloning has to point
    /// the copied reference at the clone's own icon. A reference left on the template would tint
    /// the wrong image.
    /// </summary>
    [Fact]
    public void ClonesOfAButtonTemplateKeepTheirOwnStateAndTarget()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var template = SceneObject.CreateTemplate("row");
        var rt = template.AddComponent<RectTransform>();
        // With anchors and pivot at zero, AnchoredPosition is the offset of the lower left corner.
        // The first clone covers x 0 to 100, the second 200 to 300.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        var icon = new SceneObject("icon", template).AddComponent<Image>();
        icon.RectTransform.Stretch();
        var button = template.AddComponent<Button>();
        button.TargetGraphic = icon;
        var colors = ColorBlock.Default;
        colors.Pressed = Color.Red;
        // Without a fade the full tint is there as soon as Press returns.
        colors.FadeDuration = 0f;
        button.Colors = colors;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var first = SceneObject.Instantiate(button, canvas.Transform);
        var second = SceneObject.Instantiate(button, canvas.Transform);
        second.RectTransform.AnchoredPosition = new Vector2(200, 0);
        Assert.Same(first.Object.FindChild("icon")!.GetComponent<Image>(), first.TargetGraphic);
        var waitSecond = second.WaitForClick();

        Press(t, new Vector2(50, 50));
        Assert.Equal(Color.Red, first.TargetGraphic!.StateTint);
        Assert.Equal(Color.White, second.TargetGraphic!.StateTint);
        Release(t, new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Assert.False(waitSecond.IsCompleted);
        // A listener added to one clone stays on that clone.
        int secondOnly = 0;
        second.OnClick.AddListener(() => secondOnly++);
        Click(t, new Vector2(50, 50));
        Assert.Equal(0, secondOnly);
        Click(t, new Vector2(250, 50));
        // The listener added to the template came along to both clones: two clicks on the first
        // and one on the second make 3. The clone's own listener heard only the last.
        Assert.Equal((3, 1), (clicks, secondOnly));
        Assert.True(waitSecond.IsCompletedSuccessfully);
    }
}
