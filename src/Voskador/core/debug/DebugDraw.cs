using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>Components that draw developer shapes in the gizmo pass.</summary>
public interface IDrawGizmos
{
    void OnDrawGizmos();
}

/// <summary>
/// Developer drawing into the 3D view: timed lines (seconds of unscaled time, 0 for one frame) and, while the
/// gizmo pass runs, one-frame gizmo shapes in the current gizmo colour and matrix. Everything goes into one hidden
/// vertex-coloured mesh rebuilt each frame after the late callbacks; lines are thin ribbons facing the main camera.
/// The gizmo pass runs only behind its developer switch (<see cref="GizmosEnabled"/>, toggled with F3 in
/// development builds).
/// </summary>
public static class DebugDraw
{
    private struct TimedLine
    {
        public Vector3 A, B;
        public Color Color;
        public double Until;
    }

    private const int MaxVertices = Mesh.MaxVertices - 3;
    private static readonly List<TimedLine> lines = new();
    private static List<TimedLine> gizmoLines = new();
    private static List<TimedLine> lastGizmoLines = new();
    private static readonly List<IDrawGizmos> drawers = new();
    [ProcessWide("scratch space, cleared before each use")]
    private static readonly List<IDrawGizmos> found = new();
    private static EngineHost? host;
    private static IDisposable? hook;
    private static SceneObject? holder;
    private static Mesh? mesh;
    [ProcessWide("scratch space, written before each use")]
    private static Vector3[] vertices = new Vector3[1024];
    [ProcessWide("scratch space, written before each use")]
    private static Color[] colors = new Color[1024];
    [ProcessWide("scratch space, written before each use")]
    private static Vector3[] normals = new Vector3[1024];
    [ProcessWide("scratch space, written before each use")]
    private static Vector2[] uvs = new Vector2[1024];
    [ProcessWide("scratch space, written before each use")]
    private static int[] triangles = new int[1536];
    private static int vertexCount, indexCount, lastIndexCount;
    private static bool overflowWarned;
    [ProcessWide("the camera position of the frame being drawn, written before each use")]
    private static Vector3 eye;

    static DebugDraw() => EngineHost.RegisterReset(Reset);

    /// <summary>The developer switch of the gizmo pass.</summary>
    public static bool GizmosEnabled
    {
        get => gizmosEnabled;
        set
        {
            gizmosEnabled = value;
            if (value) Install();
        }
    }

    private static bool gizmosEnabled;

    /// <summary>True while the gizmo pass calls the drawers; gizmo shapes drawn outside it are dropped.</summary>
    public static bool InGizmoPass { get; private set; }

    public static Color GizmoColor { get; set; } = Color.White;

    public static Matrix4x4 GizmoMatrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Timed lines waiting to be drawn (the current frame's included).</summary>
    public static int PendingLineCount => lines.Count;

    /// <summary>A pending timed line: its ends, colour and the unscaled time at which it goes.</summary>
    public static (Vector3 From, Vector3 To, Color Color, double Until) GetLine(int index)
    {
        var l = lines[index];
        return (l.A, l.B, l.Color, l.Until);
    }

    /// <summary>Gizmo lines of the last gizmo pass, in world space.</summary>
    public static int LastGizmoLineCount => lastGizmoLines.Count;

    public static (Vector3 From, Vector3 To, Color Color) GetLastGizmoLine(int index)
    {
        var l = lastGizmoLines[index];
        return (l.A, l.B, l.Color);
    }

    /// <summary>Triangles of the last built frame (lines count two each).</summary>
    public static int LastTriangleCount => lastIndexCount / 3;

    /// <summary>The hidden object carrying the debug mesh, once anything was drawn.</summary>
    public static MeshRenderer? Renderer => holder?.GetComponent<MeshRenderer>();

    /// <summary>A line in world space (a default colour draws white) shown for <paramref name="duration"/> seconds, one frame for 0.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float duration)
    {
        if (!IsFinite(from) || !IsFinite(to)) return;
        Install();
        lines.Add(new TimedLine { A = from, B = to, Color = DrawColor(color), Until = Time.UnscaledTime + Math.Max(0f, duration) });
    }

    // ------------------------------------------------------------------ gizmo primitives (current colour and matrix)

    public static void GizmoLine(Vector3 from, Vector3 to)
    {
        if (!InGizmoPass) return;
        var m = GizmoMatrix;
        var a = Vector3.Transform(from, m);
        var b = Vector3.Transform(to, m);
        if (IsFinite(a) && IsFinite(b)) gizmoLines.Add(new TimedLine { A = a, B = b, Color = GizmoColor });
    }

    public static void GizmoWireCube(Vector3 center, Vector3 size)
    {
        if (!InGizmoPass) return;
        var h = size / 2f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) GizmoLine(c[i], c[i | bit]);
    }

