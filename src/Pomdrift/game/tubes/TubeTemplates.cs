using System.Numerics;
using engine;
using pomdrift.game.level;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>A spot in a tube where a coin may hang.</summary>
public class CoinPlacement
{
    /// <summary>Metres below the tube's top.</summary>
    public float depth;
    /// <summary>Degrees about the column's axis.</summary>
    public float angle;
    /// <summary>Metres from the axis.</summary>
    public float radius;
    public bool forceCoin;
}

/// <summary>
/// Builds a tube kind's object template from its recipe: the wall (drawn, and one static mesh collider that a turn
/// of the tube about its axis leaves in place), a joint ring, each piece's geometry and primitive colliders, the
/// avoided-obstacle gates and the coin points. Static parts of one surface are merged into one mesh.
/// </summary>
public static class TubeTemplates
{
    public const string LOG = "Tubes";

    private static Tube? plain;

    static TubeTemplates() => EngineHost.RegisterReset(() => plain = null);

    /// <summary>A tube with nothing in it, for a level that has no tube to stand in for a failed draw.</summary>
    public static Tube PlainTube => plain ??= MakePlain();

    private static Tube MakePlain()
    {
        var t = DataAsset.Create<Tube>("plain");
        t.id = "plain";
        t.description = new Tube.TubeFilter(Tube.TubeType.Empty, Tube.TubeLength.Normal, Tube.TubeDifficulty.Easy);
        return t;
    }

    public static TubeBehaviour Build(Tube tube)
    {
        var build = new TubeBuild(tube);
        var root = build.Root;
        var behaviour = root.AddComponent<TubeBehaviour>();
        build.Wall();
        foreach (var piece in tube.pieces)
        {
            if (piece is null) continue;
            try { piece.Build(build); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Vosklogger.Error(LOG, $"The tube {tube.id} could not build its piece {piece.GetType().Name} at {piece.depth} m ({e.Message}); the piece is left out");
            }
            if (piece.gate) build.Gate(piece.depth + piece.Extent + 1.5f, piece.avoidType != Tube.TubeType.Nothing ? piece.avoidType : build.ObstacleType);
        }
        foreach (var coin in tube.coins)
            if (coin is not null) build.CoinPoint(coin);
        build.Flush();
        var start = new SceneObject("start", root);
        var end = new SceneObject("end", root);
        end.Transform.LocalPosition = new Vector3(0, -tube.length, 0);
        behaviour.start = start.Transform;
        behaviour.end = end.Transform;
        // Clones start hidden: the pool shows them only when it places them.
        root.SetActive(false);
        return behaviour;
    }
}

/// <summary>What a piece builds into: the tube's root, its merged static meshes and helpers for colliders.</summary>
public sealed class TubeBuild
{
    public readonly Tube Tube;
    public readonly TubeLooks Looks;
    public readonly float R;
    public readonly SceneObject Root;
    private readonly Dictionary<SurfaceRole, MeshKit> statics = new();
    private int pieceCount;

    public TubeBuild(Tube tube)
    {
        Tube = tube;
        Looks = TubeLooks.Current;
        R = Looks.radius;
        Root = SceneObject.CreateTemplate(string.IsNullOrEmpty(tube.id) ? "tube" : tube.id);
        Root.Layer = TubeLayers.COLUMN;
    }

    /// <summary>The tube's own obstacle bits (its type without the empty and start marks).</summary>
    public Tube.TubeType ObstacleType => Tube.description.type & ~(Tube.TubeType.Empty | Tube.TubeType.Start);

    public MeshKit Static(SurfaceRole role)
    {
        if (!statics.TryGetValue(role, out var kit)) statics[role] = kit = new MeshKit();
        return kit;
    }

    /// <summary>A fixed number for the shapes of the n-th piece, the same on every machine.</summary>
    public int Seed(int salt) => RandomUtils.SubSeed(StableHash(Tube.id) + pieceCount * 7919, salt);

    internal void NextPiece() => pieceCount++;

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public SceneObject Child(string name, SceneObject? parent = null, Vector3 localPosition = default, Quaternion? localRotation = null, int layer = TubeLayers.COLUMN)
    {
        var o = new SceneObject(name, parent ?? Root);
        o.Layer = layer;
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return o;
    }

