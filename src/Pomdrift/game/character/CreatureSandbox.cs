using System.Numerics;
using engine;
using pomdrift.game.tubes;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// A debug scene for the creature alone: a column of plain tubes with one station of each kind of obstacle
/// (a pillar to bump, ice, a plate, a saw, lava, lasers, fire, heating pipes), the creature with its camera,
/// shadow, input and frost, and a stand-in run that keeps it falling at <see cref="SandboxRun.speed"/>. The
/// game never loads it; tests and developers do (<see cref="SCENE"/>).
/// </summary>
public static class CreatureSandbox
{
    public const string SCENE = "Creature Sandbox";

    public const float RADIUS = 6f;
    public const float SECTION = 40f;

    /// <summary>The stations, in order down the column; each lies at <see cref="Depth"/>.</summary>
    public enum Station { Start, Pillar, IcePillar, Plate, Saw, Lava, Laser, Fire, Pipes, IceThenFire, Bottom }

    /// <summary>The depth of a station's obstacle: each station is one section of the column.</summary>
    public static float Depth(Station station) => (int)station * SECTION + SECTION * 0.5f;

    /// <summary>The sandbox of the loaded scene, once built.</summary>
    public static Sandbox? Current
    {
        get
        {
            foreach (var scene in SceneManager.OpenScenes)
                if (scene.FindObjectOfType<Sandbox>() is { } found) return found;
            return null;
        }
    }

    public static void Build(Scene scene)
    {
        var obj = new SceneObject("Sandbox");
        obj.AddComponent<Sandbox>().Build(column: true);
    }

    /// <summary>The built sandbox: its creature, camera and rig.</summary>
    public sealed class Sandbox : Component
    {
        public PomletGameRig Rig = null!;
        public PomletGameCharacter Character = null!;
        public GameCamera Camera = null!;
        public SandboxRun Run = null!;

        /// <summary>Builds the creature, and with <paramref name="column"/> the lit column of stations around it.</summary>
        public void Build(bool column)
        {
            ColliderTagUtils.RegisterTags();
            if (column)
            {
                Light();
                for (int i = 0; i <= (int)Station.Bottom; i++) Section((Station)i);
            }
            Rig = PomletGameRig.Build();
            Character = new PomletGameCharacter();
            Camera = new GameCamera();
            var skin = ProfileService.Profile?.CurrentSkin ?? Services.Get<SkinsService>().Skins.FirstOrDefault();
            Character.ChangeSkin(skin, false);
            Rig.Bind(Character, Camera);
            Run = Object.AddComponent<SandboxRun>();
            Run.character = Character;
        }

        /// <summary>Puts the creature above a station, still, with a fresh look; then it idles, falling.</summary>
        public async Task Reset(Station station, float above = 6f)
        {
            Character.Position = Depth(station) - above;
            await Character.ResetMotion();
            Character.ResetAppearance();
            Character.ChangeMotionState(MotionState.Idle);
        }
    }

    /// <summary>Stands in for the game's run loop: the creature falls at a fixed speed while it idles or plays.</summary>
    public sealed class SandboxRun : Component
    {
        public PomletGameCharacter? character;
        public float speed = 9f;

        protected override void OnPhysicsStep()
        {
            if (character is { MotionState: MotionState.Idle or MotionState.Playing }) character.UpdateSpeed(speed);
        }
    }

