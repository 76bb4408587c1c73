/*
 * Builds the whole capsule machine scene in code, from meshes and materials to particles, sound,
 * animators and interface. Build is the way in: it makes an inactive root, lets a builder for each
 * piece create its objects and return the handles that others need, puts the controlling
 * components on root with those handles, and switches root on at the end. Two material lists pass
 * through the builders and end up in GatchaAppearance and GatchaMaterialClock. Part, Candy,
 * Emitter and K are the small factories the builders share. BuildInterface and BuildMenu add the
 * canvas and its buttons as the last piece before activation.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.rainbowday;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.controls;
using voskador.modules.sound;
using voskador.modules.uicomponents;

namespace pomdrift.gatcha;

/// <summary>
/// The capsule machine's scene: a candy-pink drinks machine on a shop counter, its globe full of capsules swirling
/// in the drink, a lever on its side, a tap over a tall glass; over it, the back button, the rainbow-day button and,
/// at the bottom, the buttons to hold. The components' designer values come from content.
/// </summary>
public static class GatchaScene
{
    public const string NAME = "Gatcha";
    /// <summary>
    /// The trailing slash matters, because class names and sound paths are appended directly, as in
    /// "gatcha/GatchaGlass".
    /// </summary>
    public const string CONTENT = "gatcha/";
    public const string POUR_CLIP = "gatcha/sounds/clips/Pour";
    public const string FX_GROUP = "sounds/mixer/FX";
    public const int SortOrder = 200;

    /// <summary>
    /// These five strings are keys handed to RewardBanners.Localized, so a changed spelling changes
    /// what is looked up.
    /// </summary>
    public const string LONG_PRESS = "LONG PRESS";
    public const string DRINK_FREE = "DRINK FREE";
    public const string RAINBOW = "RAINBOW";
    public const string TAP_TO_OPEN = "TAP TO OPEN";
    public const string WATCH_AN_AD = "WATCH AN AD";

    // The glass and the tap, in the machine's units: the stream is 11.2 tenths long down to the glass's inner
    // bottom and 3.0 down to its brim, where the glass is full.
    public const float StreamUnit = 0.1f;
    /// <summary>
    /// These radii and the height belong to the drink. Its mesh, the liquid shader's taper and the
    /// glass wall round it are worked out from them, so they change shape together.
    /// </summary>
    public const float GlassBottomRadius = 0.215f;
    public const float GlassTopRadius = 0.275f;
    public const float GlassHeight = 0.82f;
    /// <summary>
    /// The thickness of the glass's floor: the drink starts this far above the glass's own origin.
    /// </summary>
    public const float GlassBase = 0.05f;
    /// <summary>
    /// From the nozzle down to the drink's floor. Taking off GlassHeight leaves 1.12 - 0.82 = 0.30,
    /// the 3.0 units down to the brim.
    /// </summary>
    public const float StreamLength = 1.12f;

    /// <summary>
    /// Relative to the machine. The tray, nozzle and stream follow this place, but the tray arm and
    /// the spout have their own fixed z and must be moved by hand with it.
    /// </summary>
    private static readonly Vector3 GlassAt = new(0f, 0.36f, -1.2f);
    private static readonly Vector3 CameraAt = new(0f, 2.4f, -10.6f);
    private static readonly Vector3 LookAt = new(0f, 1.9f, 0f);

    private static readonly Color Chrome = new(0.86f, 0.87f, 0.93f);
    private static readonly Color Gold = new(1f, 0.78f, 0.32f);
    /// <summary>
    /// The globe, the glass and the stream start from the same pair of colours, so the drink looks
    /// alike along its way.
    /// </summary>
    private static readonly Color DrinkTop = new(1f, 0.58f, 0.78f);
    private static readonly Color DrinkDeep = new(0.78f, 0.2f, 0.52f);
    private static readonly Color Knob = new(0.95f, 0.27f, 0.38f);

    public static void Build(Scene scene)
    {
        // Comes first because the builders below create their materials from these shaders.
        GatchaShaders.Register();
        var root = new SceneObject("Gatcha");
        // Built inactive, so that each component is created with its references in place.
        root.SetActive(false);
        root.AddComponent<GatchaBehaviour>();
        // Gets five materials from the builders: the body's pink and gold, and the drink in the
        // globe, the glass and the stream.
        var rainbowMaterials = new List<Material>();
        var clocked = new List<Material>();

        var camera = BuildCamera(root);
        // The light is set from the camera's transform, so the camera has to be built and placed
        // before it.
        PomletStage.ApplyMenuLight(camera.Transform);
        var world = new SceneObject("World", root);
        BuildRoom(world);
        var machine = new SceneObject("Machine", world);
        BuildBody(machine, rainbowMaterials);
        var bubbles = BuildGlobe(machine, rainbowMaterials, clocked);
        var price = BuildPrice(machine);
        var (drink, glassAnimator, capsule, splash) = BuildGlass(machine, rainbowMaterials, clocked);
        var stream = BuildTap(machine, rainbowMaterials, clocked);
        var lever = BuildLever(machine);
        var sparkles = Sparkles(machine);
        var rainbowParticles = RainbowParticles(machine);
        // PlayOnEnable with volume 0 starts the loop silently when root is activated. GatchaHandle
        // gets the source as waterSound, so the clip is already running when the volume goes up.
        var pour = new SceneObject("Pour Sound", machine).AddComponent<AudioSource>();
        pour.Clip = Resources.Load<AudioClip>(POUR_CLIP);
        pour.Loop = true;
        pour.Volume = 0f;
        pour.PlayOnEnable = true;
        pour.OutputGroup = Resources.Load<AudioMixerGroup>(FX_GROUP);

        root.AddComponent<GatchaCamera>().cam = camera;

        var handle = root.AddComponent<GatchaHandle>();
        handle.handleAnimator = lever;
        handle.primaryParticles = bubbles;
        handle.secondaryParticles = sparkles;
        handle.waterSound = pour;
        // Loaded once the references are set. The path comes from the class name, here
        // "gatcha/GatchaHandle", so a renamed class needs its content renamed too.
        Resources.LoadInto(CONTENT + nameof(GatchaHandle), handle);

        root.AddComponent<GatchaLiquidFlow>().liquidFlowMaterial = stream;
        // Moving this transform carries the glass, lever, particles and pour sound along, while
        // the room, its neighbour under World, stays still.
        root.AddComponent<GatchaWobble>().body = machine.Transform;

        var glass = root.AddComponent<GatchaGlass>();
        glass.glassMaterial = drink;
        glass.glassAnimator = glassAnimator;
        Resources.LoadInto(CONTENT + nameof(GatchaGlass), glass);

        // GatchaPrice picks its picture when the model is set and again on each reset, so the
        // renderer and the four textures must be in place before the model arrives. A free draw on
        // a rainbow day takes freeRainbowSprite.
        var plate = root.AddComponent<GatchaPrice>();
        plate.priceSpriteRenderer = price;
        plate.defaultSprite = GatchaArt.PriceDefault;
        plate.rainbowSprite = GatchaArt.PriceRainbow;
        plate.freeSprite = GatchaArt.PriceFree;
        plate.freeRainbowSprite = GatchaArt.PriceFreeRainbow;

        var appearance = root.AddComponent<GatchaAppearance>();
        appearance.rainbowParticles = rainbowParticles;
        // ToArray copies the list at this moment, so a material that a builder adds later would
        // not reach GatchaAppearance.
        appearance.materials = rainbowMaterials.ToArray();

        // The two halves have a material each, so one can change colour without the other.
        var dress = root.AddComponent<GatchaCapsule>();
        dress.dome = capsule.dome;
        dress.cup = capsule.cup;
        var splashes = root.AddComponent<GatchaSplash>();
        splashes.droplets = splash;
        // Heights in the glass's own space, where the emitter lives too: 0.05 for an empty glass
        // and 0.87 at the brim.
        splashes.emptyHeight = GlassBase;
        splashes.fullHeight = GlassBase + GlassHeight;

        var sounds = root.AddComponent<GatchaSounds>();
        sounds.pushSound = Resources.Load<Sound>(CONTENT + "sounds/Lever");
        sounds.fullSound = Resources.Load<Sound>(CONTENT + "sounds/GlassFull");
        sounds.openSound = Resources.Load<Sound>(CONTENT + "sounds/Open");

        clocked.AddRange(rainbowMaterials);
        // The three drink materials are in both lists, so the joined list has eight entries;
        // Distinct leaves five, and no material is handed over twice.
        root.AddComponent<GatchaMaterialClock>().materials = clocked.Distinct().ToArray();

        BuildInterface(root);
        // Must stay after the last component is filled: switching on earlier would, for one, start
        // the pour source before its clip and volume are set.
        root.SetActive(true);
        _ = scene;
    }

    // ---------------------------------------------------------------- camera and room

    private static Camera BuildCamera(SceneObject root)
    {
        var obj = new SceneObject("Gatcha Camera", root);
        obj.Transform.Position = CameraAt;
        // The direction is (0, -0.5, 10.6), so the camera looks down by about 2.7 degrees.
        obj.Transform.Rotation = MathUtil.LookRotation(LookAt - CameraAt, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        // The player hears from the view they see.
        obj.AddComponent<AudioListener>();
        obj.AddComponent<voskador.core.AudioListenerDisabler>();
        camera.FieldOfView = 36f;
        camera.NearClipPlane = 1f;
        // The wall lies 3.2 + 10.6 = 13.8 beyond the camera along z, well within the range from 1
        // to 40.
        camera.FarClipPlane = 40f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.3f, 0.16f, 0.38f);
        return camera;
    }

    private static void BuildRoom(SceneObject world)
    {
        // The wall fills the view behind the machine, a little more than the camera sees.
        Part(world, "Wall", Mesh.Quad(7f, 10f), Material.Unlit(Color.White, GatchaArt.Wall), new Vector3(0f, 2.6f, 3.2f));
        // The counter: a mint top with a cream edge, seen a little from above.
        var top = Candy(new Color(0.74f, 0.93f, 0.87f), 0.35f, 0.25f, 0.1f);
        top.MainTexture = GatchaArt.Counter;
        // The top is 14 wide but 5 deep, so the picture repeats twice across and is stretched
        // less.
        top.SetTextureScale(new Vector2(2f, 1f));
        // Three high with its centre at -1.5, the box has its top face at y 0, the level the
        // machine stands on.
        Part(world, "Counter", Mesh.Box(new Vector3(14f, 3f, 5f)), top, new Vector3(0f, -1.5f, 0.3f));
        // Follows from the counter's box: its front face is at 0.3 - 2.5 = -2.2, and a height of
        // 0.16 round -0.08 brings the edge flush with the top.
        Part(world, "Counter Edge", Mesh.Box(new Vector3(14f, 0.16f, 0.22f)), Candy(GatchaArt.Mint, 0.6f, 0.4f, 0.2f), new Vector3(0f, -0.08f, -2.2f));
        var shadow = Material.Unlit(new Color(0.12f, 0.04f, 0.16f, 0.45f), GatchaArt.Glow);
        shadow.Transparent = true;
        // Lifted by 0.005 so that it does not flicker against the counter's top face, and turned
        // below to lie flat on it.
        var blob = Part(world, "Shadow", Mesh.Quad(3.4f, 2.6f), shadow, new Vector3(0.05f, 0.005f, -0.25f));
        blob.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
    }

    // ---------------------------------------------------------------- machine

    private static void BuildBody(SceneObject machine, List<Material> rainbow)
    {
        // One material per colour is shared by the parts that wear it, so a change to gold reaches
        // the collar, cap and star at once. The lever makes a gold of its own, which is not in the
        // rainbow list.
        var pink = Candy(GatchaArt.Candy, 0.75f, 0.55f, 0.35f);
        var cream = Candy(GatchaArt.Cream, 0.6f, 0.45f, 0.25f);
        var gold = Candy(Gold, 0.85f, 0.9f, 0.3f);
        rainbow.Add(pink);
        rainbow.Add(gold);
        Part(machine, "Foot", GatchaMeshes.RoundedColumn(1.0f, 0.3f, 0.1f), cream, Vector3.Zero);
        Part(machine, "Body", GatchaMeshes.RoundedColumn(0.86f, 2.12f, 0.22f), pink, new Vector3(0f, 0.2f, 0f));
        Part(machine, "Band", Mesh.Torus(0.845f, 0.07f, 48, 12), cream, new Vector3(0f, 2.24f, 0f));
        // An arched niche behind the glass and the tap, laid over the body's curve.
        var niche = Candy(Color.White, 0.2f, 0.15f, 0f);
        niche.MainTexture = GatchaArt.Niche;
        niche.Transparent = true;
        // A radius of 0.864 against the body's 0.86 keeps the niche just outside the body, so it
        // is not hidden by it.
        var nicheShape = new List<Vector2> { new(0.864f, 0.32f), new(0.864f, 1.76f) };
        // The arc runs from 306 down to 234 degrees: 72 degrees centred on 270, the side where the
        // glass and the tap stand.
        Part(machine, "Niche", GatchaMeshes.Lathe(nicheShape, 24, capBottom: false, capTop: false, fromDegrees: 306f, toDegrees: 234f), niche, Vector3.Zero);
        Part(machine, "Collar", GatchaMeshes.RoundedColumn(0.66f, 0.2f, 0.06f), gold, new Vector3(0f, 2.28f, 0f));
        Part(machine, "Cap", GatchaMeshes.RoundedColumn(0.22f, 0.16f, 0.05f), gold, new Vector3(0f, 3.78f, 0f));
        var star = Part(machine, "Star", GatchaMeshes.Star(0.3f, 0.14f, 0.1f), gold, new Vector3(0f, 4.22f, 0f));
        // 70 degrees per second, about one turn in 5 seconds.
        star.AddComponent<GatchaRotation>().Speed = new Vector3(0f, 70f, 0f);
        // Bulbs round the band, like a fair's sign.
        var bulb = Candy(new Color(1f, 0.97f, 0.85f), 0.9f, 0.6f, 0.5f);
        bulb.SetColor(Material.EmissionProperty, new Color(0.35f, 0.3f, 0.2f));
        var sphere = Mesh.Sphere(0.055f, 12, 8);
        for (int i = 0; i < 14; i++)
        {
            // Spreads the bulbs over 0.08 to 0.92 of a half circle, about 14 to 166 degrees in
            // steps of 11.6. The divisor is 13 because 14 bulbs have 13 gaps between them.
            float a = MathF.PI * (0.08f + 0.84f * i / 13f);
            // The minus before the sine puts the arc on the -Z side, which faces the camera.
            Part(machine, "Bulb" + i, sphere, bulb, new Vector3(MathF.Cos(a) * 0.9f, 2.24f, -MathF.Sin(a) * 0.9f));
        }
    }

    private static ParticleSystem BuildGlobe(SceneObject machine, List<Material> rainbow, List<Material> clocked)
    {
        var globe = new SceneObject("Globe", machine);
        // The drink, capsules, glass and bubbles are placed relative to this centre. Sparkles
        // hangs on the machine instead and repeats the height 3.05, so the two must be changed
        // together.
        globe.Transform.LocalPosition = new Vector3(0f, 3.05f, 0f);
        var drink = new Material(GatchaShaders.Globe, "globe drink") { Color = DrinkTop, DoubleSided = true };
        drink.SetColor(GatchaShaders.DEEP_COLOR, DrinkDeep);
        drink.SetFloat("_Level", -0.12f);
        rainbow.Add(drink);
        clocked.Add(drink);
        Part(globe, "Drink", Mesh.Sphere(0.7f, 40, 24), drink, Vector3.Zero);

        // Capsules float in the drink and drift round.
        var swirl = new SceneObject("Capsules", globe);
        // The parent turns, so the capsules go round together without changing places: 16 degrees
        // per second, one turn in 22.5 seconds.
        swirl.AddComponent<GatchaRotation>().Speed = new Vector3(0f, 16f, 0f);
        Color[] tops = { new(0.98f, 0.42f, 0.55f), new(0.45f, 0.72f, 1f), new(1f, 0.82f, 0.3f), new(0.55f, 0.88f, 0.6f), new(0.75f, 0.55f, 1f) };
        // One mesh per colour, shared out among the capsules by i % 5. The colours are given to
        // the mesh, so a single white shell material serves them.
        var meshes = new Mesh[tops.Length];
        for (int i = 0; i < tops.Length; i++) meshes[i] = GatchaMeshes.TwoToneCapsule(0.1f, 0.32f, tops[i], GatchaArt.Cream);
        var shell = Candy(Color.White, 0.85f, 0.7f, 0.3f);
        // The fixed seed gives the same arrangement at each build. A capsule draws five numbers in
        // order, for radius, height and three angles, so one more draw would shift those after it.
        var random = new Random(7);
        for (int i = 0; i < 16; i++)
        {
            // 2.4 radians is close to the golden angle, which keeps capsules that follow one
            // another apart: number 1 is at about 137.5 degrees and number 2 at 275.
            float a = i * 2.4f;
            // Gives 0.18 to 0.54 from the axis; with a height within 0.16 of the centre, the
            // capsules' middles stay well inside the drink's radius of 0.7.
            float r = 0.18f + 0.36f * (float)random.NextDouble();
            float y = -0.16f + 0.32f * (float)random.NextDouble();
            var c = Part(swirl, "Capsule" + i, meshes[i % meshes.Length], shell, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
            c.Transform.LocalRotation = MathUtil.Euler((float)random.NextDouble() * 360f, (float)random.NextDouble() * 360f, (float)random.NextDouble() * 360f);
        }

        var glass = new Material(GatchaShaders.Glass, "globe glass") { Color = new Color(0.92f, 0.95f, 1f, 0.08f), Transparent = true };
        // A radius of 0.78 leaves a gap of 0.08 round the drink, so the two surfaces do not meet.
        Part(globe, "Glass", Mesh.Sphere(0.78f, 40, 24), glass, Vector3.Zero);

        var bubbles = Emitter(globe, "Bubbles", new Vector3(0f, -0.2f, 0f), 0.45f, (0.05f, 0.15f), (0.8f, 1.4f), (0.04f, 0.09f),
            new ParticleColor(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 0.8f, 0.92f, 0.8f)), 60);
        // Gravity points up, so the bubbles rise. Their rate is 0 here; GatchaHandle receives them
        // as primaryParticles.
        bubbles.Gravity = new Vector3(0f, 0.5f, 0f);
        return bubbles;
    }

    private static MeshRenderer BuildPrice(SceneObject machine)
    {
        // The plate needs a material of its own, because GatchaPrice swaps its MainTexture and
        // would change whatever else shared it.
        var material = Material.Unlit(Color.White);
        material.Transparent = true;
        // At z -0.875 the plate stands clear of the body's radius of 0.86 and of the niche at
        // 0.864, whose upper end it overlaps.
        var plate = Part(machine, "Price", Mesh.Quad(0.5f, 0.5f), material, new Vector3(0f, 1.94f, -0.875f));
        return plate.GetComponent<MeshRenderer>()!;
    }

    private static (Material drink, Animator animator, (Material dome, Material cup) capsule, ParticleSystem splash) BuildGlass(SceneObject machine, List<Material> rainbow, List<Material> clocked)
    {
        var chrome = Candy(Chrome, 0.95f, 1f, 0.45f);
        Part(machine, "Tray", GatchaMeshes.RoundedColumn(0.46f, 0.1f, 0.04f), chrome, new Vector3(GlassAt.X, GlassAt.Y - 0.1f, GlassAt.Z));
        // Reaches from z -0.95 to -0.25, so one end is sunk in the body and the other overlaps the
        // tray.
        Part(machine, "Tray Arm", Mesh.Box(new Vector3(0.5f, 0.08f, 0.7f)), chrome, new Vector3(0f, GlassAt.Y - 0.06f, -0.6f));

        var glass = new SceneObject("Glass", machine);
        glass.Transform.LocalPosition = GlassAt;

        var drink = new Material(GatchaShaders.Liquid, "glass drink") { Color = DrinkTop };
        drink.SetColor(GatchaShaders.DEEP_COLOR, DrinkDeep);
        // The same radii and height as for the DrinkColumn mesh below; if they differed, the
        // shader would work with a shape that is not the mesh's.
        drink.SetVector(GatchaShaders.TAPER, new Vector4(GlassBottomRadius, GlassTopRadius, GlassHeight, 0f));
        rainbow.Add(drink);
        clocked.Add(drink);
        Part(glass, "Drink", GatchaMeshes.DrinkColumn(GlassBottomRadius, GlassTopRadius, GlassHeight), drink, new Vector3(0f, GlassBase, 0f));

        // The capsule that drops in when the glass is full: hidden until then.
        var capsule = new SceneObject("Capsule", glass);
        // The object names Capsule, Tilt and Halo are the paths in GlassController's clips, so
        // renaming one cuts it off from its animation.
        capsule.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        capsule.Transform.LocalScale = Vector3.Zero;
        var dome = Candy(new Color(1f, 0.5f, 0.62f), 0.9f, 0.8f, 0.35f);
        var cup = Candy(GatchaArt.Cream, 0.9f, 0.8f, 0.35f);
        // Holds the two halves but not the halo, so the glow does not rock with them in the Bob
        // clip. Its 24 degrees are that clip's first key.
        var tilt = new SceneObject("Tilt", capsule);
        tilt.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 24f);
        // The dome is capped at its bottom and the cup at its top, which closes each half at the
        // flat face where they meet.
        Part(tilt, "Dome", GatchaMeshes.Lathe(CapsuleHalf(0.15f, 0.1f, top: true), 28, capBottom: true, capTop: false), dome, Vector3.Zero);
        Part(tilt, "Cup", GatchaMeshes.Lathe(CapsuleHalf(0.15f, 0.1f, top: false), 28, capBottom: false, capTop: true), cup, Vector3.Zero);
        var halo = Material.Unlit(new Color(1f, 0.95f, 0.8f, 0.85f), GatchaArt.Glow);
        halo.Transparent = true;
        // Placed at +Z, behind the capsule as the camera sees it, so the glow surrounds the
        // capsule instead of covering it.
        Part(capsule, "Halo", Mesh.Quad(1.1f, 1.1f), halo, new Vector3(0f, 0f, 0.3f));
        var glassMaterial = new Material(GatchaShaders.Glass, "glass") { Color = new Color(0.92f, 0.96f, 1f, 0.07f), Transparent = true };
        Part(glass, "Walls", GatchaMeshes.Lathe(GlassProfile(), 44, capBottom: false, capTop: false), glassMaterial, Vector3.Zero);
        var lip = new Material(GatchaShaders.Glass, "glass lip") { Color = new Color(0.95f, 0.98f, 1f, 0.35f), Transparent = true };
        // The ring's radius of 0.297 and height of 0.89 are where GlassProfile's wall ends, so the
        // lip sits on the rim.
        Part(glass, "Lip", Mesh.Torus(GlassTopRadius + 0.022f, 0.014f, 44, 8), lip, new Vector3(0f, GlassBase + GlassHeight + 0.02f, 0f));

        var splash = Emitter(glass, "Splash", new Vector3(0f, GlassBase, 0f), 0f, (0.6f, 1.2f), (0.25f, 0.45f), (0.05f, 0.09f),
            new ParticleColor(new Color(1f, 0.8f, 0.9f), Color.White), 80);
        splash.Shape = ParticleShape.Cone;
        splash.ConeAngle = 55f;
        splash.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        splash.Gravity = new Vector3(0f, -6f, 0f);
        // In world space the drops already in the air do not follow the machine when it moves.
        splash.SimulationSpace = ParticleSpace.World;
        // Replaces the full fade that Emitter sets, so the drops still have an alpha of 0.2 at the
        // end of their life.
        splash.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0.2f);

        // Sits on the glass object itself, because the clips' paths, such as "Capsule/Halo", start
        // from there.
        var animator = glass.AddComponent<Animator>();
        animator.Controller = GlassController();
        return (drink, animator, (dome, cup), splash);
    }

    /// <summary>The outer wall of the glass, flaring a little to its brim over a thick base.</summary>
    private static List<Vector2> GlassProfile()
    {
        // The wall's radii, 0.24 and 0.297, stay outside the drink's 0.215 and 0.275, so the
        // liquid does not cut through the glass.
        float b = GlassBottomRadius + 0.025f, t = GlassTopRadius + 0.022f;
        var profile = new List<Vector2> { new(0.001f, 0f), new(b - 0.03f, 0f), new(b, 0.015f), new(b, 0.015f) };
        for (int i = 0; i <= 10; i++)
        {
            float k = i / 10f;
            // As k goes from 0 to 1 the wall climbs from 0.015 to 0.89, a little above the full
            // drink's surface at 0.87.
            profile.Add(new Vector2(b + (t - b) * k, 0.015f + (GlassBase + GlassHeight + 0.005f) * k));
        }
        return profile;
    }

    /// <summary>One half of a capsule, for a turned mesh: the dome over a short straight side, or the cup under it, from the bottom up.</summary>
    private static List<Vector2> CapsuleHalf(float radius, float straight, bool top)
    {
        // This point lies on the flat cut between the halves. The loop's first point has the same
        // radius at the height of straight, and the two make the straight side: for 0.15 and 0.1,
        // (0.15, 0) and (0.15, 0.1), ending near (0, 0.25).
        var profile = new List<Vector2> { new(radius, 0f) };
        const int steps = 10;
        for (int s = 0; s <= steps; s++)
        {
            float a = MathF.PI * 0.5f * s / steps;
            profile.Add(new Vector2(radius * MathF.Cos(a), (top ? 1f : -1f) * (straight + radius * MathF.Sin(a))));
        }
        // The cup's points were made from the cut down to its tip at -0.25, so they are reversed
        // to run from the bottom up like the dome's.
        if (!top) profile.Reverse();
        return profile;
    }

    private static Material BuildTap(SceneObject machine, List<Material> rainbow, List<Material> clocked)
    {
        var chrome = Candy(Chrome, 0.95f, 1f, 0.45f);
        // 0.36 + 0.05 + 1.12 = 1.53, the mouth of the nozzle; a stream of StreamLength hung from
        // here just reaches the drink's floor.
        float top = GlassAt.Y + GlassBase + StreamLength;
        var arm = Part(machine, "Spout", Mesh.Capsule(0.075f, 0.62f, 20, 6), chrome, new Vector3(0f, top + 0.13f, -0.92f));
        arm.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Part(machine, "Nozzle", GatchaMeshes.Lathe(new List<Vector2> { new(0.045f, 0f), new(0.06f, 0.12f), new(0.07f, 0.15f) }, 20), chrome, new Vector3(GlassAt.X, top, GlassAt.Z));

        var stream = new Material(GatchaShaders.Stream, "stream") { Color = DrinkTop };
        stream.SetColor(GatchaShaders.DEEP_COLOR, DrinkDeep);
        // Gives the shader the length of the mesh made below, so both have to keep using
        // StreamLength.
        stream.SetVector(GatchaShaders.STREAM_SHAPE, new Vector4(StreamLength, StreamUnit, 0f, 0f));
        rainbow.Add(stream);
        clocked.Add(stream);
        var column = Mesh.Cylinder(0.05f, StreamLength, 16, caps: false);
        var moved = new Vector3[column.VertexCount];
        // The cylinder is centred on its origin. Moved down by half its length it hangs from 0 to
        // -1.12, so the object's position is the nozzle end. A plain shift leaves the triangles,
        // normals and texture coordinates valid, so they are reused.
        for (int i = 0; i < moved.Length; i++) moved[i] = column.Vertices[i] - new Vector3(0f, StreamLength * 0.5f, 0f);
        var hanging = new Mesh(moved, column.Triangles, column.Normals, column.Uvs, name: "stream");
        Part(machine, "Stream", hanging, stream, new Vector3(GlassAt.X, top, GlassAt.Z));
        return stream;
    }

    private static Animator BuildLever(SceneObject machine)
    {
        var gold = Candy(Gold, 0.85f, 0.9f, 0.3f);
        var hub = Part(machine, "Lever Hub", GatchaMeshes.RoundedColumn(0.16f, 0.12f, 0.04f), gold, new Vector3(0.86f, 1.45f, -0.1f));
        // Lays the hub on its side, its axis along x, so that it stands out from the body's flank.
        hub.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -90f);
        var pivot = new SceneObject("Lever", machine);
        // 0.98 is the body's radius of 0.86 plus the hub's 0.12, so the lever turns at the hub's
        // outer end.
        pivot.Transform.LocalPosition = new Vector3(0.98f, 1.45f, -0.1f);
        // Raised by half its length of 0.78, which puts the rod's foot at the pivot; it then
        // swings about its end and not its middle.
        Part(pivot, "Rod", Mesh.Cylinder(0.045f, 0.78f, 16), Candy(Chrome, 0.95f, 1f, 0.45f), new Vector3(0f, 0.39f, 0f));
        Part(pivot, "Knob", Mesh.Sphere(0.14f, 24, 16), Candy(Knob, 0.9f, 0.9f, 0.35f), new Vector3(0f, 0.82f, 0f));
        var animator = pivot.AddComponent<Animator>();
        var controller = new AnimatorController("Lever");
        controller.AddFloat("Levier");
        // The lever has this one state, posed by a LeverPose instead of a clip, with 122 degrees
        // between its rest and pulled angles.
        controller.AddState("Pose", 1f, loop: true).AddBehaviour(() => new LeverPose { restAngle = -28f, pulledAngle = -150f });
        animator.Controller = controller;
        // Equal to restAngle, so the lever already leans as at rest before the animator first
        // runs; change the two together.
        pivot.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -28f);
        return animator;
    }

    /// <summary>
    /// The glass's animator: the capsule drops in with a bounce on "GlassFull", bobs in the drink, pops open on
    /// "TappedGlass" and is gone until "TappedOk".
    /// </summary>
    private static AnimatorController GlassController()
    {
        var c = new AnimatorController("Glass");
        c.AddTrigger("GlassFull");
        c.AddTrigger("TappedGlass");
        c.AddTrigger("TappedOk");
        // 0.94 in the glass's space, which is 0.07 above the surface of a full drink.
        float rest = GlassBase + GlassHeight + 0.07f;
        // A scale of 0 hides the capsule; the Opened state uses this clip as well.
        var empty = new AnimationClip("Empty", 0.1f).AddTrack("Capsule", "localScale", K(0f, 0f));
        // The capsule falls from 1.15 past its rest height to 0.84 at 0.3, then swings to 0.99 and
        // 0.92 before it settles at 0.94. The halo stays at 0 until 0.3, so it lights up as the
        // capsule lands.
        var drop = new AnimationClip("Drop")
            .AddTrack("Capsule", "localScale", K(0f, 0.6f), K(0.15f, 1f))
            .AddTrack("Capsule", "localPosition.y", K(0f, 1.15f), K(0.3f, rest - 0.1f), K(0.44f, rest + 0.05f), K(0.58f, rest - 0.02f), K(0.7f, rest))
            .AddTrack("Capsule/Halo", "localScale", K(0f, 0f), K(0.3f, 0f), K(0.5f, 1.15f), K(0.72f, 1f));
        // The first and last keys of the moving tracks agree, so the loop has no jump. The first
        // keys also match the end of Drop, so the change between the clips does not show.
        var bob = new AnimationClip("Bob", 2.4f)
            .AddTrack("Capsule", "localScale", K(0f, 1f))
            .AddTrack("Capsule", "localPosition.y", K(0f, rest), K(1.2f, rest + 0.04f), K(2.4f, rest))
            .AddTrack("Capsule/Tilt", "localEulerAngles.z", K(0f, 24f), K(0.6f, 14f), K(1.8f, 34f), K(2.4f, 24f))
            .AddTrack("Capsule/Halo", "localScale", K(0f, 1f), K(1.2f, 1.12f), K(2.4f, 1f));
        // The capsule swells to 1.35 and is gone at 0.25, before the clip ends at 0.3, so Opened
        // takes over with nothing in view.
        var open = new AnimationClip("Open", 0.3f)
            .AddTrack("Capsule", "localScale", K(0f, 1f), K(0.1f, 1.35f), K(0.25f, 0f));
        var sEmpty = c.AddState("Empty", 0.1f, loop: true).SetClip(empty);
        var sDrop = c.AddState("Drop").SetClip(drop);
        var sBob = c.AddState("Bob", 2.4f, loop: true).SetClip(bob);
        var sOpen = c.AddState("Open").SetClip(open);
        // Looks like Empty but has no transition on "GlassFull", so after opening no new capsule
        // drops until "TappedOk" leads back to Empty.
        c.AddState("Opened", 0.1f, loop: true).SetClip(empty);
        sEmpty.AddTransition("Drop").If("GlassFull");
        // A tap opens the capsule even while it is still dropping, without waiting for Bob.
        sDrop.AddTransition("Open").If("TappedGlass");
        sDrop.AddTransition("Bob").WithExitTime(1f);
        sBob.AddTransition("Open").If("TappedGlass");
        sOpen.AddTransition("Opened").WithExitTime(1f);
        // Works from Drop and Bob too, so the glass can be cleared without the capsule having been
        // opened.
        c.AddAnyStateTransition("Empty").If("TappedOk");
        c.DefaultState = "Empty";
        return c;
    }

    private static ParticleSystem Sparkles(SceneObject machine)
    {
        // The radius of 1.05 is larger than the globe's 0.78, so sparkles appear outside the glass
        // as well.
        var sparkles = Emitter(machine, "Sparkles", new Vector3(0f, 3.05f, -0.2f), 1.05f, (0.05f, 0.25f), (0.5f, 0.9f), (0.12f, 0.26f),
            new ParticleColor(new Color(1f, 0.95f, 0.75f), new Color(1f, 0.75f, 0.95f)), 60);
        sparkles.AngularVelocityMax = 3f;
        sparkles.Texture = RewardArt.Twinkle.Texture;
        sparkles.Additive = true;
        // Undoes the fade that Emitter sets; these sparkles end by shrinking to a fifth of their
        // size instead.
        sparkles.ColorOverLifeEnd = Color.White;
        sparkles.SizeOverLifeEnd = 0.2f;
        return sparkles;
    }

    /// <summary>Confetti sparkles of every colour floating up round the machine: three emitters, each with its pair of hues.</summary>
    private static SceneObject RainbowParticles(SceneObject machine)
    {
        var holder = new SceneObject("Rainbow Particles", machine);
        (Color a, Color b)[] hues =
        {
            (new Color(1f, 0.45f, 0.5f), new Color(1f, 0.85f, 0.35f)),
            (new Color(0.5f, 1f, 0.6f), new Color(0.4f, 0.8f, 1f)),
            (new Color(0.65f, 0.5f, 1f), new Color(1f, 0.5f, 0.9f)),
        };
        for (int i = 0; i < hues.Length; i++)
        {
            // At 5 a second and at most 2.5 seconds of life, about 13 particles live at once in an
            // emitter, well under its limit of 40.
            var p = Emitter(holder, "Rainbow" + i, new Vector3(0f, 1.8f, -0.6f), 1.6f, (0.05f, 0.2f), (1.5f, 2.5f), (0.1f, 0.2f),
                new ParticleColor(hues[i].a, hues[i].b), 40, rate: 5f);
            p.Gravity = new Vector3(0f, 0.12f, 0f);
            p.Texture = RewardArt.Twinkle.Texture;
            p.Additive = true;
            // Seeds 11, 12 and 13 keep the three emitters, which differ otherwise in colour alone,
            // from moving in step.
            p.RandomSeed = (uint)(11 + i);
        }
        // Starts switched off. GatchaAppearance receives the holder, so one SetActive reaches the
        // three emitters together.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// An emitter in a sphere round a point, its particles fading out over their life: the speed, life and size
    /// ranges, the pair of start colours, the most particles and the rate (0: the code sets it).
    /// </summary>
    private static ParticleSystem Emitter(SceneObject parent, string name, Vector3 at, float radius, (float min, float max) speed,
        (float min, float max) life, (float min, float max) size, ParticleColor color, int max, float rate = 0f)
    {
        var p = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        p.Transform.LocalPosition = at;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = radius;
        p.EmissionRate = rate;
        (p.StartSpeedMin, p.StartSpeedMax) = speed;
        (p.StartLifetimeMin, p.StartLifetimeMax) = life;
        (p.StartSizeMin, p.StartSizeMax) = size;
        p.StartColor = color;
        // A default for the callers: Splash and Sparkles set their own end colour after this
        // returns.
        p.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        p.MaxParticles = max;
        return p;
    }

    // ---------------------------------------------------------------- interface

    private static void BuildInterface(SceneObject root)
    {
        var canvas = Ui.Canvas("Gatcha Interface", SortOrder, root, arranged: true);
        var ui = canvas.Object;

        // Everywhere the buttons are not, a touch works the machine.
        var zone = Ui.Stretch(ui, "Tap Zone");
        // Invisible but still a target for touches, unlike the button faces below, which turn
        // RaycastTarget off.
        zone.Object.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        // The one instance must go to both TapZone and GatchaFullscreenInteraction, since it is
        // what carries a touch from the canvas to the component on root.
        var tap = DataAsset.Create<TapControl>("GatchaTap");
        zone.Object.AddComponent<TapZone>().control = tap;
        root.AddComponent<GatchaFullscreenInteraction>().tap = tap;

        var back = Ui.Box(ui, "Back", new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(150f, 150f));
        var backImage = back.Object.AddComponent<Image>();
        backImage.Sprite = PomletArt.RoundedPanel;
        backImage.Type = ImageType.Sliced;
        backImage.Color = new Color(0.16f, 0.08f, 0.3f, 0.72f);
        var backButton = back.Object.AddComponent<Button>();
        backButton.TargetGraphic = backImage;
        Ui.Picture(Ui.Box(back.Object, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f)), null, Color.White).Sprite = GatchaArt.Back;
        Feedbacks(back.Object, "sounds/feedback/BackButtonFeedbacks");
        back.Object.AddComponent<GatchaBackButton>().backButton = backButton;

        // Between the back button and the gold counter.
        var rainbowDay = RainbowDayScene.Button(ui, new Vector2(0f, 1f), new Vector2(436f, -100f), 470f);

        var hint = Ui.Box(ui, "Tap Hint", new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(900f, 150f));
        var hintText = RewardBanners.Localized(hint, TAP_TO_OPEN, 84f, Ui.Cream);
        Fit(hintText, 44f);
        hintText.Outline = true;
        hintText.OutlineColor = new Color(0.45f, 0.08f, 0.3f);
        hintText.OutlineWidth = 5f;
        hintText.Shadow = true;
        hintText.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        hintText.ShadowOffset = new Vector2(0f, -6f);
        // On root and not on the hint, so the component goes on running when the hint's object is
        // switched off.
        root.AddComponent<GatchaTapHint>().hint = hint.Object;

        BuildMenu(root, ui, rainbowDay.Object);
    }

    private static void BuildMenu(SceneObject root, SceneObject ui, SceneObject rainbowDayButton)
    {
        // The same height as in the Hidden clip, so nothing jumps when the animator takes over the
        // panel.
        var panel = Ui.Box(ui, "Menu", new Vector2(0.5f, 0f), new Vector2(0f, MenuOut), new Vector2(900f, 300f));
        var size = new Vector2(800f, 230f);
        var orange = new Color(1f, 0.56f, 0.25f);
        var labels = new List<Text>();

        var menu = root.AddComponent<GatchaMenu>();
        var violet = new Color(0.55f, 0.36f, 0.85f);
        // A null mainKey together with the list makes a price button; the free buttons below pass
        // DRINK_FREE and no list, so GatchaPriceLabel does not touch them.
        menu.defaultButton = HoldButton(panel.Object, "Draw", size, CandyLook(orange), null, labels, tag: null);
        menu.rainbowButton = HoldButton(panel.Object, "Rainbow Draw", size, RainbowLook(violet), null, labels, tag: RAINBOW);
        menu.freeButton = HoldButton(panel.Object, "Free Draw", size, CandyLook(new Color(0.3f, 0.78f, 0.62f)), DRINK_FREE, null, tag: null);
        menu.freeRainbowButton = HoldButton(panel.Object, "Free Rainbow Draw", size, RainbowLook(violet), DRINK_FREE, null, tag: RAINBOW);
        menu.incentivedGoldButton = PlainButton(panel.Object, "Lucky Cards", size, new Color(0.36f, 0.6f, 1f), WATCH_AN_AD, interactable: true);
        menu.blockedButton = PlainButton(panel.Object, "Not Enough Gold", size, new Color(0.6f, 0.58f, 0.68f), null, interactable: false);
        menu.rainbowDayButton = rainbowDayButton;
        menu.menuAnimator = panel.Object.AddComponent<Animator>();
        menu.menuAnimator.Controller = MenuController();
        Resources.LoadInto(CONTENT + nameof(GatchaMenu), menu);
        // GatchaPriceLabel writes the price when its model is set, so the list must be complete by
        // then; the four HoldButton calls above have filled it.
        root.AddComponent<GatchaPriceLabel>().labels = labels.ToArray();
    }

    /// <summary>
    /// Anchored heights of the menu at rest and out of view. The panel's start and the clips' keys
    /// are worked out from them.
    /// </summary>
    private const float MenuIn = 250f;
    private const float MenuOut = -400f;

    /// <summary>The menu's animator: in with a bounce while "isIN" is set, down out of sight otherwise.</summary>
    private static AnimatorController MenuController()
    {
        var c = new AnimatorController("Gatcha Menu");
        c.AddBool("isIN");
        var hidden = new AnimationClip("Hidden", 0.1f).AddTrack("", "anchoredPosition.y", K(0f, MenuOut));
        var slideIn = new AnimationClip("In").AddTrack("", "anchoredPosition.y", K(0f, MenuOut), K(0.22f, MenuIn + 36f), K(0.32f, MenuIn - 10f), K(0.4f, MenuIn));
        var shown = new AnimationClip("Shown", 0.1f).AddTrack("", "anchoredPosition.y", K(0f, MenuIn));
        // The menu first lifts by 30 to 280, then drops to -400 by 0.3.
        var slideOut = new AnimationClip("Out").AddTrack("", "anchoredPosition.y", K(0f, MenuIn), K(0.08f, MenuIn + 30f), K(0.3f, MenuOut));
        var sHidden = c.AddState("Hidden", 0.1f, loop: true).SetClip(hidden);
        var sIn = c.AddState("In").SetClip(slideIn);
        var sShown = c.AddState("Shown", 0.1f, loop: true).SetClip(shown);
        var sOut = c.AddState("Out").SetClip(slideOut);
        // The two slides can turn into one another halfway when isIN changes; an exit time of 1
        // lets a slide that is left alone settle in Shown or Hidden.
        sHidden.AddTransition("In").If("isIN");
        sIn.AddTransition("Out").IfNot("isIN");
        sIn.AddTransition("Shown").WithExitTime(1f);
        sShown.AddTransition("Out").IfNot("isIN");
        sOut.AddTransition("In").If("isIN");
        sOut.AddTransition("Hidden").WithExitTime(1f);
        c.DefaultState = "Hidden";
        return c;
    }

    /// <summary>
    /// A big candy button to press and hold: its main line (the price, or a localised text), a smaller line under it,
    /// and an optional tag over its top edge.
    /// </summary>
    private static PushButton HoldButton(SceneObject parent, string name, Vector2 size, ButtonLook look, string? mainKey, List<Text>? priceLabels, string? tag)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var button = rt.Object.AddComponent<PushButton>();
        var lip = look.Lip;
        var faceImage = Dress(rt, size, look);
        button.TargetGraphic = faceImage;
        // Held, the face sinks onto its lip and stays bright, rather than darkening for seconds.
        var colors = ColorBlock.Default;
        colors.Pressed = new Color(0.93f, 0.93f, 0.93f);
        button.Colors = colors;
        var faceRect = faceImage.RectTransform;
        // Read after Dress has placed the face, so it holds the raised rest position, (0, 8).
        var up = faceRect.AnchoredPosition;
        // Takes the face from 8 down to 0. The texts and the coin are children of the button and
        // not of the face, so they stay in place; the gloss sinks with it.
        button.OnPushed += () => faceRect.AnchoredPosition = up - new Vector2(0f, 8f);
        button.OnReleased += () => faceRect.AnchoredPosition = up;
        // A price stands 40 off centre to leave room for the coin at -190; a localised text has no
        // coin and stays centred.
        var main = Ui.Box(rt.Object, "Main", new Vector2(0.5f, 0.5f), new Vector2(mainKey is null ? 40f : 0f, 34f), new Vector2(size.X - 140f, 110f));
        Text mainText;
        if (mainKey is null)
        {
            mainText = Ui.Label(main, "", 92f, Color.White);
            priceLabels?.Add(mainText);
            var coin = Ui.Box(rt.Object, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-190f, 40f), new Vector2(104f, 104f));
            Ui.Picture(coin, null, Color.White).Sprite = RewardArt.Coin;
        }
        else mainText = RewardBanners.Localized(main, mainKey, 80f, Color.White);
        Fit(mainText, 44f);
        // Outlined in a shade of the lip, so the white text stays readable on a bright face.
        Outline(mainText, lip);
        var subText = RewardBanners.Localized(Ui.Box(rt.Object, "Sub", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 100f, 60f)), LONG_PRESS, 44f, new Color(1f, 1f, 1f, 0.92f));
        Fit(subText, 26f);
        Outline(subText, lip);
        if (tag is not null) Tag(rt, size, tag);
        Feedbacks(rt.Object, RewardBanners.BUTTON_FEEDBACKS);
        return button;
    }

    /// <summary>A candy button whose first text is left for the code to write (the missing gold), with an optional localised line under it.</summary>
    private static Button PlainButton(SceneObject parent, string name, Vector2 size, Color color, string? subKey, bool interactable)
    {
        var rt = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var look = CandyLook(color);
        var lip = look.Lip;
        var face = Dress(rt, size, look);
        // With no line below it the main text moves close to the centre, to 6 instead of 34.
        var main = Ui.Box(rt.Object, "Main", new Vector2(0.5f, 0.5f), new Vector2(0f, subKey is null ? 6f : 34f), new Vector2(size.X - 100f, 100f));
        var mainText = Ui.Label(main, "", 66f, Color.White);
        Fit(mainText, 34f);
        Outline(mainText, lip);
        if (subKey is not null)
        {
            var subText = RewardBanners.Localized(Ui.Box(rt.Object, "Sub", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 100f, 60f)), subKey, 44f, new Color(1f, 1f, 1f, 0.92f));
            Fit(subText, 26f);
            Outline(subText, lip);
        }
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Interactable = interactable;
        // Feedbacks go with interactable, so the greyed "Not Enough Gold" button gets none.
        if (interactable) Feedbacks(rt.Object, RewardBanners.BUTTON_FEEDBACKS);
        return button;
    }

    /// <summary>How a menu button looks: its face's picture and colour, and its darker lip.</summary>
    private readonly record struct ButtonLook(Sprite Face, Color FaceColor, Color Lip);

    /// <summary>
    /// The lip is the face colour shaded by 0.6, so a single colour sets the whole button.
    /// </summary>
    private static ButtonLook CandyLook(Color color) => new(PomletArt.RoundedPanel, color, PomletArt.Shade(color, 0.6f));

    /// <summary>
    /// White leaves the picture's own colours untinted, so the argument colours the lip alone. The
    /// 40-unit border keeps the corners from being stretched when the panel is sliced.
    /// </summary>
    private static ButtonLook RainbowLook(Color lip) =>
        new(new Sprite(GatchaArt.RainbowPanel, name: "gatcha rainbow panel") { Border = new RectOffset(40f, 40f, 40f, 40f) }, Color.White, PomletArt.Shade(lip, 0.75f));

    /// <summary>The button's darker lip on its own object, and its face a little higher on top.</summary>
    private static Image Dress(RectTransform rt, Vector2 size, ButtonLook look)
    {
        // The lip is on the button's own object at full size, so what is created as a child, the
        // face first, is drawn over it.
        var lipImage = rt.Object.AddComponent<Image>();
        lipImage.Sprite = PomletArt.RoundedPanel;
        lipImage.Type = ImageType.Sliced;
        lipImage.Color = look.Lip;
        var faceRect = Ui.Box(rt.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(size.X, size.Y - 16f));
        var faceImage = faceRect.Object.AddComponent<Image>();
        faceImage.Sprite = look.Face;
        faceImage.Type = ImageType.Sliced;
        faceImage.Color = look.FaceColor;
        // Leaves touches to the lip image, so the area that can be pressed does not shift while
        // the face is down.
        faceImage.RaycastTarget = false;
        var gloss = Ui.Picture(Ui.Box(faceRect.Object, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(size.X - 60f, 26f)), null, new Color(1f, 1f, 1f, 0.25f));
        gloss.Sprite = PomletArt.RoundedPanel;
        gloss.Type = ImageType.Sliced;
        return faceImage;
    }

    private static void Tag(RectTransform button, Vector2 size, string key)
    {
        // Half the button's height plus 10 puts the tag's centre just over the top edge: 125 for a
        // height of 230.
        var tag = Ui.Box(button.Object, "Tag", new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y * 0.5f + 10f), new Vector2(420f, 76f));
        var image = Ui.Picture(tag, null, Color.White);
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        var text = RewardBanners.Localized(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(390f, 60f)), key, 42f, new Color(0.55f, 0.3f, 0.85f));
        Fit(text, 24f);
    }

    private static void Fit(Text text, float min)
    {
        // One line, shrunk to fit rather than wrapped.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MinSize = min;
        // Reads the size the text has now, so callers set the font size before they call Fit; the
        // text then ranges between min and that size.
        text.MaxSize = text.FontSize;
    }

    private static void Outline(Text text, Color color)
    {
        text.Outline = true;
        text.OutlineColor = PomletArt.Shade(color, 0.8f);
        text.OutlineWidth = 3f;
    }

    private static void Feedbacks(SceneObject button, string template)
    {
        // The template path decides how the button responds: the back button passes its own, the
        // menu buttons the common one.
        var feedbacks = button.AddComponent<ButtonFeedbacks>();
        feedbacks.template = Resources.Load<ButtonFeebacksTemplate>(template);
    }

    // ---------------------------------------------------------------- parts

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        // The position is relative to the parent, so a part moves with the machine, glass or pivot
        // it was made under.
        obj.Transform.LocalPosition = position;
        MeshRenderer.Attach(obj, mesh, material);
        return obj;
    }

    /// <summary>Lacquered candy plastic of one colour: how tight its highlight is, how bright, and how much rim light.</summary>
    private static Material Candy(Color color, float gloss, float specular, float rim)
    {
        // A new material for each call: parts share one only when the caller passes it on, so
        // recolouring one candy does not spread to others of the same colour.
        var m = new Material(GatchaShaders.Candy, "candy") { Color = color };
        m.SetFloat(GatchaShaders.GLOSS, gloss);
        m.SetFloat(GatchaShaders.SPECULAR, specular);
        m.SetFloat(GatchaShaders.RIM, rim);
        return m;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
