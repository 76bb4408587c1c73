/*
 * Checks what UI images and texts draw by reading back the commands they leave. Most tests make a
 * TestHost, a pixel canvas and an element, step the host one frame and take that frame's quads or
 * texts from Commands in drawing order; a later property change needs another step to show there.
 * The line-break and best-fit tests need no frame, since a Text works out its layout when its
 * lines or resolved size are read. Y grows upwards, so P0 is the lower left corner of an unturned
 * quad and P2 the upper right.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using static engine.tests.Ui.UiKit;

namespace engine.tests.Ui;

public class GraphicTests
{
    /// <summary>
    /// NaN marks the radial rows, where only the number of quads is checked. Those counts fit one
    /// quad for each quarter turn begun: 0.3 is 1.2 quarters and gives 2, 0.75 is exactly 3
    /// quarters and gives 3, and 0 draws nothing.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, int, float, float> Fills => new()
    {
        // method, origin, amount → quads, first quad's min and max along the filled axis (0..100 box, UV 0..1)
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, 1, 0f, 25f },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, 1, 75f, 100f },
        { FillMethod.Vertical, FillOrigin.Top, 0.5f, 1, 50f, 100f },
        { FillMethod.Radial360, FillOrigin.RadialBottom, 0.3f, 2, float.NaN, float.NaN },
        { FillMethod.Radial360, FillOrigin.RadialTop, 0.75f, 3, float.NaN, float.NaN },
        { FillMethod.Radial360, FillOrigin.RadialBottom, 0f, 0, float.NaN, float.NaN },
    };

    [Fact]
    public void A_raw_image_with_a_material_draws_its_rectangle_through_it_and_the_next_quads_without()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var effect = Box(canvas.Object, "effect", 0, 0, 100, 50).Object.AddComponent<RawImage>();
        var material = new Material(Shaders.Unlit, "effect");
        effect.Material = material;
        ImageBox(canvas.Object, "plain", 0, 60, 100, 40);
        t.Host.Step();
        var q = Commands(DrawList2D.CommandKind.Quad);
        Assert.Equal(2, q.Count);
        Assert.Same(material, q[0].Material);
        Assert.Equal(new Vector2(100f, 50f), q[0].P2);
        Assert.Null(q[1].Material);
        effect.Material = null;
        t.Host.Step();
        Assert.All(Commands(DrawList2D.CommandKind.Quad), c => Assert.Null(c.Material));
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCutTheirQuadAndItsTextureCoordinates(FillMethod method, FillOrigin origin, float amount, int quads, float from, float to)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "fill", 0, 0, 100, 100);
        img.Sprite = new Sprite(new Texture(2, 2, new byte[16]));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        t.Host.Step();
        var q = Commands(DrawList2D.CommandKind.Quad);
        Assert.Equal(quads, q.Count);
        // Radial rows end here, so the helper below only has to tell vertical fills from
        // horizontal ones.
        if (float.IsNaN(from)) return;
        bool vertical = method == FillMethod.Vertical;
        float Axis(Vector2 v) => vertical ? v.Y : v.X;
        Assert.Equal(from, Axis(q[0].P0), 3);
        Assert.Equal(to, Axis(q[0].P2), 3);
        Assert.Equal(from / 100f, Axis(q[0].UvMin), 4);
        Assert.Equal(to / 100f, Axis(q[0].UvMax), 4);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "panel", 0, 0, 300, 100);
        // A border of 10 on a 40-pixel texture ends at 10 / 40 = 0.25 and starts again at 0.75.
        // The corners stay 10 by 10 on the box, which leaves 10 to 290 across and 10 to 90 up for
        // the middle piece, index 4 of the nine.
        img.Sprite = new Sprite(new Texture(40, 40, new byte[40 * 40 * 4])) { Border = new RectOffset(10, 10, 10, 10) };
        img.Type = ImageType.Sliced;
        t.Host.Step();
        var q = Commands(DrawList2D.CommandKind.Quad);
        Assert.Equal(9, q.Count);
        Assert.Equal((new Vector2(0, 0), new Vector2(10, 10)), (q[0].P0, q[0].P2));
        Assert.Equal((new Vector2(0, 0), new Vector2(0.25f, 0.25f)), (q[0].UvMin, q[0].UvMax));
        Assert.Equal((new Vector2(10, 10), new Vector2(290, 90)), (q[4].P0, q[4].P2));
        Assert.Equal((new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)), (q[4].UvMin, q[4].UvMax));
    }

    [Fact]
    public void RadialPiecesWindAnticlockwiseAndStayInTheBox()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "ring", 0, 0, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        foreach (var clockwise in new[] { true, false })
            foreach (var amount in new[] { 0.1f, 0.2f, 0.6f, 0.9f })
            {
                img.FillClockwise = clockwise;
                img.FillAmount = amount;
                t.Host.Step();
                foreach (var q in Commands(DrawList2D.CommandKind.Quad))
                {
                    var p = new[] { q.P0, q.P1, q.P2, q.P3 };
                    // The shoelace sum gives twice the signed area, positive when the corners run
                    // anticlockwise with y upwards. The full box (0,0), (100,0), (100,100),
                    // (0,100) would sum to 20000, the reverse order to -20000. Zero is let through
                    // for a piece collapsed to a line.
                    float area = 0;
                    for (int i = 0; i < 4; i++) area += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
                    Assert.True(area >= 0f, $"clockwise={clockwise} amount={amount}");
                    Assert.All(p, v => Assert.InRange(v.X, -1e-3f, 100.001f));
                }
            }
    }

    /// <summary>
    /// The amounts end the sweep in different quarters, at 0.4, 1.2 and 2.72 quarter turns, so the
    /// slanted cut meets a different side of the box in each row.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.68f)]
    public void EveryCornerOfARadialPieceTakesTheTextureAtItsOwnPlace(float amount)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "ring", 0, 0, 100, 100);
        img.Sprite = new Sprite(new Texture(2, 2, new byte[16]));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillAmount = amount;
        t.Host.Step();
        var quads = Commands(DrawList2D.CommandKind.Quad);
        Assert.NotEmpty(quads);
        foreach (var q in quads)
        {
            // A minimum and a maximum describe only an upright rectangle, which can't texture a
            // slanted piece. With CornerUvs set, Uv0 to Uv3 belong to P0 to P3 in that order.
            Assert.True(q.CornerUvs);
            // A box of 100 with the whole texture on it: the texture coordinate of a corner is its place over 100.
            Assert.Equal(q.P0 / 100f, q.Uv0);
            Assert.Equal(q.P1 / 100f, q.Uv1);
            Assert.Equal(q.P2 / 100f, q.Uv2);
            Assert.Equal(q.P3 / 100f, q.Uv3);
        }
    }

    [Fact]
    public void AnImageShadowIsItsShapeDrawnFirstOffsetInItsShadowColour()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "card", 10, 20, 100, 50);
        img.Color = new Color(1f, 1f, 1f, 0.5f);
        img.Shadow = true;
        img.ShadowColor = new Color(0.2f, 0f, 0.4f, 0.8f);
        img.ShadowOffset = new Vector2(12f, -12f);
        t.Host.Step();
        var q = Commands(DrawList2D.CommandKind.Quad);
        Assert.Equal(2, q.Count);
        // The shadow comes first so that the image covers it. Its corner is the image's plus the
        // offset, 10 + 12 = 22 and 20 - 12 = 8, with the size unchanged.
        Assert.Equal((new Vector2(22, 8), new Vector2(122, 58)), (q[0].P0, q[0].P2));
        // The shadow's alpha is multiplied by the image's, 0.8 × 0.5 = 0.4, so a fading image
        // takes its shadow with it.
        Assert.Equal(new Color(0.2f, 0f, 0.4f, 0.4f), q[0].Color);
        Assert.Equal((new Vector2(10, 20), new Vector2(110, 70)), (q[1].P0, q[1].P2));

        // Turned half round about its vertical axis, the image's own offset points the other way on the screen.
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        t.Host.Step();
        q = Commands(DrawList2D.CommandKind.Quad);
        // The box turns about its left edge at 10, so the half turn leaves P0 there and only flips
        // the offset: 10 - 12 = -2.
        Assert.Equal(-2f, q[0].P0.X, 3);
    }

    [Fact]
    public void A_canvas_seen_in_perspective_draws_the_near_edge_of_a_turned_picture_taller_and_a_flat_one_unchanged()
    {
        using var t = new TestHost(width: 400, height: 400);
        var canvas = PixelCanvas();
        var img = ImageBox(canvas.Object, "card", 150, 150, 100, 100);
        // Moving the pivot to the middle would move the box, so the anchored position becomes 150
        // + 50 = 200 to keep it at 150 to 250. The turning axis is then at the centre of the
        // 400-pixel window.
        img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        img.RectTransform.AnchoredPosition = new Vector2(200, 200);
        t.Host.Step();
        var flat = Assert.Single(Commands(DrawList2D.CommandKind.Quad));

        canvas.PerspectiveDistance = 1000f;
        t.Host.Step();
        var same = Assert.Single(Commands(DrawList2D.CommandKind.Quad));
        Assert.Equal((flat.P0, flat.P2), (same.P0, same.P2));

        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        t.Host.Step();
        var turned = Assert.Single(Commands(DrawList2D.CommandKind.Quad));
        float left = turned.P3.Y - turned.P0.Y, right = turned.P2.Y - turned.P1.Y;
        // At 60° the edges lie 50 × sin 60° ≈ 43 in front of and behind the canvas plane. Seen
        // from 1000 away they are about 104.5 and 95.8 high, a difference near 8.7 around a mean
        // close to 100. The absolute value leaves open which side is nearer.
        Assert.True(MathF.Abs(left - right) > 5f, $"edges {left} and {right}");
        Assert.Equal(100f, (left + right) / 2f, 0);
        // A distance of zero switches perspective off: the card is still turned, but its two edges
        // are equally high again.
        canvas.PerspectiveDistance = 0f;
        t.Host.Step();
        var plain = Assert.Single(Commands(DrawList2D.CommandKind.Quad));
        Assert.Equal(plain.P3.Y - plain.P0.Y, plain.P2.Y - plain.P1.Y, 3);
    }

    /// <summary>
    /// The last value is the expected ScaleX, the signed width scale over the height scale: cos 60°
    /// = 0.5 for the turn, 0.6 / 0.5 = 1.2 for the squeeze. A half turn and a mirror bring -1 each,
    /// which cancel when combined. Turning in the plane changes neither length.
    /// </summary>
    public static TheoryData<string, Quaternion, Vector3, float> Stretches => new()
    {
        { "level", Quaternion.Identity, Vector3.One, 1f },
        { "turned 60° about the vertical axis", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f), Vector3.One, 0.5f },
        { "turned 180° and mirrored back, as a card's front face", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Vector3(-1f, 1f, 1f), 1f },
        { "mirrored", Quaternion.Identity, new Vector3(-1f, 1f, 1f), -1f },
        { "squeezed sideways", Quaternion.Identity, new Vector3(0.6f, 0.5f, 1f), 1.2f },
        { "turned in the screen's plane", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), Vector3.One, 1f },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void TextNarrowsAndMirrorsWithItsTransformButStaysUprightWhenTurnedInThePlane(string pose, Quaternion rotation, Vector3 scale, float stretch)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var box = Box(canvas.Object, "label", 100, 100, 100, 40);
        var text = box.Object.AddComponent<Text>();
        text.Font = new Font(null, 32, Array.Empty<int>());
        text.FontSize = 20;
        text.Value = "50 G";
        box.Transform.LocalRotation = rotation;
        box.Transform.LocalScale = scale;
        t.Host.Step();
        Assert.Equal(stretch, Assert.Single(Commands(DrawList2D.CommandKind.Text)).ScaleX, 3);
        _ = pose;
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndEffectsChangeTheDrawnColour()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var outer = Box(canvas.Object, "outer", 0, 0, 200, 200);
        outer.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer.Object, "inner", 0, 0, 200, 200);
        inner.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = inner.Object.AddComponent<Image>();
        img.Color = new Color(1f, 0.5f, 0f, 0.8f);
        var tex = new Texture(1, 1, new byte[] { 255, 0, 0, 128 });
        img.Sprite = new Sprite(tex);
        t.Host.Step();
        var q = Assert.Single(Commands(DrawList2D.CommandKind.Quad));
        // The alphas of both groups and of the image multiply: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, q.Color.A, 5);
        Assert.Same(tex, q.Texture);

        img.Effect = UiEffect.Desaturate;
        t.Host.Step();
        q = Assert.Single(Commands(DrawList2D.CommandKind.Quad));
        Assert.Equal(q.Color.R, q.Color.G, 5);
        Assert.NotSame(tex, q.Texture);
        // Tint and texture both have to turn grey, or colour would come back when they are
        // multiplied. Pure red weighs 0.299 × 255 ≈ 76, and the pixel's alpha of 128 is left
        // alone.
        Assert.Equal(new byte[] { 76, 76, 76, 128 }, q.Texture!.Pixels);
        t.Host.Step();
        // The grey texture is kept between frames; making a new one for this frame would fail the
        // identity check.
        Assert.Same(q.Texture, Assert.Single(Commands(DrawList2D.CommandKind.Quad)).Texture);

        img.Effect = UiEffect.HueCycle;
        img.HueCycleSpeed = 1f;
        t.Host.Step();
        var a = Assert.Single(Commands(DrawList2D.CommandKind.Quad)).Color;
        t.Host.RunFrames(10);
        var b = Assert.Single(Commands(DrawList2D.CommandKind.Quad)).Color;
        Assert.NotEqual(a, b);
        Assert.Equal(a.A, b.A, 5);

        // A material's pulse swells towards its colour and back, keeping the alpha; over a whole beat it reaches both ends.
        new UiMaterial { effect = UiEffect.Pulse, effectColor = Color.White, effectAmount = 1f, speed = 1f }.ApplyTo(img);
        // Blue is watched because the image's tint has none and white has it in full, so the pulse
        // takes it over the whole range from 0 to 1.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            t.Host.Step();
            var c = Assert.Single(Commands(DrawList2D.CommandKind.Quad)).Color;
            Assert.Equal(a.A, c.A, 5);
            lowest = MathF.Min(lowest, c.B);
            highest = MathF.Max(highest, c.B);
        }
        Assert.InRange(lowest, 0f, 0.01f);
        Assert.InRange(highest, 0.99f, 1f);
    }

    [Fact]
    public void TextWrapsColoursRunsAndAlignsLines()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var text = Box(canvas.Object, "label", 0, 0, 100, 200).Object.AddComponent<Text>();
        text.Font = new Font(null, 32, Array.Empty<int>());
        text.FontSize = 20; // the estimated metrics give 10 px per character
        text.Alignment = TextAnchor.UpperCenter;
        text.Value = "<color=#FF0000>red</color> plain words here";
        t.Host.Step();
        var runs = Commands(DrawList2D.CommandKind.Text);
        // The colour tag splits the first line into two runs and the wrap starts a third. The
        // space before "plain" stays with its run, while the one at the line break is dropped.
        Assert.Equal(new[] { "red", " plain", "words here" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Equal(Color.White, runs[1].Color);
        // Line one is 90 wide, centred in 100; its runs follow on; line two starts 20 lower.
        Assert.Equal(new Vector2(5, 200), runs[0].P0);
        Assert.Equal(new Vector2(35, 200), runs[1].P0);
        Assert.Equal(new Vector2(0, 180), runs[2].P0);
        Assert.Equal(2, text.LineCount);
        Assert.Equal("red plain words here", text.PlainText);

        // The layout is kept while nothing changes.
        t.Host.Step();
        // Getting the same string instance back shows that the lines weren't cut again.
        Assert.Same(runs[2].Text, Commands(DrawList2D.CommandKind.Text)[2].Text);

        text.Shadow = true;
        text.Outline = true;
        t.Host.Step();
        // Three runs, six draws for each: the text itself and five copies that shadow and outline
        // add between them.
        Assert.Equal(3 * 6, Commands(DrawList2D.CommandKind.Text).Count);
    }

    // text, characters per line (the estimated metrics: 10 px a character at size 20), lines expected
    [Theory]
    [InlineData("新しいシャイニー！", 8, "新しいシャイ|ニー！")] // neither the prolonged sound mark nor "！" starts a line
    [InlineData("ちょっと待ってね", 2, "ちょっ|と|待っ|てね")] // a small kana stays with the character before it, hanging past the end when it must
    [InlineData("あいう「えお」", 4, "あいう|「えお」")] // an opening bracket does not end a line
    [InlineData("새로운 스킨을 얻었어요", 6, "새로운|스킨을|얻었어요")] // Korean breaks between words
    [InlineData("สวัสดี", 2, "สวั|สดี")] // a Thai vowel mark never starts a line
    [InlineData("plain words here", 6, "plain|words|here")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")] // a word too long for a line breaks inside
    public void LinesBreakWhereTheirLanguageAllows(string value, int perLine, string expected)
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        // The box is perLine characters of 10 pixels wide, but the break rules can override that:
        // at 2 characters "ちょっ" is 30 wide in a box of 20, because neither small kana may start a
        // line.
        var text = Box(canvas.Object, "label", 0, 0, perLine * 10, 400).Object.AddComponent<Text>();
        text.Font = new Font(null, 32, Array.Empty<int>());
        text.FontSize = 20;
        text.Value = value;
        var lines = new List<string>();
        // LineCount and LineText lay the text out on demand, so no step is needed before reading
        // them.
        for (int i = 0; i < text.LineCount; i++) lines.Add(text.LineText(i));
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void BestFitShrinksAndFormattingIgnoresTheUserCulture()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var text = Box(canvas.Object, "label", 0, 0, 100, 40).Object.AddComponent<Text>();
        text.Font = new Font(null, 32, Array.Empty<int>());
        text.BestFit = true;
        text.MinSize = 8;
        text.MaxSize = 40;
        // The culture belongs to the thread and would outlast the test, so the finally block puts
        // it back even when SetFormat throws. French writes 12,50, which would expose formatting
        // that followed the current culture.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            text.SetFormat("{0:f2} G", 12.5f);
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.Equal("12.50 G", text.Value);
        // Seven characters in 100 wide at half the size each: 28 is the largest that fits on one line.
        Assert.Equal(28f, text.ResolvedFontSize);
        // A new value makes the size resolve again without a frame. Size 28 gave 7 × 14 = 98 and
        // 29 would give 101.5, so this far longer text has to land lower, though not below
        // MinSize.
        text.Value = "many many words that cannot fit on one line";
        Assert.InRange(text.ResolvedFontSize, 8f, 27f);
    }

    [Fact]
    public void CjkTextBreaksBetweenCharacters()
    {
        using var t = new TestHost();
        var canvas = PixelCanvas();
        var text = Box(canvas.Object, "label", 0, 0, 40, 200).Object.AddComponent<Text>();
        text.Font = new Font(null, 32, Array.Empty<int>());
        text.FontSize = 20;
        // Seven characters of 10 pixels make 70 in a box of 40; with no spaces to break at, the
        // line is cut after the fourth.
        text.Value = "今日は良い天気";
        t.Host.Step();
        Assert.Equal(new[] { "今日は良", "い天気" }, Commands(DrawList2D.CommandKind.Text).Select(c => c.Text));
    }
}