    private static void Light()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.7f, 0.64f, 0.86f);
        RenderSettings.AmbientEquatorColor = new Color(0.62f, 0.5f, 0.74f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.22f, 0.4f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogColor = new Color(0.1f, 0.07f, 0.18f);
        RenderSettings.FogDensity = 0.014f;
        var sun = new SceneObject("Sandbox Light").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.9f);
        sun.Intensity = 0.85f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.45f, -1f, 0.55f), Vector3.UnitZ);
        RenderSettings.Sun = sun;
    }

    private static Texture? wallTexture;

    static CreatureSandbox() => EngineHost.RegisterReset(() => wallTexture = null);

    private static Texture WallTexture => wallTexture ??= ProceduralTextures.Build(64, 128, static (x, y) =>
    {
        // Soft bands down the wall and a seam every few panels, so the fall reads as speed.
        float band = 0.5f + 0.5f * MathF.Sin(y / 128f * MathF.Tau * 4f);
        bool seam = x % 16 == 0 || y % 32 == 0;
        float v = seam ? 0.45f : 0.75f + 0.25f * band;
        return new Color(v * 0.85f, v * 0.66f, v, 1f);
    }, "sandbox wall");

    private static void Section(Station station)
    {
        float top = (int)station * SECTION;
        var section = new SceneObject(station + " Section");
        section.Transform.Position = new Vector3(0f, -top - SECTION, 0f);
        var (vertices, indices) = PhysicsMeshes.Tube(RADIUS, SECTION, segments: 32, rings: 4);
        section.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var wall = new SceneObject("Wall", section);
        wall.Transform.LocalPosition = new Vector3(0f, SECTION * 0.5f, 0f);
        var wallMaterial = Material.Lit(Color.White, WallTexture, "sandbox wall");
        wallMaterial.SetTextureScale(new Vector2(6f, 2f));
        MeshRenderer.Attach(wall, Mesh.TubeInner(RADIUS, SECTION, 48, 4), wallMaterial);
        // A lit ring at the top of each section.
        var ring = new SceneObject("Ring", section);
        ring.Transform.LocalPosition = new Vector3(0f, SECTION, 0f);
        var ringMaterial = Material.Lit(new Color(0.95f, 0.8f, 1f), name: "ring");
        ringMaterial.SetColor(Material.EmissionProperty, new Color(0.45f, 0.3f, 0.55f));
        MeshRenderer.Attach(ring, Mesh.Torus(RADIUS - 0.15f, 0.18f, 48, 8), ringMaterial);

        float y = -Depth(station);
        switch (station)
        {
            case Station.Pillar:
                Pillar(ColliderTagUtils.OBSTACLE, new Vector3(2.4f, y, 0f), new Color(1f, 0.45f, 0.6f), Color.Black);
                break;
            case Station.IcePillar:
                Pillar(ColliderTagUtils.ICE, new Vector3(-2.4f, y, 0f), new Color(0.7f, 0.9f, 1f), new Color(0.15f, 0.3f, 0.4f));
                break;
            case Station.Plate:
                Plate(ColliderTagUtils.OBSTACLE, y, new Color(1f, 0.45f, 0.6f), Color.Black, hole: false);
                break;
            case Station.Saw:
                Saw(y);
                break;
            case Station.Lava:
                Plate(ColliderTagUtils.LAVA, y, new Color(1f, 0.45f, 0.1f), new Color(0.9f, 0.3f, 0.02f), hole: false);
                break;
            case Station.Laser:
                Lasers(y);
                break;
            case Station.Fire:
                Fire(y);
                break;
            case Station.Pipes:
                Pipes(y);
                break;
            case Station.IceThenFire:
                Pillar(ColliderTagUtils.ICE, new Vector3(-2.4f, y + 8f, 0f), new Color(0.7f, 0.9f, 1f), new Color(0.15f, 0.3f, 0.4f), height: 10f);
                Fire(y - 4f);
                break;
        }
    }

    private static SceneObject Solid(string tag, string name, Vector3 at, Mesh mesh, Color color, Color emission)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        var m = Material.Lit(color, name: name);
        m.SetColor(Material.EmissionProperty, emission);
        MeshRenderer.Attach(o, mesh, m);
        return o;
    }

    private static void Pillar(string tag, Vector3 at, Color color, Color emission, float height = 24f)
    {
        var o = Solid(tag, tag + " Pillar", at, Mesh.Capsule(0.7f, height, 24, 8), color, emission);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.7f;
        c.Height = height;
    }

    private static void Plate(string tag, float y, Color color, Color emission, bool hole)
    {
        var o = Solid(tag, tag + " Plate", new Vector3(0f, y, 0f), Mesh.Cylinder(RADIUS - 0.05f, 0.6f, 48), color, emission);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f * RADIUS, 0.6f, 2f * RADIUS);
    }

    private static void Saw(float y)
    {
        var o = Solid(ColliderTagUtils.SAW, "Saw", new Vector3(0f, y, 0f), Mesh.Cylinder(3.2f, 0.18f, 40), new Color(0.78f, 0.8f, 0.86f), new Color(0.05f, 0.05f, 0.06f));
        o.AddComponent<BoxCollider>().Size = new Vector3(4.6f, 0.2f, 4.6f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var tooth = new SceneObject("Tooth " + i, o);
            tooth.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 3.25f, 0f, MathF.Sin(a) * 3.25f);
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 4f);
            MeshRenderer.Attach(tooth, Mesh.Box(new Vector3(0.5f, 0.16f, 0.5f)), Material.Lit(new Color(0.9f, 0.9f, 0.95f), name: "tooth"));
        }
        var hub = new SceneObject("Hub", o);
        MeshRenderer.Attach(hub, Mesh.Cylinder(0.6f, 0.3f, 24), Material.Lit(new Color(0.95f, 0.35f, 0.3f), name: "hub"));
        o.AddComponent<Spin>().degreesPerSecond = 540f;
    }

    private static void Lasers(float y)
    {
        for (int i = -2; i <= 2; i++)
        {
            var beam = Solid(ColliderTagUtils.LASER, "Laser " + i, new Vector3(0f, y, i * 1.6f), Mesh.Box(new Vector3(2f * RADIUS, 0.14f, 0.14f)), new Color(1f, 0.2f, 0.35f), new Color(1f, 0.1f, 0.25f));
            var c = beam.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f * RADIUS, 0.14f, 0.14f);
            c.IsTrigger = true;
        }
    }

    private static void Fire(float y)
    {
        var o = new SceneObject("Fire") { Tag = ColliderTagUtils.FIRE };
        o.Transform.Position = new Vector3(0f, y, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(2f * RADIUS, 1.6f, 2f * RADIUS);
        c.IsTrigger = true;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = RADIUS - 1f;
        ps.EmissionRate = 120f;
        ps.MaxParticles = 200;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 0.8f;
        ps.StartSpeedMin = 0.3f;
        ps.StartSpeedMax = 1.2f;
        ps.StartSizeMin = 1f;
        ps.StartSizeMax = 2f;
        ps.SizeOverLifeEnd = 0.3f;
        ps.Gravity = new Vector3(0f, 3f, 0f);
        ps.StartColor = new ParticleColor(new Color(1f, 0.8f, 0.25f), new Color(1f, 0.35f, 0.05f));
        ps.ColorOverLifeEnd = new Color(1f, 0.2f, 0.05f, 0f);
        ps.Additive = true;
        ps.SimulationSpace = ParticleSpace.World;
    }

    private static void Pipes(float y)
    {
        for (int i = -1; i <= 1; i++)
        {
            var pipe = Solid(ColliderTagUtils.RESISTANCE, "Pipe " + i, new Vector3(0f, y, i * 2.2f), Mesh.Capsule(0.45f, 2f * RADIUS, 20, 6), new Color(1f, 0.35f, 0.2f), new Color(0.85f, 0.18f, 0.05f));
            pipe.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var c = pipe.AddComponent<CapsuleCollider>();
            c.Radius = 0.45f;
            c.Height = 2f * RADIUS;
        }
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : Component
    {
        public float degreesPerSecond = 180f;

        protected override void OnUpdate() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.TimeSinceStart);
    }
}