    public static void GizmoCube(Vector3 center, Vector3 size)
    {
        if (!InGizmoPass) return;
        var box = UnitBox;
        GizmoMesh(box.Vertices, box.Triangles, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center));
    }

    public static void GizmoSphere(Vector3 center, float radius)
    {
        if (!InGizmoPass || radius <= 0f) return;
        var s = UnitSphere;
        GizmoMesh(s.Vertices, s.Triangles, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center));
    }

    /// <summary>Solid triangles, each vertex carried by <paramref name="local"/> and then the gizmo matrix.</summary>
    public static void GizmoMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles, Matrix4x4 local)
    {
        if (!InGizmoPass) return;
        var m = local * GizmoMatrix;
        int n = meshVertices.Length;
        if (!Reserve(n, meshTriangles.Length)) return;
        var color = GizmoColor;
        int first = vertexCount;
        for (int i = 0; i < n; i++)
        {
            vertices[vertexCount] = Vector3.Transform(meshVertices[i], m);
            colors[vertexCount] = color;
            normals[vertexCount] = Vector3.UnitY;
            vertexCount++;
        }
        foreach (var t in meshTriangles) triangles[indexCount++] = first + t;
    }

    private static Mesh? unitBox, unitSphere;
    private static Mesh UnitBox => unitBox ??= Mesh.Box(1f);
    private static Mesh UnitSphere => unitSphere ??= Mesh.Sphere(1f, 12, 8);

    // ------------------------------------------------------------------ frame

    private static void Install()
    {
        var current = EngineHost.Current;
        if (current is null || ReferenceEquals(current, host)) return;
        host = current;
        hook = current.AddHook(FramePhase.Late, BuildFrame, FrameOrder.DebugDraw, "DebugDraw");
    }

    /// <summary>Connects the drawing to the running host, so that the gizmo switch works before anything is drawn.</summary>
    public static void EnsureInstalled() => Install();

    private static void BuildFrame()
    {
        if (Application.IsDevelopmentBuild && Input.GetKeyDown(Key.F3)) GizmosEnabled = !GizmosEnabled;
        vertexCount = 0;
        indexCount = 0;
        var cam = Camera.Main;
        if (cam is null)
        {
            var all = engine.Renderer.AllCameras;
            for (int i = 0; i < all.Count && cam is null; i++) if (all[i].IsActiveAndEnabled) cam = all[i];
        }
        eye = cam?.Transform.Position ?? Vector3.Zero;
        if (GizmosEnabled) RunGizmoPass();
        foreach (var l in gizmoLines) AddRibbon(l);
        (gizmoLines, lastGizmoLines) = (lastGizmoLines, gizmoLines);
        gizmoLines.Clear();
        foreach (var l in lines) AddRibbon(l);
        lines.RemoveAll(static l => l.Until <= Time.UnscaledTime);
        Upload();
    }

    private static void RunGizmoPass()
    {
        drawers.Clear();
        Collect(SceneManager.KeptScene);
        var open = SceneManager.OpenScenes;
        for (int i = 0; i < open.Count; i++) Collect(open[i]);
        var savedColor = GizmoColor;
        var savedMatrix = GizmoMatrix;
        InGizmoPass = true;
        try
        {
            foreach (var d in drawers)
            {
                GizmoColor = Color.White;
                GizmoMatrix = Matrix4x4.Identity;
                try { d.OnDrawGizmos(); }
                catch (Exception e) { Log.Exception(e, d as Component); }
            }
        }
        finally
        {
            InGizmoPass = false;
            GizmoColor = savedColor;
            GizmoMatrix = savedMatrix;
            drawers.Clear();
        }
    }

    private static void Collect(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found);
            drawers.AddRange(found);
        }
        found.Clear();
    }

    private static void AddRibbon(in TimedLine l)
    {
        if (!Reserve(4, 6)) return;
        var dir = l.B - l.A;
        var mid = (l.A + l.B) * 0.5f;
        var toEye = eye - mid;
        var side = Vector3.Cross(dir, toEye);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        // About two pixels wide at each end whatever its distance, for a 60 degree view of a phone-sized window.
        var sa = side * MathF.Max(0.0015f * Vector3.Distance(eye, l.A), 0.002f);
        var sb = side * MathF.Max(0.0015f * Vector3.Distance(eye, l.B), 0.002f);
        var c = l.Color;
        int v = vertexCount;
        vertices[v] = l.A - sa; vertices[v + 1] = l.A + sa; vertices[v + 2] = l.B + sb; vertices[v + 3] = l.B - sb;
        for (int i = 0; i < 4; i++) { colors[v + i] = c; normals[v + i] = Vector3.UnitY; }
        triangles[indexCount++] = v; triangles[indexCount++] = v + 1; triangles[indexCount++] = v + 2;
        triangles[indexCount++] = v; triangles[indexCount++] = v + 2; triangles[indexCount++] = v + 3;
        vertexCount += 4;
    }

    private static Color DrawColor(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f ? Color.White : c;

    private static bool Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > MaxVertices)
        {
            if (!overflowWarned) Log.Warning("Debug drawing: more than " + MaxVertices + " vertices in one frame; the rest is not drawn");
            overflowWarned = true;
            return false;
        }
        if (vertexCount + moreVertices > vertices.Length)
        {
            int size = Math.Min(MaxVertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
            Array.Resize(ref vertices, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref uvs, size);
        }
        if (indexCount + moreIndices > triangles.Length)
            Array.Resize(ref triangles, Math.Max(triangles.Length * 2, indexCount + moreIndices));
        return true;
    }

    private static void Upload()
    {
        if (holder is null || holder.IsDestroyed)
        {
            if (indexCount == 0) return;
            holder = new SceneObject("DEBUG DRAW") { HideFlags = HideFlags.HideAndDontSave };
            holder.KeepAcrossSceneLoads();
            mesh = null;
        }
        // Leftovers of a busier frame become degenerate triangles; the arrays keep their size, so the device reuses its buffers.
        Array.Clear(triangles, indexCount, Math.Max(0, lastIndexCount - indexCount));
        Array.Clear(vertices, vertexCount, vertices.Length - vertexCount);
        lastIndexCount = indexCount;
        if (mesh is null || mesh.Vertices != vertices || mesh.Triangles != triangles)
        {
            mesh ??= new Mesh(vertices, triangles, normals, uvs, colors, "debug lines") { Dynamic = true };
            mesh.SetGeometry(vertices, triangles, normals, uvs, colors);
            var r = holder.GetComponent<MeshRenderer>() ?? holder.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material ??= new Material(Shaders.Unlit, "debug lines") { DoubleSided = true };
        }
        else
        {
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Reset()
    {
        lines.Clear();
        gizmoLines.Clear();
        lastGizmoLines.Clear();
        drawers.Clear();
        hook?.Dispose();
        hook = null;
        host = null;
        holder = null;
        mesh = null;
        unitBox = unitSphere = null;
        vertexCount = indexCount = lastIndexCount = 0;
        overflowWarned = false;
        gizmosEnabled = false;
        InGizmoPass = false;
        GizmoColor = Color.White;
        GizmoMatrix = Matrix4x4.Identity;
    }
}
