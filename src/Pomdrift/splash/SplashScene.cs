/*
 * Builds the splash scene's objects in code and leaves the running to the components it attaches.
 * SplashFeature registers Build under NAME. Build makes the camera, the canvas and three groups
 * from Step, then lists the groups in the SplashController. When SplashScreen sets itself as the
 * model, the controller hides all groups but the first, and its Execute then fades them in by list
 * order. The friends hop on their own through EmotesAnimation.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using voskador.core;

namespace pomdrift;

/// <summary>
/// The splash scene: a sunset backdrop, then three steps fading in over each other: the pomlet with the
/// game's name, a row of hopping friends, and the tag line.
/// </summary>
public static class SplashScene
{
    public const string NAME = "Splash";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Splash Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // The player hears from the view they see.
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<voskador.core.AudioListenerDisabler>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.99f, 0.62f, 0.55f);
        cameraObject.AddComponent<SceneEventSystem>();
        cameraObject.AddComponent<EventSystemDisabler>();

        var canvas = Ui.Canvas("Splash Canvas", CanvasOrder.Splash);
        var root = canvas.Object;
        // The backdrop hangs on the root and not in a step, so no fade touches it.
        Ui.Picture(Ui.Stretch(root, "Backdrop"), PomletArt.Backdrop(new Color(1f, 0.66f, 0.58f), new Color(0.55f, 0.38f, 0.85f)), Color.White);

        // SplashScreen needs this component: its PostLoad throws when the scene has no controller.
        var controller = root.AddComponent<SplashController>();

        // Step 1: the hero and the name.
        var title = Step(root, "Step Title");
        var shadow = Ui.Box(title.Object, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(380f, 80f));
        Ui.Picture(shadow, PomletArt.Shadow, Color.White);
        var hero = Ui.Box(title.Object, "Hero", new Vector2(0.5f, 0.5f), new Vector2(0f, 390f), new Vector2(460f, 460f));
        PomletPortrait.Add(hero, "skin.bubblegum", size: 320);
        var name = Ui.Box(title.Object, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1000f, 220f));
        var nameText = Ui.Label(name, "Pomdrift", 190f, Ui.Cream);
        nameText.Outline = true;
        nameText.OutlineColor = new Color(0.45f, 0.18f, 0.45f);
        nameText.OutlineWidth = 6f;
        nameText.Shadow = true;
        nameText.ShadowColor = new Color(0.25f, 0.08f, 0.3f, 0.5f);
        nameText.ShadowOffset = new Vector2(0f, -10f);

        // Step 2: the friends hopping in turn.
        var friends = Step(root, "Step Friends");
        var emotes = friends.Object.AddComponent<EmotesAnimation>();
        // The delay is both the wait before the first hop and the gap between friends, so a round
        // of four takes about 0.6 s. A hop ends about 0.55 s after its turn begins (0.1 s squash
        // lead and 0.45 s jump), just before the same friend's next turn.
        emotes.delay = 0.15f;
        emotes.jumpDuration = 0.45f;
        emotes.jumpHeight = 70f;
        emotes.scaleDuration = 0.3f;
        emotes.scaleTo = new Vector3(0.25f, -0.2f, 0f);
        var looks = new[] { "skin.mint", "skin.honey", "skin.sky", "skin.nebula" };
        for (int i = 0; i < looks.Length; i++)
        {
            // Centres the four friends around 0: x is -345, -115, 115 and 345. The 1.5 is half of
            // the last index, so another number of looks needs another offset.
            float x = (i - 1.5f) * 230f;
            // The shadow is a sibling of the emote, not its child, so it stays on the ground while
            // the friend hops.
            var s = Ui.Box(friends.Object, "Shadow " + i, new Vector2(0.5f, 0.5f), new Vector2(x, -330f), new Vector2(180f, 40f));
            Ui.Picture(s, PomletArt.Shadow, Color.White);
            var e = Ui.Box(friends.Object, "Emote " + i, new Vector2(0.5f, 0.5f), new Vector2(x, -250f), new Vector2(200f, 200f));
            PomletPortrait.Add(e, looks[i], size: 160);
            emotes.emote.Add(e);
        }

        // Step 3: the tag line.
        var tag = Step(root, "Step Tagline");
        var line = Ui.Box(tag.Object, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0f, -560f), new Vector2(1000f, 120f));
        Ui.Label(line, "Fall far. Collect them all!", 72f, Color.White);
        // Anchored to the bottom edge, unlike the other texts, so it keeps its distance from that
        // edge on screens of any height.
        var hint = Ui.Box(tag.Object, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1000f, 80f));
        Ui.Label(hint, "Drag to steer your pomlet", 48f, new Color(1f, 0.92f, 1f, 0.85f));

        // List order is showing order. With the default stay of 2 s, three steps take 3 * (0.5 +
        // 2) = 7.5 s.
        controller.steps.Add(title);
        controller.steps.Add(friends);
        controller.steps.Add(tag);
        _ = scene;
    }

    /// <summary>
    /// The CanvasGroup gives the step a single alpha, so the controller can fade all its pictures
    /// and texts together.
    /// </summary>
    private static CanvasGroup Step(SceneObject parent, string name)
    {
        var rt = Ui.Stretch(parent, name);
        return rt.Object.AddComponent<CanvasGroup>();
    }
}
