/*
 * Builds the menu scene as one object tree, "Menu Env", when called through MenuEnvFeature, which
 * lists Build under the scene's name. Build reads the designer values first, then makes the camera
 * places, camera, backdrop, podium and creature beneath an inactive root. The helpers keep no
 * static state: they hand their results on as return values and out parameters, so the creature
 * must exist before its shadow and its jump zone, which take its transform, renderer and bones.
 * Build then gives MenuEnvController its references, loads its tuning and switches the root on as
 * the last step. From there the controller drives the camera and the creature.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.menu.commons;
using pomdrift.pomlet.character;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.menu.environment;

/// <summary>
/// The menu scene: under the menu's light, a candy podium on a soft floor before rolling hills, clouds and the
/// sun's glow; on the podium the creature with its soft body under physics and its shadow, and over the whole
/// screen, behind the menus, the zone a tap makes it hop from. The camera's two places, the creature's gallery
/// place and the tuning of the creature and its hops are designer data from content.
/// </summary>
public static class MenuEnvScene
{
    public const string NAME = "MenuEnv";
    /// <summary>
    /// Loaded into the controller component that Build has already made, unlike the creature's
    /// values, which are loaded as an object of their own.
    /// </summary>
    public const string VALUES = "menu/environment/MenuEnvController";
    public const string CREATURE_VALUES = "menu/environment/MenuCreature";
    public const string JUMP_VALUES = "menu/environment/PomletJump";
    public const string JUMP_SOUND = "menu/environment/sounds/Jump";
    public const string TOUCH_SOUND = "menu/environment/sounds/Touch";
    public const string FX_GROUP = "sounds/mixer/FX";

    /// <summary>The physics layer of the creature's body and bones, which never meet each other.</summary>
    public const int CREATURE_LAYER = 13;

    /// <summary>Behind every menu canvas: touches that no menu takes reach the creature.</summary>

    public static void Build(Scene scene)
    {
        // With no such content the field initialisers of MenuCreatureSettings serve as the values,
        // so the scene can still be built.
        var values = Resources.Load<MenuCreatureSettings>(CREATURE_VALUES) ?? new MenuCreatureSettings();
        // The bones lie inside the body: by default a bone's centre is 0.55 out and its radius
        // 0.4, so it reaches 0.95, just the body's radius. If they collided, contacts would push
        // against the springs that hold the bones in place.
        Physics.IgnoreLayerCollision(CREATURE_LAYER, CREATURE_LAYER);
        var root = new SceneObject("Menu Env");
        // Built inactive, so that each component is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<MenuEnvController>();

        var menuPlace = Place(root, "Camera Menu Place", values.cameraMenuPosition, values.cameraMenuLookAt);
        var galleryPlace = Place(root, "Camera Gallery Place", values.cameraGalleryPosition, values.cameraGalleryLookAt);
        var camera = Camera(root, values, menuPlace);
        PomletStage.ApplyMenuLight(camera.Transform);
        Backdrop(new SceneObject("Backdrop", root));
        Podium(new SceneObject("Podium", root), values);

        // The bones come back in the soft body's bone order, and the renderer is that of the soft
        // body's mesh.
        var creature = Creature(root, values, out var renderer, out var bones);
        var gallery = new SceneObject("Pomlet Gallery Place", root);
        gallery.Transform.Position = values.galleryPosition;
        gallery.Transform.Rotation = MathUtil.Euler(values.galleryEuler.X, values.galleryEuler.Y, values.galleryEuler.Z);
        // This object is a bare marker: its transform carries the gallery position, turn and size
        // together, with one size for the three axes.
        gallery.Transform.LocalScale = new Vector3(values.galleryScale);
        creature.galleryPos = gallery.Transform;
        Shadow(root, creature.Transform, renderer, values);

        view.camTransform = camera.Transform;
        view.camMenuPos = menuPlace;
        view.camGalleryPos = galleryPlace;
        view.pomletBehaviour = creature;
        // Loads the tuning into fields that already have defaults in MenuEnvController, such as
        // the 0.5 seconds of an animated move.
        Resources.LoadInto(VALUES, view);

        JumpZone(root, creature, bones);
        // Keep this after all the building and wiring: a component added below it would be created
        // live, before its references are set.
        root.SetActive(true);
        _ = scene;
    }

    private static Transform Place(SceneObject root, string name, Vector3 position, Vector3 lookAt)
    {
        var place = new SceneObject(name, root).Transform;
        place.Position = position;
        // The turn comes from the direction to the looked-at point, with world up keeping the
        // horizon level. By default the menu place looks along (0, -1.8, -11.5), about 9 degrees
        // downwards. The two points must differ, and not by height alone, or the direction gives
        // no heading.
        place.Rotation = MathUtil.LookRotation(lookAt - position, Vector3.UnitY);
        return place;
    }

    private static Camera Camera(SceneObject root, MenuCreatureSettings values, Transform place)
    {
        var obj = new SceneObject("Menu Camera", root);
        // Copies the menu place's pose, the same one the controller moves the camera back to in
        // main mode.
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var camera = obj.AddComponent<Camera>();
        // The player hears from the view they see.
        obj.AddComponent<AudioListener>();
        obj.AddComponent<voskador.core.AudioListenerDisabler>();
        camera.FieldOfView = values.cameraFieldOfView;
        camera.NearClipPlane = 0.5f;
        // The sky stands at z -34 and the default menu camera at z 11.5, about 45 units apart, so
        // 80 leaves room. A camera place set much farther back would need a larger value.
        camera.FarClipPlane = 80f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Where a wide or tall view runs past the sky's quad, this colour shows, close to the
        // sky's own middle tone.
        camera.BackgroundColor = MenuEnvArt.SkyMiddle;
        return camera;
    }

    // ---------------------------------------------------------------- backdrop

    // Flat layers facing the camera, from the sky to the near hills, and the floor.
    private static void Backdrop(SceneObject parent)
    {
        // A more negative z is farther from the camera: sky at -34, sun at -32, clouds from -30 to
        // -24, then far hills at -22 and near hills at -14. Keep a new cloud inside its span, or
        // it passes behind the sun or in front of the hills.
        Layer(parent, "Sky", MenuEnvArt.Sky, new Vector3(0f, 8f, -34f), new Vector2(120f, 46f), Color.White);
        Layer(parent, "Sun", MenuEnvArt.Glow, new Vector3(7f, 13f, -32f), new Vector2(16f, 16f), Color.White);
        // Each entry is x, y, z and width; the height is half the width, like the 256 by 128 cloud
        // picture.
        var clouds = new[] { (-9f, 13.5f, -28f, 11f), (10f, 10.5f, -27f, 9f), (-3f, 9f, -24f, 7f), (4.5f, 15.5f, -30f, 8f), (-15f, 9.5f, -26f, 8f), (16f, 14f, -29f, 10f) };
        for (int i = 0; i < clouds.Length; i++)
        {
            var (x, y, z, w) = clouds[i];
            var cloud = Layer(parent, "Cloud" + i, MenuEnvArt.Cloud, new Vector3(x, y, z), new Vector2(w, w * 0.5f), Color.White);
            // The index gives speeds of 0.15, 0.2 and 0.25 in turn, so neighbours in the list
            // drift apart. Cloud 1 starts at x 10 with speed 0.2, reaches the default range of 26
            // after about 80 seconds and comes in again at -26.
            cloud.AddComponent<MenuDrift>().speed = 0.15f + 0.05f * (i % 3);
        }
        Layer(parent, "Far Hills", MenuEnvArt.FarHillsLayer, new Vector3(0f, 2.4f, -22f), new Vector2(90f, 11f), Color.White);
        // The quad spans y -2.9 to 4.1, so its foot is below the floor at -0.45 and no gap opens
        // between them.
        Layer(parent, "Near Hills", MenuEnvArt.NearHillsLayer, new Vector3(3f, 0.6f, -14f), new Vector2(70f, 7f), Color.White);
        var floor = Layer(parent, "Floor", MenuEnvArt.FloorLight, new Vector3(0f, -0.45f, -1f), new Vector2(60f, 30f), Color.White);
        // Replaces the upright turn that Layer gave. Lying flat, the quad runs from z -16 to 14,
        // two units past the near hills.
        floor.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Trees(new SceneObject("Trees", parent));
        var sparkles = new SceneObject("Sparkles", parent);
        sparkles.Transform.Position = new Vector3(0f, 3f, -3f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Texture = PomletTemplate.Sparkle;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 6f;
        // At 3 a second and at most 4 seconds of life, about 12 sparkles live at once, well under
        // the cap of 24.
        ps.EmissionRate = 3f;
        ps.MaxParticles = 24;
        ps.StartLifetimeMin = 2.5f;
        ps.StartLifetimeMax = 4f;
        ps.StartSpeedMin = 0.05f;
        ps.StartSpeedMax = 0.2f;
        ps.StartSizeMin = 0.25f;
        ps.StartSizeMax = 0.5f;
        ps.SizeOverLifeStart = 0.4f;
        ps.SizeOverLifeEnd = 0f;
        ps.StartColor = new ParticleColor(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 0.92f, 0.6f, 0.9f));
        ps.SimulationSpace = ParticleSpace.World;
    }

    // Candy trees and round bushes on the meadow, framing the podium; more of them show in a wide window.
    private static void Trees(SceneObject parent)
    {
        var trunk = Material.Lit(new Color(0.95f, 0.82f, 0.7f), null, "tree trunk");
        // Emission adds colour whatever the light, so the shaded side does not go dark.
        trunk.SetColor(Material.EmissionProperty, new Color(0.1f, 0.07f, 0.05f));
        var crowns = new[] { new Color(1f, 0.62f, 0.72f), new Color(1f, 0.78f, 0.55f), new Color(0.62f, 0.88f, 0.72f), new Color(0.78f, 0.68f, 1f) };
        // Trees and bushes share these four materials, so a change to one recolours each plant
        // that uses it.
        var crownMaterials = new Material[crowns.Length];
        for (int i = 0; i < crowns.Length; i++)
        {
            crownMaterials[i] = Material.Lit(crowns[i], null, "tree crown " + i);
            crownMaterials[i].SetColor(Material.EmissionProperty, crowns[i] * 0.18f);
        }
        // Each entry is x, z, size and an index into the crown colours, which must stay below
        // their count of 4.
        var trees = new[] { (-3.9f, -7f, 1.1f, 0), (4.2f, -8.5f, 1.25f, 1), (-7.5f, -10f, 1.3f, 2), (8.5f, -11f, 1.1f, 3), (-12f, -12f, 1.2f, 1), (12.5f, -9f, 1.15f, 0), (-16f, -10.5f, 1f, 3), (17f, -12f, 1.3f, 2) };
        var stem = Mesh.Cylinder(0.14f, 1.8f, 12);
        var ball = Mesh.Sphere(1f, 24, 16);
        for (int i = 0; i < trees.Length; i++)
        {
            var (x, z, size, colour) = trees[i];
            var tree = new SceneObject("Tree" + i, parent);
            // The height is that of the floor layer; move the two together, or the trees float or
            // sink.
            tree.Transform.Position = new Vector3(x, -0.45f, z);
            tree.Transform.LocalScale = new Vector3(size);
            // The trunk is 1.8 tall and centred at 0.9, which puts its foot at the tree's origin,
            // on the floor.
            Part(tree, "Trunk", stem, trunk, new Vector3(0f, 0.9f, 0f));
            var crown = Part(tree, "Crown", ball, crownMaterials[colour], new Vector3(0f, 2.3f, 0f));
            crown.Transform.LocalScale = new Vector3(1f, 0.92f, 1f);
        }
        var bushes = new[] { (-2.8f, -4.5f, 0), (3.1f, -5f, 2), (-5.5f, -6f, 2), (6.2f, -6.5f, 0) };
        for (int i = 0; i < bushes.Length; i++)
        {
            var (x, z, colour) = bushes[i];
            var bush = new SceneObject("Bush" + i, parent);
            bush.Transform.Position = new Vector3(x, -0.45f, z);
            var material = crownMaterials[colour];
            Part(bush, "Lobe0", ball, material, new Vector3(-0.45f, 0.25f, 0f)).Transform.LocalScale = new Vector3(0.55f);
            Part(bush, "Lobe1", ball, material, new Vector3(0.1f, 0.4f, 0.1f)).Transform.LocalScale = new Vector3(0.7f);
            Part(bush, "Lobe2", ball, material, new Vector3(0.6f, 0.2f, -0.05f)).Transform.LocalScale = new Vector3(0.5f);
        }
    }

    private static SceneObject Layer(SceneObject parent, string name, Texture texture, Vector3 position, Vector2 size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = position;
        // The quads face the camera, which looks back along -Z.
        obj.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var material = Material.Unlit(color, texture, name);
        material.Transparent = true;
        // The floor is turned after it is made, so showing both sides keeps it visible whichever
        // way its face ends up.
        material.DoubleSided = true;
        MeshRenderer.Attach(obj, Mesh.Quad(size.X, size.Y), material);
        return obj;
    }

    // A round candy cushion the creature sits on, and the floor that holds it up.
    private static void Podium(SceneObject parent, MenuCreatureSettings values)
    {
        var top = Material.Lit(new Color(0.97f, 0.7f, 0.8f), null, "podium top");
        top.SetColor(Material.EmissionProperty, new Color(0.06f, 0.04f, 0.06f));
        var side = Material.Lit(new Color(0.9f, 0.38f, 0.58f), null, "podium side");
        side.SetColor(Material.EmissionProperty, new Color(0.14f, 0.05f, 0.09f));
        var band = Material.Lit(new Color(1f, 0.8f, 0.32f), null, "podium band");
        band.SetColor(Material.EmissionProperty, new Color(0.2f, 0.14f, 0.04f));
        Part(parent, "Cushion", Mesh.Cylinder(values.podiumRadius, 0.36f, 48), top, new Vector3(0f, -0.18f, 0f));
        // The base's top is at -0.3 and the cushion's underside at -0.36, so they overlap
        // slightly; the band sits at -0.3 and hides the joint.
        Part(parent, "Base", Mesh.Cylinder(values.podiumRadius * 1.08f, 0.3f, 48), side, new Vector3(0f, -0.45f, 0f));
        Part(parent, "Band", Mesh.Torus(values.podiumRadius * 1.04f, 0.07f, 48, 10), band, new Vector3(0f, -0.3f, 0f));
        var ground = new SceneObject("Ground", parent);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box's top is at -0.5 + 0.5 = 0, level with the cushion's top, and carries on at that
        // height beyond the cushion's edge. A creature of radius 0.95 resting at height 0.95 just
        // touches it.
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        // The position is local, so the parent's size scales it too: in a tree of size 1.25 the
        // trunk's centre is 1.125 above the foot.
        obj.Transform.LocalPosition = position;
        MeshRenderer.Attach(obj, mesh, material);
        return obj;
    }

    // ---------------------------------------------------------------- creature

    private static PomletMenuEnvBehaviour Creature(SceneObject root, MenuCreatureSettings values, out MeshRenderer renderer, out Rigidbody[] bones)
    {
        var obj = new SceneObject("Pomlet", root) { Layer = CREATURE_LAYER };
        obj.Transform.Position = new Vector3(0f, values.restHeight, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = values.bodyMass;
        // Without rolling, the body keeps the bones' rest offsets pointing the same way.
        body.FreezeRotation = true;
        body.Drag = values.bodyDrag;
        // Body and bones start kinematic, so physics does not move them while the scene is being
        // set up. The controller calls UnFreeze when it takes the main mode.
        body.IsKinematic = true;
        obj.AddComponent<SphereCollider>().Radius = values.bodyRadius;

        var look = SceneObject.Instantiate(PomletTemplate.Template, obj.Transform);
        // The look turns on its own; the body and its bones do not.
        Resources.LoadInto(PomletMenuTemplate.LOOK_VALUES, look.AddComponent<PomletLookAround>());
        // The root is still inactive, so the search has to include inactive objects. The template
        // must hold a PomletBody with a MeshRenderer on the same object, or the build fails here.
        var softBody = look.GetComponentInChildren<PomletBody>(includeInactive: true)!;
        renderer = softBody.GetComponent<MeshRenderer>()!;

        bones = new Rigidbody[softBody.BoneCount];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = new SceneObject("Bone " + i, obj) { Layer = CREATURE_LAYER };
            var toward = softBody.GetBoneRestPosition(i);
            // Just the direction of the rest position is used; the distance comes from the
            // settings. A bone at (0, 0.3, 0.4) gives (0, 0.6, 0.8) and, at 0.55, rests at (0,
            // 0.33, 0.44). A bone within 0.0001 of the centre has no usable direction, and
            // normalising a zero vector gives NaN, so it stays at the centre.
            var local = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) * values.boneDistance : Vector3.Zero;
            bone.Transform.LocalPosition = local;
            bone.AddComponent<SphereCollider>().Radius = values.boneRadius;
            var rb = bone.AddComponent<Rigidbody>();
            rb.Mass = values.boneMass;
            rb.FreezeRotation = true;
            rb.Drag = values.boneDrag;
            rb.IsKinematic = true;
            var spring = bone.AddComponent<SpringJoint>();
            spring.ConnectedBody = body;
            spring.Spring = values.boneSpring;
            spring.Damper = values.boneDamper;
            // The spring rests where the bone starts, so nothing pulls on it at first.
            spring.RestOffset = local;
            bones[i] = rb;
        }
        var follow = obj.AddComponent<PomletMenuBones>();
        follow.softBody = softBody;
        // The follower and the behaviour below share this one array, indexed like the soft body's
        // bones; do not reorder it.
        follow.bones = bones;
        follow.deformationGain = values.deformationGain;

        var behaviour = obj.AddComponent<PomletMenuEnvBehaviour>();
        behaviour.pomletRenderer = renderer;
        behaviour.rgbd = body;
        behaviour.bones = bones;
        behaviour.aura = Aura(obj);
        return behaviour;
    }

    // Sparkles rising round the creature as it goes to the gallery.
    private static SceneObject Aura(SceneObject creature)
    {
        var aura = new SceneObject("Aura", creature);
        var ps = aura.AddComponent<ParticleSystem>();
        ps.Texture = PomletTemplate.Sparkle;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.3f;
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 30f;
        // One run emits a burst of 16 and about 30 × 0.5 = 15 more, so the cap of 60 is not
        // reached.
        ps.MaxParticles = 60;
        ps.Bursts = new[] { new ParticleBurst(0f, 16) };
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 0.9f;
        ps.StartSpeedMin = 0.3f;
        ps.StartSpeedMax = 0.8f;
        ps.StartSizeMin = 0.3f;
        ps.StartSizeMax = 0.6f;
        ps.SizeOverLifeEnd = 0f;
        // The pull points upwards, which makes the sparkles rise.
        ps.Gravity = new Vector3(0f, 1.5f, 0f);
        ps.StartColor = new ParticleColor(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.98f, 0.85f));
        // Left off here; the behaviour holds the reference to it.
        aura.SetActive(false);
        return aura;
    }

    private static void Shadow(SceneObject root, Transform creature, MeshRenderer caster, MenuCreatureSettings values)
    {
        // Placed under the root and not under the creature, so it does not inherit the creature's
        // height or size; MenuShadow gets the creature as its target instead.
        var obj = new SceneObject("Pomlet Shadow", root);
        obj.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var material = Material.Unlit(Color.White, MenuEnvArt.Shadow, "pomlet shadow");
        material.Transparent = true;
        MeshRenderer.Attach(obj, Mesh.Quad(1f, 1f), material);
        var shadow = obj.AddComponent<MenuShadow>();
        shadow.target = creature;
        shadow.caster = caster;
        shadow.material = material;
        // Slightly above the cushion's top at 0, so the two surfaces do not flicker through each
        // other.
        shadow.floorHeight = 0.005f;
        shadow.restHeight = values.restHeight;
    }

    // The whole screen behind the menus: a tap there makes the creature hop; now and then it hops on its own.
    private static void JumpZone(SceneObject root, PomletMenuEnvBehaviour creature, Rigidbody[] bones)
    {
        ControlsBeforeUpdate.CreateInstance();
        ControlsUpdate.CreateInstance();
        var canvas = Ui.Canvas("Menu Env Zone", CanvasOrder.MenuZone, root, arranged: true);
        var zone = Ui.Stretch(canvas.Object, "Jump Zone");
        // Zero alpha keeps the full-screen image from covering the scene.
        zone.Object.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        // This one control, made at run time, is the link between zone and creature: the zone and
        // the jump component both hold it.
        var tap = DataAsset.Create<TapControl>("Menu Pomlet Tap");
        zone.Object.AddComponent<TapZone>().control = tap;

        var jump = creature.Object.AddComponent<PomletJump>();
        // The list is a copy, but it holds the same rigidbodies as the array.
        jump.bones = new List<Rigidbody>(bones);
        jump.jumpInput = tap;
        jump.jumpSound = Ui.SoundSource(creature.Object, "Jump Sound", JUMP_SOUND);
        jump.touchSound = Ui.SoundSource(creature.Object, "Touch Sound", TOUCH_SOUND);
        Resources.LoadInto(JUMP_VALUES, jump);
    }
}
