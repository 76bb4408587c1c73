/*
 * Builds the object tree of one screen in code: a canvas with a backdrop, a picture, a title, an
 * empty subtitle and a column of buttons, with a StandInView on the canvas's root object. A
 * button's click goes to that view's Choose, which ends the wait started with WaitForChoice. The
 * result numbers pass through uninterpreted, so the caller must give the ones its screen will cast
 * to its own enum.
 */
using System.Numerics;
using engine;
using pomdrift;

namespace pomdrift.standins;

/// <summary>The scene of a stand-in screen: its name as a title, a pomlet, a subtitle and one button per result.</summary>
public static class StandInScenes
{
    public static void Build(string title, Color top, Color bottom, PomletArt.Face face, params (string label, int result)[] buttons)
    {
        var canvas = Ui.Canvas(title + " Canvas", 100);
        var root = canvas.Object;
        Ui.Picture(Ui.Stretch(root, "Backdrop"), PomletArt.Backdrop(top, bottom), Color.White);
        var view = root.AddComponent<StandInView>();

        var hero = Ui.Box(root, "Pomlet", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(360f, 360f));
        Ui.Picture(hero, PomletArt.Blob(PomletArt.Pink, face), Color.White);
        var heading = Ui.Box(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1000f, 180f));
        var text = Ui.Label(heading, title, 130f, Ui.Cream);
        text.Outline = true;
        text.OutlineColor = new Color(0.35f, 0.15f, 0.4f);
        text.OutlineWidth = 5f;
        var sub = Ui.Box(root, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(1000f, 80f));
        view.subtitle = Ui.Label(sub, "", 52f, Color.White);

        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, result) = buttons[i];
            // The column goes down in steps of 190 for buttons 150 high, so the offsets run -160,
            // -350, -540, -730 with 40 free between neighbours.
            var button = Ui.Button(root, label, label, new Vector2(0.5f, 0.5f), new Vector2(0f, -160f - i * 190f), new Vector2(640f, 150f), ButtonColor(i));
            // The result is declared inside the loop, so each handler captures its own value.
            button.OnClick.AddListener(() => view.Choose(result));
            view.choices.Add((label, result, button));
        }
        var note = Ui.Box(root, "Note", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 60f));
        Ui.Label(note, "placeholder screen", 36f, new Color(1f, 1f, 1f, 0.6f));
    }

    /// <summary>
    /// Index 3 takes the last arm, and index 4 wraps round to the first colour.
    /// </summary>
    private static Color ButtonColor(int index) => (index % 4) switch
    {
        0 => new Color(0.3f, 0.78f, 0.45f),
        1 => new Color(0.98f, 0.62f, 0.2f),
        2 => new Color(0.35f, 0.6f, 1f),
        _ => new Color(0.85f, 0.3f, 0.4f),
    };
}
