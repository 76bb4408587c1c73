using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.game.tubes;
using voskador.core;
using voskador.modules.controls;

namespace pomdrift.game.character;

/// <summary>
/// The creature of a game with everything around it, built by code in the current scene: the creature (main
/// body, soft-body bones, look, sensor, ice, death and effects), the camera above it, its shadow, the input zone
/// and controls that steer it, and the frosted-screen overlay. <see cref="Bind"/> ties them to one creature model
/// and one camera model, as the game screen's view does.
/// </summary>
public sealed class PomletGameRig
{
    /// <summary>The physics layer of the creature's body and bones; they never meet each other.</summary>
    public const int CREATURE_LAYER = 12;

    public const string ROOT = "Pomlet Game";
    public const string BONE = "Bone ";

    public required SceneObject Root { get; init; }
    public required PomletGameBehaviour RootView { get; init; }
    public required Rigidbody Body { get; init; }
    public required IReadOnlyList<PomletBoneBehaviour> Bones { get; init; }
    public required PomletBody SoftBody { get; init; }
    public required CameraBehaviour CameraView { get; init; }
    public required Camera Camera { get; init; }
    public required ShadowFx Shadow { get; init; }
    public required ShadowProjector ShadowProjector { get; init; }
    public required PomletGameControls Controls { get; init; }
    public required DragControl Drag { get; init; }
    public required IceEffect Ice { get; init; }
    public required Canvas Overlay { get; init; }

    public PomletGameCharacter? Character { get; private set; }
    public GameCamera? GameCamera { get; private set; }

    public static CreatureSettings Settings => voskador.core.Settings.Get<CreatureSettings>();

