using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.menu.commons;

/// <summary>
/// Builds the skin label of the menus and the reward popups: the name in big letters with the shiny mark before
/// it and the new mark after it, the power below; bind the returned <see cref="SkinNameUI"/> to a skin.
/// </summary>
public static class SkinNameLabel
{
    public static readonly Color Outline = new(0.1f, 0.05f, 0.2f, 1f);

    private static Texture? rainbowMark, newMark;

    static SkinNameLabel() => EngineHost.RegisterReset(() => { rainbowMark = null; newMark = null; });

    /// <param name="nameSize">the name's font size; the power's is about half of it</param>
    public static SkinNameUI Build(SceneObject parent, Vector2 anchor, Vector2 offset, float width, float nameSize = 96f)
    {
        var root = Ui.Box(parent, "Skin Name", anchor, offset, new Vector2(width, nameSize * 2.3f));
        var ui = root.Object.AddComponent<SkinNameUI>();

        // The name is centred in its own box; the marks ride on it, so they follow its shift for a shiny.
        var nameBox = Ui.Box(root.Object, "Name", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, nameSize * 1.3f));
        nameBox.AnchoredPosition = Vector2.Zero;
        nameBox.Pivot = new Vector2(0.5f, 1f);
        var name = Ui.Label(nameBox, "", nameSize, Color.White);
        name.Outline = true;
        name.OutlineWidth = Math.Max(2f, nameSize * 0.045f);
        name.Shadow = true;
        name.ShadowOffset = new Vector2(0f, -nameSize * 0.07f);
        name.BestFit = true;
        name.MaxSize = nameSize;
        name.MinSize = nameSize * 0.5f;
        var rainbow = name.Object.AddComponent<RainbowText>();
        rainbow.text = name;
        rainbow.Enabled = false;
        ui.pomletName = name;
        ui.rainbowMat = rainbow;

        float mark = nameSize * 0.95f;
        var rainbowIcon = Ui.Box(nameBox.Object, "Shiny Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(mark, mark));
        ui.rainbowIcon = Ui.Picture(rainbowIcon, RainbowMark, Color.White);
        var newIcon = Ui.Box(nameBox.Object, "New Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(mark * 0.8f, mark * 0.8f));
        ui.newIcon = Ui.Picture(newIcon, NewMark, Color.White);
        newIcon.RotationZ = -12f;
        var marks = nameBox.Object.AddComponent<SkinNameMarks>();
        marks.name = name;
        marks.before = rainbowIcon;
        marks.after = newIcon;

        var descriptionBox = Ui.Box(root.Object, "Power", new Vector2(0.5f, 0f), new Vector2(0f, nameSize * 0.45f), new Vector2(width, nameSize * 0.8f));
        var description = Ui.Label(descriptionBox, "", nameSize * 0.55f, Color.White);
        description.Outline = true;
        description.OutlineWidth = Math.Max(1.5f, nameSize * 0.03f);
        description.BestFit = true;
        description.MaxSize = nameSize * 0.55f;
        description.MinSize = nameSize * 0.3f;
        ui.descriptionName = description;
        return ui;
    }

    /// <summary>The shiny mark: a little rainbow arch over a sparkle.</summary>
    public static Texture RainbowMark => rainbowMark ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        float u = (x + 0.5f) / 48f - 1f, v = 1f - (y + 0.5f) / 48f;
        float r = MathF.Sqrt(u * u + (v + 0.35f) * (v + 0.35f));
        var c = new Color(0f, 0f, 0f, 0f);
        if (v > -0.35f && r is > 0.42f and < 0.95f)
        {
            float band = (0.95f - r) / 0.53f;
            c = Color.FromHsv(band * 0.8f, 0.75f, 1f);
            c.A = Math.Clamp((0.95f - r) * 40f, 0f, 1f) * Math.Clamp((r - 0.42f) * 40f, 0f, 1f) * Math.Clamp((v + 0.35f) * 30f, 0f, 1f);
        }
        // A white four-pointed sparkle under the arch, with a thin dark edge so it reads on light backgrounds.
        float sx = MathF.Abs(u), sy = MathF.Abs(v + 0.32f);
        float star = MathF.Max(MathF.Max(0f, 1f - sx * 7f) * MathF.Max(0f, 1f - sy * 2.4f), MathF.Max(0f, 1f - sy * 7f) * MathF.Max(0f, 1f - sx * 2.4f));
        float s = Math.Clamp(star * 3f, 0f, 1f);
        if (s > 0f) c = PomletArt.Mix(c.A > 0f ? c : new Color(1f, 1f, 1f, 0f), Color.White, s) with { A = MathF.Max(c.A, s) };
        return c;
    }, "shiny mark");

    /// <summary>The new mark: a pink starburst with a white dot of light.</summary>
    public static Texture NewMark => newMark ??= ProceduralTextures.Build(96, 96, static (x, y) =>
    {
        float u = (x + 0.5f) / 48f - 1f, v = 1f - (y + 0.5f) / 48f;
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(v, u);
        float edge = 0.78f + 0.14f * MathF.Cos(a * 12f);
        float alpha = Math.Clamp((edge - r) * 30f, 0f, 1f);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        var c = PomletArt.Mix(new Color(1f, 0.25f, 0.5f), new Color(0.75f, 0.1f, 0.35f), Math.Clamp(r / edge, 0f, 1f) * 0.6f - v * 0.3f);
        c = PomletArt.Mix(c, Color.White, Math.Clamp((0.28f - MathF.Sqrt(u * u + (v - 0.05f) * (v - 0.05f))) * 12f, 0f, 1f));
        c.A = alpha;
        return c;
    }, "new mark");
}