    public BoxCollider Box(SceneObject parent, Vector3 centre, Vector3 size, Quaternion rotation, string tag, bool trigger = false)
    {
        var o = Child("box " + tag, parent, centre, rotation);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(SceneObject parent, Vector3 centre, float radius, string tag, bool trigger = false)
    {
        var o = Child("sphere " + tag, parent, centre);
        o.Tag = tag;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (the centres of its end spheres).</summary>
    public CapsuleCollider Capsule(SceneObject parent, Vector3 a, Vector3 b, float radius, string tag, bool trigger = false)
    {
        var axis = b - a;
        float length = axis.Length();
        var o = Child("capsule " + tag, parent, (a + b) * 0.5f, AlongY(axis));
        o.Tag = tag;
        var c = o.AddComponent<CapsuleCollider>();
        c.Axis = CapsuleAxis.Y;
        c.Radius = radius;
        c.Height = length + 2f * radius;
        c.IsTrigger = trigger;
        return c;
    }

    public MeshRenderer Draw(SceneObject obj, Mesh mesh, SurfaceRole role)
    {
        var r = MeshRenderer.Attach(obj, mesh, TubeLooks.DefaultPalette.MaterialFor(role));
        obj.AddComponent<TubeSurface>().role = role;
        return r;
    }

    /// <summary>The wall (with its bands and a joint ring at the top) and its one static collider.</summary>
    public void Wall()
    {
        float length = Tube.length;
        var wall = Child("wall");
        var kit = new MeshKit();
        int segments = Math.Max(8, Looks.wallSegments);
        int rings = Math.Max(1, (int)MathF.Ceiling(length / 10f));
        WallSurface(kit, R, length, segments, rings, Looks.wallTextureMetres);
        Draw(wall, kit.Build(Tube.id + " wall"), SurfaceRole.Wall);
        Static(SurfaceRole.Trim).Torus(MeshKit.At(new Vector3(0, -0.15f, 0)), R - 0.02f, 0.16f, segments * 2, 6);

        var collider = Child("wall collider");
        var mc = collider.AddComponent<MeshCollider>();
        mc.FollowsTransform = false;
        // One ring of long triangles: placing a tube adds every triangle to the broad phase, so few is fast.
        var (vertices, indices) = PhysicsMeshes.Tube(R, length, segments: 24, rings: 1);
        // The physics tube rises from its object; ours hangs below the tube's top.
        collider.Transform.LocalPosition = new Vector3(0, -length, 0);
        mc.SetMesh(vertices, indices);
    }

    private static void WallSurface(MeshKit kit, float radius, float length, int segments, int rings, float textureMetres)
    {
        var m = Matrix4x4.Identity;
        int start = kit.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float y = -length * r / rings;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                kit.Vertex(m, dir * radius + new Vector3(0, y, 0), -dir, new Vector2((float)i / segments, -y / textureMetres));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * row + i;
                kit.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    /// <summary>A thin trigger across the whole section: passing it means the obstacle above was avoided.</summary>
    public void Gate(float depth, Tube.TubeType type)
    {
        if (depth > Tube.length - 0.5f) depth = Tube.length - 0.5f;
        var o = Child("avoided gate", null, new Vector3(0, -depth, 0), null, TubeLayers.PICKUPS);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(R * 1.9f, 0.6f, R * 1.9f);
        box.IsTrigger = true;
        o.AddComponent<ObstacleAvoidedTrigger>().obstacleType = type;
    }

    public void CoinPoint(CoinPlacement point)
    {
        float a = point.angle * MathF.PI / 180f;
        var o = Child("coin point", null, new Vector3(MathF.Cos(a) * point.radius, -point.depth, MathF.Sin(a) * point.radius), null, TubeLayers.PICKUPS);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 1.3f;
        trigger.IsTrigger = true;
        trigger.Enabled = false;
        o.AddComponent<CoinPopPoint>().forceCoin = point.forceCoin;
    }

    /// <summary>Turns the merged static geometry into one drawn object per surface.</summary>
    public void Flush()
    {
        foreach (var (role, kit) in statics)
        {
            if (kit.IsEmpty) continue;
            var o = Child("static " + role);
            Draw(o, kit.Build($"{Tube.id} {role}"), role);
        }
        statics.Clear();
    }

    // ---------------------------------------------------------------- geometry helpers

    public static Vector3 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>A turn about Y that points local X along a horizontal direction.</summary>
    public static Quaternion AlongX(Vector3 dir) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-dir.Z, dir.X));

    /// <summary>A turn about Y that points local Z along a horizontal direction.</summary>
    public static Quaternion AlongZ(Vector3 dir) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));

    /// <summary>A rotation that points local Y along <paramref name="axis"/>.</summary>
    public static Quaternion AlongY(Vector3 axis)
    {
        var to = Vector3.Normalize(axis);
        float d = Vector3.Dot(Vector3.UnitY, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Cross(Vector3.UnitY, to);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(d)));
    }

    /// <summary>Points local Z straight down the column (the spinners turn about their forward axis).</summary>
    public static Quaternion FacingDown => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}

/// <summary>Which surface a drawn part of a tube is, so that each level's pool can paint it with its palette.</summary>
public class TubeSurface : Component
{
    public SurfaceRole role;

    public void Apply(TubePalette palette)
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.Material = palette.MaterialFor(role);
    }
}