    /// <summary>Builds the creature and its surroundings from the creature settings; nothing is bound yet.</summary>
    public static PomletGameRig Build(DragControl? drag = null)
    {
        var s = Settings;
        ColliderTagUtils.RegisterTags();
        Physics.IgnoreLayerCollision(CREATURE_LAYER, CREATURE_LAYER);
        FrostShader.Get();

        var root = new SceneObject(ROOT) { Layer = CREATURE_LAYER };
        var body = Ball(root, s.bodyRadius, s.bodyMass, s);

        // The look faces the camera above, its head towards the top of the screen.
        var look = SceneObject.Instantiate(PomletTemplate.Template, root.Transform);
        look.Transform.LocalRotation = FacingUp;
        var softBody = look.GetComponentInChildren<PomletBody>(includeInactive: true)!;
        var skin = look.GetComponentInChildren<PomletSkinBehaviour>(includeInactive: true)!;

        var view = root.AddComponent<PomletGameBehaviour>();
        view.pomletRenderer = skin.pomletRenderer;
        view.skinBehaviour = skin;
        view.softBody = softBody;
        view.deformationGain = s.deformationGain;

        var motion = root.AddComponent<PomletGameMotion>();
        motion.rgbd = body;
        motion.gameDrag = s.gameDrag;
        motion.bonesGameDrag = s.bonesGameDrag;
        motion.boneVelMultiplier = s.boneVelMultiplier;
        motion.stopTime = s.stopTime;
        motion.stoppingDrag = s.stoppingDrag;
        motion.bonesStoppingDrag = s.bonesStoppingDrag;
        motion.collisionHitMinInterval = s.collisionHitMinInterval;
        motion.bouncePowerForce = s.bouncePowerForce;
        motion.bounceFriction = s.bounceFriction;

        var bones = new List<PomletBoneBehaviour>(softBody.BoneCount);
        for (int i = 0; i < softBody.BoneCount; i++) bones.Add(Bone(root, body, softBody, i, s));

        var sensor = root.AddComponent<PomletCollisionSensor>();
        sensor.castTest.direction = s.sensorDirection;
        sensor.castTest.distance = s.sensorLength;
        sensor.castTest.mask = ~(1 << CREATURE_LAYER);
        sensor.castTest.hitTriggers = s.sensorHitsTriggers ? TriggerMode.Report : TriggerMode.Ignore;

        var ice = root.AddComponent<PomletIce>();
        ice.inDuration = s.iceInDuration;
        ice.outDuration = s.iceOutDuration;
        ice.hitAmount = s.iceHitAmount;
        ice.iceResistance = s.iceResistance;

        root.AddComponent<PomletDeath>().deathToLostGameDelay = s.deathToLostGameDelay;
        var splat = root.AddComponent<SplatEffect>();
        splat.orangeSplat = CreatureParticles.Splat(root, "Orange Splat", s.orangeSplatA, s.orangeSplatB);
        splat.purpleSplat = CreatureParticles.Splat(root, "Purple Splat", s.purpleSplatA, s.purpleSplatB);
        splat.deathSound = s.deathSound;
        splat.deathHaptic = s.deathHaptic;
        splat.duration = s.splatDuration;
        var burn = root.AddComponent<BurnEffect>();
        burn.fireParticles = CreatureParticles.Flames(root, s.flameA, s.flameB);
        burn.sound = s.burnSound;
        burn.duration = s.burnDuration;
        var laser = root.AddComponent<LaserEffect>();
        laser.laserParticles = CreatureParticles.Sparks(root, s.sparkA, s.sparkB);
        laser.sound = s.laserSound;
        laser.duration = s.laserDuration;

        var hit = root.AddComponent<CollisionEffect>();
        hit.hitFx = CreatureParticles.Hit(root, s.hitA, s.hitB);
        hit.hitSound = s.hitSound;
        hit.hitPomletSound = s.hitPomletSound;
        hit.haptic = s.hitHaptic;
        var coin = root.AddComponent<CoinEffect>();
        coin.coinParticles = CreatureParticles.Coin(root, s.coinA, s.coinB);
        coin.coinSound = s.coinSound;
        var change = root.AddComponent<ChangeSkinEffect>();
        change.changeSkinParticle = CreatureParticles.Puff(root, s.puffA, s.puffB);
        change.puffSound = s.skinChangeSound;
        var iceBurst = CreatureParticles.IceBurst(root, s.iceA, s.iceB);

        // The camera: a rig that follows, a pivot that shakes and looks.
        var camRoot = new SceneObject("Game Camera");
        var pivot = new SceneObject("Pivot", camRoot);
        var camera = pivot.AddComponent<Camera>();
        camera.FieldOfView = s.cameraFieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.08f, 0.06f, 0.14f);
        var camView = camRoot.AddComponent<CameraBehaviour>();
        camView.cam = camera;
        camView.camPivot = pivot.Transform;
        camView.target = root.Transform;
        camView.distance = s.cameraDistance;
        camView.planarFollowFactor = s.cameraPlanarFollowFactor;
        camView.smoothedTargetPos = new DampedVector3(s.cameraSmoothTime);
        camView.planarLookFactor = s.cameraPlanarLookFactor;
        camView.skakeTime = s.cameraShakeTime;
        camView.shakeIntensity = s.cameraShakeIntensity;
        // The ear follows the player's view; the application's own listener is silent meanwhile.
        pivot.AddComponent<AudioListener>();
        pivot.AddComponent<AudioListenerDisabler>();
        // A key light that travels with the camera, from above the viewer's left shoulder, for the creature's
        // gloss and colours; a scene with a light of its own keeps it.
        var key = new SceneObject("Creature Light", camRoot);
        var light = key.AddComponent<Light>();
        light.Color = KeyColor;
        light.Intensity = s.keyLightIntensity;
        key.Transform.Rotation = MathUtil.LookRotation(KeyDirection, Vector3.UnitZ);
        RenderSettings.Sun ??= light;

        var shadowObj = new SceneObject("Pomlet Shadow");
        var projector = shadowObj.AddComponent<ShadowProjector>();
        projector.mask = ~(1 << CREATURE_LAYER);
        projector.casterRadius = s.bodyRadius * 1.3f;
        projector.casterDistance = MathF.Sqrt(s.shadowYOffset * s.shadowYOffset + s.shadowRadialOffset * s.shadowRadialOffset);
        projector.maxAlpha = s.shadowMaxAlpha;
        var shadow = shadowObj.AddComponent<ShadowFx>();
        shadow.pomlet = root.Transform;
        shadow.projector = projector;
        shadow.yOffset = s.shadowYOffset;
        shadow.radialOffset = s.shadowRadialOffset;

