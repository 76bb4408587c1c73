using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace pomdrift.bench;

/// <summary>
/// One frame of 400 lit spheres in the window: through our renderer (whole engine frame: transforms, culling,
/// sorting, material uniforms) against a plain raylib loop drawing the same meshes with the same shader, once
/// with the same culling as ours (each sphere's bounds against the view, every frame) and once drawing all 400.
/// The camera sees about 250 of them. Needs a display: run under xvfb-run -a with --filter *RenderBench*.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class RenderBench
{
    private const int Side = 20;
    private EngineHost? _host;
    private PlainRaylib.LitShader? _lit;
    private Raylib_cs.Material _material;
    private Raylib_cs.Mesh _mesh;
    private Matrix4x4[] _transforms = Array.Empty<Matrix4x4>();
    private Camera3D _camera;
    private Vector3[] _centres = Array.Empty<Vector3>();
    private Matrix4x4 _view;

    // The view of the plain loop and the bounds our renderer tests: a sphere of radius 0.5 has a box of
    // half-size 0.5, whose half-diagonal is the radius tested.
    private const float Near = 0.3f, Far = 100f, FieldOfView = 60f, Aspect = 540f / 960f;
    private static readonly float BoundsRadius = new Vector3(0.5f).Length();

    private static Vector3 PositionOf(int i) => new((i % Side - Side / 2) * 1.5f, 0f, (i / Side - Side / 2) * 1.5f);

    [GlobalSetup(Target = nameof(OurRenderer))]
    public void SetupOurs()
    {
        _host = new EngineHost(new RaylibBackend(540, 960, "render bench"), new EngineOptions { QuietLog = true, DataFolder = Path.Combine(Path.GetTempPath(), "pomdrift-bench") });
        _host.Backend.SetTargetFrameRate(0);
        SceneManager.CreateScene("Bench");
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(60f, 30f, 0f);
        sun.AddComponent<Light>();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = engine.FogMode.Linear;
        RenderSettings.FogEndDistance = 80f;
        var mesh = engine.Mesh.Sphere(0.5f, 24, 16);
        var materials = new[] { engine.Material.Lit(new engine.Color(1f, 0.5f, 0.2f)), engine.Material.Lit(new engine.Color(0.3f, 0.7f, 1f)) };
        for (int i = 0; i < Side * Side; i++)
        {
            var o = new SceneObject("sphere");
            o.Transform.Position = PositionOf(i);
            MeshRenderer.Attach(o, mesh, materials[i % 2]);
        }
        var cam = new SceneObject("cam").AddComponent<engine.Camera>();
        cam.Transform.Position = new Vector3(0, 30f, -0.75f);
        cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        cam.FarClipPlane = 100f;
        Shaders.WarmUp();
        _host.RunFrames(5);
        Console.WriteLine($"render bench: our renderer draws {Renderer.Stats.DrawCalls} and culls {Renderer.Stats.Culled} of {Side * Side} spheres");
    }

    [GlobalSetup(Targets = new[] { nameof(PlainRaylibCulled), nameof(PlainRaylibAll) })]
    public void SetupPlain()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "render bench");
        SetTargetFPS(0);
        _lit = new PlainRaylib.LitShader();
        _material = _lit.Material;
        _mesh = PlainRaylib.ToRaylib(engine.Mesh.Sphere(0.5f, 24, 16));
        _transforms = new Matrix4x4[Side * Side];
        _centres = new Vector3[Side * Side];
        for (int i = 0; i < _transforms.Length; i++)
        {
            var p = PositionOf(i);
            // raylib's right-handed world: mirror Z so that the picture matches ours.
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
            _centres[i] = new Vector3(p.X, p.Y, -p.Z);
        }
        // Straight down, as our camera looks: at the point below it.
        _camera = new Camera3D(new Vector3(0, 30f, 0.75f), new Vector3(0, 0, 0.75f), new Vector3(0, 0, -1), FieldOfView, CameraProjection.Perspective);
        _view = Matrix4x4.CreateLookAt(_camera.Position, _camera.Target, _camera.Up);
        int visible = 0;
        for (int i = 0; i < _centres.Length; i++) if (Visible(Vector3.Transform(_centres[i], _view))) visible++;
        Console.WriteLine($"render bench: the plain loop's culling keeps {visible} of {_centres.Length} spheres");
        _lit.SetLighting(new SceneLighting
        {
            GradientAmbient = true,
            AmbientSky = new engine.Color(0.21f, 0.23f, 0.26f),
            AmbientEquator = new engine.Color(0.11f, 0.12f, 0.13f),
            AmbientGround = new engine.Color(0.05f, 0.04f, 0.03f),
            LightColor = new engine.Color(1f, 1f, 1f),
            FogMode = 1,
            FogColor = new engine.Color(0.5f, 0.5f, 0.5f),
            FogDensity = 0.01f,
            FogStart = 0f,
            FogEnd = 80f,
        }, _camera.Position, new Vector3(0.4f, -0.8f, 0.4f));
    }

    [Benchmark(Description = "our renderer, 400 lit spheres")]
    public void OurRenderer() => _host!.Step();

    [Benchmark(Baseline = true, Description = "plain raylib loop, 400 lit spheres, the same culling")]
    public void PlainRaylibCulled() => PlainFrame(cull: true);

    [Benchmark(Description = "plain raylib loop, 400 lit spheres, all drawn")]
    public void PlainRaylibAll() => PlainFrame(cull: false);

    private void PlainFrame(bool cull)
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.DarkBlue);
        BeginMode3D(_camera);
        for (int i = 0; i < _transforms.Length; i++)
        {
            if (cull && !Visible(Vector3.Transform(_centres[i], _view))) continue;
            unsafe { _material.Maps[0].Color = i % 2 == 0 ? new Raylib_cs.Color(255, 128, 51, 255) : new Raylib_cs.Color(77, 179, 255, 255); }
            DrawMesh(_mesh, _material, _transforms[i]);
        }
        EndMode3D();
        EndDrawing();
    }

    /// <summary>Our renderer's test of a bounding sphere against the view, for a right-handed view that looks down −Z.</summary>
    private static bool Visible(Vector3 p)
    {
        float depth = -p.Z, r = BoundsRadius;
        if (depth + r < Near || depth - r > Far) return false;
        float ty = MathF.Tan(FieldOfView * MathF.PI / 360f), tx = ty * Aspect;
        if ((MathF.Abs(p.X) - depth * tx) / MathF.Sqrt(1f + tx * tx) > r) return false;
        if ((MathF.Abs(p.Y) - depth * ty) / MathF.Sqrt(1f + ty * ty) > r) return false;
        return true;
    }

    [GlobalCleanup(Target = nameof(OurRenderer))]
    public void CleanupOurs() => _host?.Dispose();

    [GlobalCleanup(Targets = new[] { nameof(PlainRaylibCulled), nameof(PlainRaylibAll) })]
    public void CleanupPlain()
    {
        UnloadMesh(_mesh);
        _lit?.Dispose();
        CloseWindow();
    }
}
