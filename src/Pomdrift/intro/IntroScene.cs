/*
 * Builds the intro's picture in code, along with the animator controller that moves it. Build lays
 * out the objects in their starting pose, then puts the animator and the screen controller on the
 * canvas root; Controller chains the Fall, Look and Jump clips into a looping end state. The two
 * halves are tied by object names: the clips' tracks find their targets by path, such as
 * "Hero/Surprised", so renaming or moving an object means changing its tracks too.
 */
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.intro;

/// <summary>
/// The intro scene: a pomlet drops onto a cloud, looks around, spots a hole in the clouds and jumps down it;
/// the animator then enters "Intro_END", which carries the state-event trigger the intro screen waits for.
/// </summary>
public static class IntroScene
{
    public const string NAME = "Intro";
    /// <summary>
    /// IntroScreenController hashes the same text from its own literal, so the two must change
    /// together; otherwise the intro ends only at its timeout.
    /// </summary>
    public const string END_STATE = "Intro_END";

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Intro", CanvasOrder.Intro);
        // The screen controller goes on this object, and IntroScreen.PostLoad throws if that
        // object has a parent, so the canvas must stay a root of the scene.
        var root = canvas.Object;

        var cameraObject = new SceneObject("Intro Camera", root);
        var camera = cameraObject.AddComponent<Camera>();
        // The player hears from the view they see.
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<voskador.core.AudioListenerDisabler>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.45f, 0.72f, 1f);

        Ui.Picture(Ui.Stretch(root, "Sky"), PomletArt.Backdrop(new Color(0.42f, 0.70f, 1f), new Color(0.85f, 0.93f, 1f)), Color.White);

        // The cloud floor and the hole that opens in it.
        var cloud = Ui.Box(root, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(1300f, 520f));
        Ui.Picture(cloud, PomletArt.RoundedPanel.Texture, new Color(1f, 1f, 1f, 0.95f));
        var hole = Ui.Box(root, "Hole", new Vector2(0.5f, 0.5f), new Vector2(0f, -420f), new Vector2(440f, 150f));
        Ui.Picture(hole, PomletArt.RoundedPanel.Texture, new Color(0.22f, 0.12f, 0.38f));
        // A child of the hole, so it opens with the hole's scale and needs no track of its own.
        var rim = Ui.Box(hole.Object, "Depth", new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(380f, 110f));
        Ui.Picture(rim, PomletArt.RoundedPanel.Texture, new Color(0.08f, 0.04f, 0.16f));
        // Closed until the Look clip scales x and y up, from 1.2 s.
        hole.Scale = new Vector3(0f, 0f, 1f);

        // Starts at y 1400, the first key of the Fall clip, so the hero does not jump when the
        // animator starts.
        var hero = Ui.Box(root, "Hero", new Vector2(0.5f, 0.5f), new Vector2(0f, 1400f), new Vector2(420f, 420f));
        Ui.Picture(hero, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 384), Color.White);
        // Lies over the happy face as a child of the hero, so it moves, tilts and squashes along
        // with it; only its alpha is animated.
        var surprised = Ui.Box(hero.Object, "Surprised", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 420f));
        surprised.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        Ui.Picture(surprised, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Surprised, 384), Color.White);

        var bubble = Ui.Box(root, "Bubble", new Vector2(0.5f, 0.5f), new Vector2(0f, 320f), new Vector2(760f, 160f));
        bubble.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        Ui.Picture(bubble, PomletArt.RoundedPanel.Texture, Color.White).Type = ImageType.Simple;
        Ui.Label(Ui.Stretch(bubble.Object, "Text"), "Ooh… what's down there?", 56f, Ui.Ink);

        var title = Ui.Box(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 520f), new Vector2(1000f, 200f));
        title.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        var titleText = Ui.Label(Ui.Stretch(title.Object, "Text"), "Let's drift!", 130f, Ui.Cream);
        titleText.Outline = true;
        titleText.OutlineColor = new Color(0.2f, 0.3f, 0.6f);
        titleText.OutlineWidth = 5f;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var controller = root.AddComponent<IntroScreenController>();
        // Must be set before the controller gets its model, because OnModelSet takes the end
        // state's events from it; without them Execute logs an error and ends at once.
        controller.animator = animator;
        _ = scene;
    }

    /// <summary>
    /// Each clip plays to its end before the next state. With last keys at 1.6, 2.2 and 1.3 s, the
    /// end state comes after about 5.1 s, well inside IntroScreen's 30 s timeout.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Intro");
        // The hero lands at 0.9 s, is squashed to 1.3 by 0.7 at 1.0 s, then settles at y -140 and
        // scale 1, the pose the next clip takes over.
        var fall = c.AddState("Intro_Fall").SetClip(new AnimationClip("Fall")
            .AddTrack("Hero", "anchoredPosition.y", K(0f, 1400f), K(0.9f, -140f), K(1.05f, -110f), K(1.25f, -140f), K(1.6f, -140f))
            .AddTrack("Hero", "localScale.x", K(0f, 0.9f), K(0.9f, 0.9f), K(1.0f, 1.3f), K(1.2f, 0.95f), K(1.35f, 1.05f), K(1.6f, 1f))
            .AddTrack("Hero", "localScale.y", K(0f, 1.15f), K(0.9f, 1.15f), K(1.0f, 0.7f), K(1.2f, 1.08f), K(1.35f, 0.96f), K(1.6f, 1f)));
        fall.AddTransition("Intro_Look").WithExitTime(1f);

        // The hole starts opening at 1.2 s and overshoots to 1.1 at 1.7 s; the surprised face and
        // the bubble begin to appear at 1.5 s, while it is still growing.
        var look = c.AddState("Intro_Look").SetClip(new AnimationClip("Look")
            .AddTrack("Hero", "anchoredPosition.y", K(0f, -140f), K(2.2f, -140f))
            .AddTrack("Hero", "localEulerAngles.z", K(0f, 0f), K(0.4f, 12f), K(0.9f, -12f), K(1.3f, 0f), K(2.2f, 0f))
            .AddTrack("Hole", "localScale.x", K(0f, 0f), K(1.2f, 0f), K(1.7f, 1.1f), K(1.9f, 1f), K(2.2f, 1f))
            .AddTrack("Hole", "localScale.y", K(0f, 0f), K(1.2f, 0f), K(1.7f, 1.1f), K(1.9f, 1f), K(2.2f, 1f))
            .AddTrack("Hero/Surprised", "alpha", K(0f, 0f), K(1.5f, 0f), K(1.6f, 1f), K(2.2f, 1f))
            .AddTrack("Bubble", "alpha", K(0f, 0f), K(1.5f, 0f), K(1.7f, 1f), K(2.2f, 1f)));
        look.AddTransition("Intro_Jump").WithExitTime(1f);

        // The first keys repeat the values Look ends on (y -140, scale 1, bubble alpha 1); change
        // both clips together or the picture jumps. The hero crouches until 0.15 s, peaks at 0.5
        // s, then drops and shrinks as the title fades in.
        var jump = c.AddState("Intro_Jump").SetClip(new AnimationClip("Jump")
            .AddTrack("Hero", "anchoredPosition.y", K(0f, -140f), K(0.15f, -190f), K(0.5f, 160f), K(0.8f, -120f), K(1.3f, -1500f))
            .AddTrack("Hero", "localScale.x", K(0f, 1f), K(0.15f, 1.25f), K(0.3f, 0.85f), K(0.8f, 0.9f), K(1.3f, 0.5f))
            .AddTrack("Hero", "localScale.y", K(0f, 1f), K(0.15f, 0.75f), K(0.3f, 1.2f), K(0.8f, 1.15f), K(1.3f, 0.5f))
            .AddTrack("Bubble", "alpha", K(0f, 1f), K(0.2f, 0f), K(1.3f, 0f))
            .AddTrack("Title", "alpha", K(0f, 0f), K(0.5f, 0f), K(0.8f, 1f), K(1.3f, 1f))
            .AddTrack("Title", "localScale", K(0f, 0.6f), K(0.5f, 0.6f), K(0.8f, 1.1f), K(0.95f, 1f), K(1.3f, 1f)));
        jump.AddTransition(END_STATE).WithExitTime(1f);

        // Holds the last picture while the cover comes down.
        c.AddState(END_STATE, 1f, loop: true).AddBehaviour<StateEventsTrigger>();
        c.DefaultState = fall.Name;
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