        // The input zone covers the screen under the game's overlays; the frost lies over it and takes no input.
        ControlsBeforeUpdate.CreateInstance();
        ControlsUpdate.CreateInstance();
        drag ??= DataAsset.Create<DragControl>("Game Drag");
        var overlay = Canvas.Create("Pomlet Overlay", CanvasOrder.CreatureOverlay);
        var zoneObj = new SceneObject("Input Zone", overlay.Object);
        zoneObj.AddComponent<RectTransform>().Stretch();
        zoneObj.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        zoneObj.AddComponent<DragZone>().control = drag;
        var controls = zoneObj.AddComponent<PomletGameControls>();
        controls.drag = drag;
        controls.dampedPosition = new DampedVector2(s.pointerSmoothTime);
        controls.sensivity = s.sensivity;

        var frostObj = new SceneObject("Frost", overlay.Object);
        frostObj.AddComponent<RectTransform>().Stretch();
        var frost = frostObj.AddComponent<RawImage>();
        frost.RaycastTarget = false;
        frost.Material = new Material(FrostShader.Get(), "frost");
        frost.Enabled = false;
        var iceView = frostObj.AddComponent<IceEffect>();
        iceView.vignetting = frost;
        iceView.iceParticles = iceBurst;
        iceView.crackSound = s.iceCrackSound;
        iceView.loopSound = s.iceLoopSound;
        iceView.IceLoopAudio = frostObj.AddComponent<AudioSource>();

        return new PomletGameRig
        {
            Root = root,
            RootView = view,
            Body = body,
            Bones = bones,
            SoftBody = softBody,
            CameraView = camView,
            Camera = camera,
            Shadow = shadow,
            ShadowProjector = projector,
            Controls = controls,
            Drag = drag,
            Ice = iceView,
            Overlay = overlay,
        };
    }

    public static readonly Color KeyColor = new(1f, 0.96f, 0.9f);

    /// <summary>Where the key light travels: down the column, from above the top left of the screen.</summary>
    public static readonly Vector3 KeyDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, -0.4f));

    /// <summary>The look's rotation: its face (+Z) up towards the camera, the top of its head (+Y) along +Z.</summary>
    public static readonly Quaternion FacingUp = Quaternion.Normalize(
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

    /// <summary>One of the creature's balls: upright, without gravity (the motion moves it), still until the motion starts.</summary>
    private static Rigidbody Ball(SceneObject obj, float radius, float mass, CreatureSettings s)
    {
        obj.AddComponent<SphereCollider>().Radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Friction = s.friction;
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.ContinuousCollision = s.continuousCollision;
        rb.IsKinematic = true;
        return rb;
    }

    private static PomletBoneBehaviour Bone(SceneObject root, Rigidbody body, PomletBody softBody, int index, CreatureSettings s)
    {
        var bone = new SceneObject(BONE + index, root) { Layer = CREATURE_LAYER };
        // Each bone rests towards its mesh bone, inside the body.
        var toward = softBody.Transform.TransformDirection(softBody.GetBoneRestPosition(index));
        var local = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) * s.boneDistance : Vector3.Zero;
        bone.Transform.LocalPosition = local;
        var rb = Ball(bone, s.boneRadius, s.boneMass, s);
        rb.Drag = s.bonesGameDrag;
        var joint = bone.AddComponent<SpringJoint>();
        joint.ConnectedBody = body;
        joint.Spring = s.boneSpring;
        joint.Damper = s.boneDamper;
        joint.RestOffset = local;
        var behaviour = bone.AddComponent<PomletBoneBehaviour>();
        behaviour.rgbd = rb;
        behaviour.boneCollider = bone.GetComponent<SphereCollider>();
        behaviour.joint = joint;
        behaviour.breakDistance = s.breakDistance;
        behaviour.meshBone = index;
        return behaviour;
    }

    /// <summary>Binds the creature and every view around it to the creature and the camera models.</summary>
    public void Bind(PomletGameCharacter character, GameCamera camera)
    {
        Character = character;
        GameCamera = camera;
        character.Camera = camera;
        RootView.SetModel(character);
        CameraView.SetModel(camera);
        Controls.SetModel(character);
        Ice.SetModel(character);
        Shadow.SetModel(character);
    }
}
