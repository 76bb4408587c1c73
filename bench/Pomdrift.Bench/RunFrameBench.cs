using System.Diagnostics;
using System.Numerics;
using engine;
using pomdrift.game.screen;
using pomdrift.testing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace pomdrift.bench;

/// <summary>
/// The endless run in a real 540 x 960 window, frames unthrottled, steered to and fro from the menu's Play game after
/// game: our whole frame's time (p50, p95) over the frames inside a run, after a first game of warm-up. Every
/// <see cref="RecordEvery"/> frames of run, what our renderer drew after culling is recorded (each camera's view and
/// lighting, each mesh with its world matrix and colour). Ours and the plain programs take turns in blocks of
/// <see cref="BlockFrames"/> frames within the one process, so that the machine's changing load falls on both: after
/// each block of our frames, the same window plays the block's recorded frames back in a plain raylib loop
/// (BeginDrawing, BeginMode3D, DrawMesh, EndMode3D, EndDrawing) with one plain lit shader, and then runs an independent
/// plain program of the same weight (one recorded frame's views and meshes, textured, a round mesh of the creature's
/// size reshaped and uploaded each frame, three transparent quads, the run's texts and sprites), as many frames each.
/// Every other block of ours drops the frame's 2D list before it is drawn. Each block's ratio of p50s is printed, and
/// their median and spread. Where our frame's time goes: hooks at the phase edges of our frames, and
/// the same recordings drawn again through our device alone (plain lit materials; our materials; our materials and
/// the frame's 2D list; our materials but for one shader's, drawn by the plain lit material or, for a shader that only blends
/// over what is drawn, left out, for each shader; our materials once more, last in each turn, which shows what a way's
/// place in the turn weighs), taking turns with the plain loop; and the creature's draws alone, split into what its
/// pixels, its mesh and its upload cost. POMDRIFT_RUNFRAME_PICTURES names a folder for pictures of
/// one recorded frame, ours and each playback's. Needs a display: run under xvfb-run -a -s "-screen 0 1280x1024x24".
/// </summary>
public static class RunFrameBench
{
    public const int Seed = 20270310;
    /// <summary>Frames of ours measured; POMDRIFT_RUNFRAME_FRAMES asks for another count (a quick look).</summary>
    public static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("POMDRIFT_RUNFRAME_FRAMES"), out var f) && f > 0 ? f : 2400;
    public const int RecordEvery = 10;
    // Short turns: the load of a shared machine changes within seconds, and each turn's ratio should see the same load.
    public const int BlockFrames = 60;
    private const int PictureFrame = 10;

    private enum Part { Simulation, Cameras, Canvases, Present, Rest, Count }

    private static readonly string[] PartNames =
    {
        "input, logic, physics, animation (to the render phase)",
        "cameras (culling, sorting, mesh and particle draws)",
        "canvases and overlays (building the 2D list)",
        "presenting (2D list replay, buffer swap)",
        "deferred destroys, end of frame, driver",
    };

    /// <summary>One camera's view as drawn, in raylib's mirrored world.</summary>
    private sealed class RecordedView
    {
        public Camera3D Camera;
        public Raylib_cs.Color Clear;
        public bool Clears;
        public bool ToTexture;
        public SceneLighting Lighting;
        public ViewState Ours;
        public DrawList2D? Ui;
        public Vector3 LightDirection;
        public readonly List<RecordedDraw> Draws = new();
        public int Billboards;
    }

    private readonly record struct RecordedDraw(engine.Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 World, engine.Material Material, Matrix4x4 OurWorld);

    /// <summary>Passes everything on to the window's device and, while recording, notes the views and meshes drawn.</summary>
    private sealed class RecordingDevice : IGraphicsDevice
    {
        private readonly IGraphicsDevice inner;
        private RecordedView? view;
        public List<RecordedView>? Frame;
        public readonly Dictionary<string, int> DrawsByShader = new();
        public int TexturedDraws, TransparentDraws, DoubleSidedDraws;

        public RecordingDevice(IGraphicsDevice inner) => this.inner = inner;

        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool IsDrawing => inner.IsDrawing;
        public void Draw2D(DrawList2D list) => inner.Draw2D(list);

        /// <summary>The frame's 2D list as issued, to be replayed without the canvases that built it.</summary>
        public static DrawList2D Copy(DrawList2D list)
        {
            var copy = new DrawList2D();
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                switch (c.Kind)
                {
                    case DrawList2D.CommandKind.Quad when c.CornerUvs: copy.Quad(c.P0, c.P1, c.P2, c.P3, c.Color, c.Texture, c.Uv0, c.Uv1, c.Uv2, c.Uv3); break;
                    case DrawList2D.CommandKind.Quad: copy.Quad(c.P0, c.P1, c.P2, c.P3, c.Color, c.Texture, c.UvMin, c.UvMax, c.Material); break;
                    case DrawList2D.CommandKind.Text: copy.Text(c.Text!, c.Font!, c.P0, c.Size, c.Color, c.Spacing, c.ScaleX); break;
                    case DrawList2D.CommandKind.PushClip: copy.PushClip(c.P0, c.P1); break;
                    case DrawList2D.CommandKind.PopClip: copy.PopClip(); break;
                    case DrawList2D.CommandKind.Custom: copy.CustomDraw(c.Custom!); break;
                }
            }
            return copy;
        }
        public bool PrepareShader(engine.Shader shader) => inner.PrepareShader(shader);
        public void PrepareFont(engine.Font font) => inner.PrepareFont(font);

        public void BeginView(in ViewState v, in SceneLighting lighting)
        {
            view = new RecordedView
            {
                Camera = PlainRaylib.ToRaylibCamera(in v),
                Clear = PlainRaylib.ToRaylib(v.ClearColor),
                Clears = v.Clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox,
                ToTexture = v.Target is not null,
                Lighting = lighting,
                Ours = v,
                LightDirection = PlainRaylib.Mirror(lighting.LightDirection),
            };
            Frame?.Add(view);
            inner.BeginView(in v, in lighting);
        }

        public void DrawMesh(engine.Mesh mesh, engine.Material material, in Matrix4x4 world)
        {
            if (view is not null && Frame is not null)
            {
                view.Draws.Add(new RecordedDraw(mesh, PlainRaylib.ToRaylib(material.Color), PlainRaylib.ToRaylibWorld(in world), material, world));
                var name = material.Shader.Name;
                DrawsByShader[name] = DrawsByShader.GetValueOrDefault(name) + 1;
                if (material.MainTexture is { } tex && !ReferenceEquals(tex, Texture.White)) TexturedDraws++;
                if (material.Transparent) TransparentDraws++;
                if (material.DoubleSided) DoubleSidedDraws++;
            }
            inner.DrawMesh(mesh, material, in world);
        }

        public void DrawBillboards(ReadOnlySpan<Billboard> items, Texture? texture, bool additive)
        {
            if (view is not null && Frame is not null) view.Billboards += items.Length;
            inner.DrawBillboards(items, texture, additive);
        }

        public void EndView()
        {
            view = null;
            inner.EndView();
        }

        public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, engine.Color color, Texture? texture) =>
            inner.DrawQuad2D(p0, p1, p2, p3, uvMin, uvMax, color, texture);

        public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, engine.Color color, Texture? texture, engine.Material material) =>
            inner.DrawQuad2D(p0, p1, p2, p3, uvMin, uvMax, color, texture, material);

        public Texture? CaptureScreen() => inner.CaptureScreen();
        public Texture? ReadPixels(RenderTexture target) => inner.ReadPixels(target);
        public void Release(Texture texture) => inner.Release(texture);
        public void Release(engine.Mesh mesh) => inner.Release(mesh);
        public void Release(RenderTexture target) => inner.Release(target);
    }

    public static void Quick()
    {
        using var run = new RunDriver(seed: Seed, window: true, developmentBuild: false).Start();
        var t = run.Game;
        var host = t.Host;
        var screen = run.Screen;
        host.Backend.SetTargetFrameRate(0);
        var recorder = new RecordingDevice(Renderer.Device);
        var frames = new List<List<RecordedView>>();
        var cameraNames = new List<string>();
        // A folder for pictures of one recorded frame: ours in the run, then each playback of it.
        var pictures = Environment.GetEnvironmentVariable("POMDRIFT_RUNFRAME_PICTURES");
        if (pictures is not null) Directory.CreateDirectory(pictures);

        // Warm-up: one whole game, the after-run screens included.
        t.PlayUntilGameEnd();
        t.Click("Play");

        // The plain programs, ready before the first block.
        using var lit = new PlainRaylib.LitShader();
        var uploaded = new Dictionary<engine.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        PlainProgram? independent = null;
        var blocks = new List<Block>();
        var block = new List<double>();
        int blockFirstRecording = 0;
        bool dropUi = false;
        int settle = 0;

        var totals = new double[MeasuredFrames];
        var parts = new double[(int)Part.Count];
        long drawCalls = 0, culled = 0, particles = 0, listCommands = 0;
        int measured = 0, runFrames = 0, games = 0;
        bool inRun = false, recording = false, counting = false;
        long frameStart = 0, renderStart = 0, camerasEnd = 0, overlayEnd = 0, presented = 0;
        double toMs = 1000.0 / Stopwatch.Frequency;
        bool Running() => screen.IsRunningLevel && screen.Pomlet is { IsAlive: true, IsPlaying: true };

        using var begin = host.AddHook(FramePhase.Input, () =>
        {
            long now = Stopwatch.GetTimestamp();
            // The previous frame ends where this one starts: its whole time, the frame's poll and clocks included.
            if (counting && measured < MeasuredFrames)
            {
                block.Add((now - frameStart) * toMs);
                totals[measured++] = (now - frameStart) * toMs;
                parts[(int)Part.Simulation] += (renderStart - frameStart) * toMs;
                parts[(int)Part.Cameras] += (camerasEnd - renderStart) * toMs;
                parts[(int)Part.Canvases] += (overlayEnd - camerasEnd) * toMs;
                parts[(int)Part.Present] += (presented - overlayEnd) * toMs;
                parts[(int)Part.Rest] += (now - presented) * toMs;
            }
            counting = false;
            if (block.Count == BlockFrames)
            {
                // The plain side's turn, between two of our frames: this block's recordings played back, then the independent program.
                var recorded = frames.GetRange(blockFirstRecording, frames.Count - blockFirstRecording);
                if (recorded.Count > 0)
                {
                    independent ??= new PlainProgram(recorded[0], uploaded, lit);
                    var plainTimes = PlayPlain(recorded, uploaded, lit, BlockFrames);
                    var independentTimes = independent.Play(BlockFrames);
                    blocks.Add(new Block(!dropUi, Percentiles(block.ToArray(), block.Count).P50, Percentiles(plainTimes, plainTimes.Length).P50,
                        Percentiles(independentTimes, independentTimes.Length).P50));
                }
                block.Clear();
                blockFirstRecording = frames.Count;
                dropUi = !dropUi;
                // The frames just after the plain turn start from cold caches: not measured.
                settle = 2;
                now = Stopwatch.GetTimestamp();
            }
            frameStart = now;
            inRun = Running();
            recording = inRun && measured < MeasuredFrames && runFrames % RecordEvery == RecordEvery - 1;
            if (inRun) runFrames++;
            if (recording)
            {
                recorder.Frame = new List<RecordedView>();
                Renderer.UseDevice(recorder);
                if (pictures is not null && frames.Count == PictureFrame) _ = Screenshot.CaptureWindow(Path.Combine(pictures, "ours.png"));
            }
        }, int.MinValue, "run frame bench begin");
        // Measured from the start of the frame, so the poll of the window falls into the simulation's share.
        using var render = host.AddHook(FramePhase.Render, () => renderStart = Stopwatch.GetTimestamp(), FrameOrder.RenderBegin, "run frame bench render");
        using var cameras = host.AddHook(FramePhase.Render, () => camerasEnd = Stopwatch.GetTimestamp(), FrameOrder.Cameras + 1, "run frame bench cameras");
        using var overlay = host.AddHook(FramePhase.Overlay, () =>
        {
            overlayEnd = Stopwatch.GetTimestamp();
            listCommands += Renderer.DrawList.Count;
            // Ours without its 2D list: the canvases build it, the window does not draw it.
            if (dropUi && !recording) Renderer.DrawList.Clear();
        }, int.MaxValue, "run frame bench overlay");
        using var end = host.AddHook(FramePhase.EndOfFrame, () =>
        {
            presented = Stopwatch.GetTimestamp();
            if (recording)
            {
                Renderer.UseDevice(null);
                // The 2D list (the backend replays it itself, past the renderer's device) goes with the frame's first
                // view, to be replayed after its last; it stays whole until the next frame's render phase.
                if (recorder.Frame!.Count > 0) recorder.Frame[0].Ui = RecordingDevice.Copy(Renderer.DrawList);
                if (frames.Count == 0)
                    foreach (var c in Renderer.CameraOrderLastFrame) cameraNames.Add($"{c.Object.Name} (depth {c.Depth}, mask {c.CullingMask:X})");
                frames.Add(recorder.Frame!);
                recorder.Frame = null;
            }
            // A recorded frame is not measured: its recording allocates.
            counting = inRun && !recording && Running() && settle == 0;
            if (settle > 0) settle--;
            if (!counting) listCommands -= Renderer.DrawList.Count;
            else
            {
                var s = Renderer.Stats;
                drawCalls += s.DrawCalls;
                culled += s.Culled;
                particles += s.Particles;
            }
        }, int.MinValue, "run frame bench end");

        while (measured < MeasuredFrames)
        {
            t.PlayUntilGameEnd();
            games++;
            if (measured < MeasuredFrames) t.Click("Play");
        }
        Renderer.UseDevice(null);
        t.Step();

        foreach (var m in uploaded.Values) UnloadMesh(m);
        independent?.Dispose();

        var ours = Percentiles(totals, measured);
        Console.WriteLine($"run frame: {measured} frames measured inside {games} games after a warm-up game, window {host.Backend.ScreenWidth} x {host.Backend.ScreenHeight}, unthrottled");
        Console.WriteLine($"  ours: p50 {ours.P50:F2} ms, p95 {ours.P95:F2} ms, mean {ours.Mean:F2} ms; per frame {(double)drawCalls / measured:F1} draw calls (meshes and particle batches), " +
            $"{(double)culled / measured:F1} meshes culled, {(double)particles / measured:F1} particles, {(double)listCommands / measured:F1} 2D commands");
        for (int i = 0; i < (int)Part.Count; i++)
            Console.WriteLine($"    {parts[i] / measured,6:F2} ms  {PartNames[i]}");

        // The recordings, summed up.
        int views = 0, textureViews = 0, draws = 0, billboards = 0, minDraws = int.MaxValue, maxDraws = 0;
        var distinct = new HashSet<engine.Mesh>(ReferenceEqualityComparer.Instance);
        long triangles = 0;
        foreach (var frame in frames)
        {
            int n = 0;
            foreach (var v in frame)
            {
                views++;
                if (v.ToTexture) { textureViews++; continue; }
                billboards += v.Billboards;
                foreach (var d in v.Draws) { distinct.Add(d.Mesh); triangles += d.Mesh.TriangleCount; }
                n += v.Draws.Count;
            }
            draws += n;
            minDraws = Math.Min(minDraws, n);
            maxDraws = Math.Max(maxDraws, n);
        }
        Console.WriteLine($"  recorded {frames.Count} frames: {(double)views / frames.Count:F1} views per frame ({textureViews} into textures, not played back), " +
            $"meshes per frame {(double)draws / frames.Count:F1} (min {minDraws}, max {maxDraws}), {(double)triangles / frames.Count:F0} triangles per frame, " +
            $"{distinct.Count} distinct meshes, {(double)billboards / frames.Count:F1} particles per frame");
        if (frames.Count > 0)
        {
            Console.Write("  a recorded frame's views (" + string.Join(", ", cameraNames) + "):");
            foreach (var v in frames[0])
                Console.Write($" [{v.Ours.Clear} clear, {v.Draws.Count} meshes ({string.Join(", ", v.Draws.Select(d => d.Mesh.Name).Distinct().Take(6))}), " +
                    $"field of view {v.Ours.FieldOfView:F0}, viewport {v.Ours.ViewportWidth} x {v.Ours.ViewportHeight}]");
            Console.WriteLine();
            // POMDRIFT_RUNFRAME_DRAWS lists what the first recorded frame drew: each mesh with its material, and the 2D list.
            if (Environment.GetEnvironmentVariable("POMDRIFT_RUNFRAME_DRAWS") is not null)
                foreach (var d in frames[0][^1].Draws)
                    Console.WriteLine($"    draw {d.Mesh.Name} ({d.Mesh.TriangleCount} triangles) {d.Material.Name} [{d.Material.Shader.Name}] queue {d.Material.RenderQueue} transparent {d.Material.Transparent} texture {d.Material.MainTexture?.Name}");
            if (Environment.GetEnvironmentVariable("POMDRIFT_RUNFRAME_DRAWS") is not null && frames[0][0].Ui is { } ui)
                for (int i = 0; i < ui.Count; i++)
                {
                    ref readonly var c = ref ui[i];
                    Console.WriteLine($"    2D {c.Kind} \"{c.Text}\" size {c.Size}, corners {c.P0} {c.P2}, colour {c.Color}, texture {c.Texture?.Name}, material {c.Material?.Name}");
                }
        }
        Console.Write("  our mesh draws by shader:");
        foreach (var (name, count) in recorder.DrawsByShader.OrderByDescending(p => p.Value)) Console.Write($" {name} {count}");
        Console.WriteLine($"; textured {recorder.TexturedDraws}, transparent {recorder.TransparentDraws}, double-sided {recorder.DoubleSidedDraws} of {draws}");

        // Block by block: ours against the plain programs taken in turn with it.
        Console.WriteLine($"  in turn, blocks of {BlockFrames} frames each (ours, its recorded frames played back plainly, the independent plain program):");
        foreach (var b in blocks)
            Console.WriteLine($"    {(b.WithUi ? "with the 2D list   " : "without the 2D list")}: ours p50 {b.Ours:F2} ms, played back {b.Plain:F2} ms, independent {b.Independent:F2} ms; " +
                $"ratio {b.Ours / b.Plain:F2} to the playback, {b.Ours / b.Independent:F2} to the independent program");
        foreach (bool withUi in new[] { true, false })
        {
            var toPlain = blocks.Where(b => b.WithUi == withUi).Select(b => b.Ours / b.Plain).OrderBy(r => r).ToArray();
            var toIndependent = blocks.Where(b => b.WithUi == withUi).Select(b => b.Ours / b.Independent).OrderBy(r => r).ToArray();
            if (toPlain.Length == 0) continue;
            Console.WriteLine($"  ratio ours / plain {(withUi ? "with" : "without")} the 2D list, over {toPlain.Length} blocks: to the playback median {Median(toPlain):F2} " +
                $"(spread {toPlain[0]:F2} to {toPlain[^1]:F2}), to the independent program median {Median(toIndependent):F2} (spread {toIndependent[0]:F2} to {toIndependent[^1]:F2})");
        }

        // The playbacks take turns frame by frame, so that the machine's changing load falls on all alike.
        var played = PlayBack(frames, distinct, measured, pictures, out var shaderNames, out var blendedOnly);
        var plain = played[(int)Playback.Plain];
        Console.WriteLine($"  plain raylib loop, the same meshes, cameras and culling, one lit shader: p50 {plain.P50:F2} ms, p95 {plain.P95:F2} ms, mean {plain.Mean:F2} ms");
        Console.WriteLine($"  ratio ours / plain: p50 {ours.P50 / plain.P50:F2}, p95 {ours.P95 / plain.P95:F2}");
        // Where the difference lies: the same recorded frames drawn again through our device alone, without the game.
        for (int mode = 1; mode < (int)Playback.Count; mode++)
        {
            var r = played[mode];
            Console.WriteLine($"  the same frames through our device, {PlaybackNames[mode]}: p50 {r.P50:F2} ms, p95 {r.P95:F2} ms, mean {r.Mean:F2} ms");
        }
        // What each of our shaders costs over the plain lit one, in the same turns.
        var ourMaterials = played[(int)Playback.OurDeviceOurMaterials];
        for (int k = 0; k < shaderNames.Length; k++)
        {
            var r = played[(int)Playback.Count + k];
            Console.WriteLine($"  our materials with the {shaderNames[k]} shader's {(blendedOnly[k] ? "draws left out" : "drawn by the plain lit material")}: p50 {r.P50:F2} ms, mean {r.Mean:F2} ms " +
                $"(that shader costs {ourMaterials.P50 - r.P50:F2} ms at p50, {ourMaterials.Mean - r.Mean:F2} ms on average)");
        }
        if (frames.Count > 0) CreatureWeight(frames[Math.Min(PictureFrame, frames.Count - 1)], measured, CreatureRepeats);
        var again = played[^1];
        Console.WriteLine($"  our materials again, last in each turn: p50 {again.P50:F2} ms, mean {again.Mean:F2} ms");
        if (t.Errors.Any()) Console.WriteLine("errors: " + string.Join(" | ", t.Errors.Select(e => e.Message)));
    }

    /// <summary>How the recorded frames are drawn again.</summary>
    private enum Playback
    {
        /// <summary>A plain raylib loop with one lit shader: the comparison.</summary>
        Plain,
        /// <summary>Through our device, every mesh with a plain lit material of its colour: our device's own cost.</summary>
        OurDeviceLit,
        /// <summary>Through our device with the materials our renderer drew with: what our shaders, textures and blending cost.</summary>
        OurDeviceOurMaterials,
        /// <summary>As the last, and the frame's 2D list replayed over it: what the canvases' drawing costs.</summary>
        OurDeviceOurMaterialsAndUi,
        /// <summary>As the last, without the views that a later camera's clear of the whole window wipes out.</summary>
        OurDeviceWithoutHiddenViews,
        Count,
    }

    private static readonly string[] PlaybackNames =
    {
        "plain raylib",
        "one lit material per colour",
        "our materials",
        "our materials and the frame's 2D list",
        "our materials and the 2D list, without the views a later camera clears away",
    };

    /// <summary>
    /// Plays the recorded frames back, in order and over again, in every way, until each has drawn as many frames as
    /// ours were measured; the ways take turns frame by frame, so that a changing load falls on all alike.
    /// </summary>
    private static (double P50, double P95, double Mean)[] PlayBack(List<List<RecordedView>> frames, HashSet<engine.Mesh> meshes, int count, string? pictures,
        out string[] shaderNames, out bool[] overShaders)
    {
        var uploaded = new Dictionary<engine.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var m in meshes) uploaded[m] = PlainRaylib.ToRaylib(m);
        using var lit = new PlainRaylib.LitShader();
        var material = lit.Material;
        var device = Renderer.Device;
        var litMaterials = new Dictionary<Raylib_cs.Color, engine.Material>();
        engine.Material LitOf(Raylib_cs.Color c)
        {
            if (!litMaterials.TryGetValue(c, out var m))
                litMaterials[c] = m = engine.Material.Lit(new engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f));
            return m;
        }
        // The plain arrays of a plain loop: what to draw, in our renderer's order.
        var plan = new (RecordedView View, Raylib_cs.Mesh[] Meshes, engine.Material[] Lit, engine.Material[] Ours)[frames.Count][];
        for (int f = 0; f < frames.Count; f++)
        {
            var list = new List<(RecordedView, Raylib_cs.Mesh[], engine.Material[], engine.Material[])>();
            foreach (var v in frames[f])
                if (!v.ToTexture)
                    list.Add((v, v.Draws.Select(d => uploaded[d.Mesh]).ToArray(), v.Draws.Select(d => LitOf(d.Color)).ToArray(), v.Draws.Select(d => d.Material).ToArray()));
            plan[f] = list.ToArray();
        }
        // One more way per shader of ours: our materials, that shader's drawn by the plain lit material instead; a shader
        // drawn only over what is drawn already (blended) is left out instead, which weighs its whole pass.
        var names = shaderNames = plan.SelectMany(f => f).SelectMany(v => v.Ours).GroupBy(m => m.Shader.Name).OrderByDescending(g => g.Count()).Select(g => g.Key).ToArray();
        var blendedOnly = names.Select(name => plan.SelectMany(f => f).SelectMany(v => v.Ours).Where(m => m.Shader.Name == name).All(m => m.Transparent)).ToArray();
        overShaders = blendedOnly;
        var swapped = names.Select((name, k) => plan.Select(f => f.Select(v => v.Ours.Select((m, i) => m.Shader.Name == name ? (blendedOnly[k] ? null : v.Lit[i]) : m).ToArray()).ToArray()).ToArray()).ToArray();
        Shaders.WarmUp();

        // And our materials once more, last in each turn: the same frame drawn again, which shows what a way's place in the turn weighs.
        int modes = (int)Playback.Count + names.Length + 1;
        var times = new double[modes][];
        for (int m = 0; m < modes; m++) times[m] = new double[count];
        double toMs = 1000.0 / Stopwatch.Frequency;
        // A pass of each untimed first: the driver's first use of the meshes and the shaders.
        int passes = (count + frames.Count - 1) / frames.Count;
        for (int pass = -1; pass < passes; pass++)
            for (int f = 0; f < frames.Count; f++)
                for (int mode = 0; mode < modes; mode++)
                {
                    int at = pass * frames.Count + f;
                    if (pass >= 0 && at >= count) break;
                    var frame = plan[f];
                    long start = Stopwatch.GetTimestamp();
                    BeginDrawing();
                    if (mode == (int)Playback.Plain)
                    {
                        foreach (var (view, rl, _, _) in frame)
                        {
                            if (view.Clears) ClearBackground(view.Clear);
                            lit.SetLighting(in view.Lighting, view.Camera.Position, view.LightDirection);
                            BeginMode3D(view.Camera);
                            var draws = view.Draws;
                            for (int d = 0; d < rl.Length; d++)
                            {
                                unsafe { material.Maps[0].Color = draws[d].Color; }
                                DrawMesh(rl[d], material, draws[d].World);
                            }
                            EndMode3D();
                        }
                    }
                    else
                    {
                        for (int v = 0; v < frame.Length; v++)
                        {
                            var (view, _, litMats, ourMats) = frame[v];
                            if (mode == (int)Playback.OurDeviceWithoutHiddenViews && HiddenLater(frame, v)) continue;
                            var mats = mode == modes - 1 ? ourMats : mode >= (int)Playback.Count ? swapped[mode - (int)Playback.Count][f][v] : mode == (int)Playback.OurDeviceLit ? litMats : ourMats;
                            device.BeginView(in view.Ours, in view.Lighting);
                            var draws = view.Draws;
                            for (int d = 0; d < mats.Length; d++)
                                if (mats[d] is { } mat) device.DrawMesh(draws[d].Mesh, mat, draws[d].OurWorld);
                            device.EndView();
                        }
                        if (mode >= (int)Playback.OurDeviceOurMaterialsAndUi && mode < (int)Playback.Count && frame.Length > 0 && frame[0].View.Ui is { } ui) device.Draw2D(ui);
                    }
                    if (pictures is not null && pass == -1 && f == PictureFrame && mode < modes - 1)
                    {
                        var image = LoadImageFromScreen();
                        ExportImage(image, Path.Combine(pictures, "playback-" + (mode < (int)Playback.Count ? ((Playback)mode).ToString() : (blendedOnly[mode - (int)Playback.Count] ? "without-" : "lit-for-") + names[mode - (int)Playback.Count]) + ".png"));
                        UnloadImage(image);
                    }
                    EndDrawing();
                    if (pass >= 0) times[mode][at] = (Stopwatch.GetTimestamp() - start) * toMs;
                }
        foreach (var m in uploaded.Values) UnloadMesh(m);
        var result = new (double, double, double)[modes];
        for (int m = 0; m < modes; m++) result[m] = Percentiles(times[m], count);
        return result;
    }

    /// <summary>
    /// Where the creature's weight lies: its draws of one recorded frame, drawn again alone in the frame's window view
    /// (<see cref="CreatureRepeats"/> times a frame: drawn once, its share drowns in the frame's swap, and what a way
    /// costs then depends on the way drawn before it) in ways that take turns frame by frame: as recorded; the skin
    /// alone; the skin and the plain lit material shrunk to no pixels (what a draw costs besides its pixels); both on the
    /// light mesh; the skin's mesh under the plain lit material; the skin drawn after its mesh was sent to the device
    /// again; the face pass alone, and on only the triangles it can show on.
    /// </summary>
    private static void CreatureWeight(List<RecordedView> frame, int count, int repeats)
    {
        RecordedView? view = null;
        foreach (var v in frame)
            if (!v.ToTexture && v.Draws.Exists(d => d.Material.Shader.Name.StartsWith("pomlet.", StringComparison.Ordinal))) view = v;
        if (view is null) return;
        var creature = view.Draws.Where(d => d.Material.Shader.Name.StartsWith("pomlet.", StringComparison.Ordinal)).ToArray();
        var skin = creature[0];
        var low = pomdrift.character.PomletBodyShape.Low.CreateInstance();
        var lit = engine.Material.Lit(engine.Color.White);
        var tiny = Matrix4x4.CreateScale(1e-4f) * skin.OurWorld;
        var device = Renderer.Device;
        string[] names =
        {
            "the view alone", "the creature as drawn (" + string.Join(", ", creature.Select(d => d.Material.Shader.Name + " on " + d.Mesh.Name + " " + d.Mesh.TriangleCount + " triangles")) + ")",
            "the skin alone", "the skin shrunk to no pixels", "the skin on the light mesh (" + low.TriangleCount + " triangles)", "the skin's mesh under the plain lit material",
            "the skin, its mesh sent again first", "the face alone", "the plain lit material shrunk to no pixels", "the plain lit material on the light mesh",
            "the face on only the triangles it can show on (" + FaceTriangles(skin.Mesh).TriangleCount + " triangles)",
        };
        var faceOnly = FaceTriangles(skin.Mesh);

        int modes = names.Length;
        var times = new double[modes][];
        for (int m = 0; m < modes; m++) times[m] = new double[count];
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int i = -20; i < count; i++)
            for (int mode = 0; mode < modes; mode++)
            {
                long start = Stopwatch.GetTimestamp();
                BeginDrawing();
                device.BeginView(in view.Ours, in view.Lighting);
                for (int r = 0; r < repeats; r++)
                    switch (mode)
                    {
                        case 1: foreach (var d in creature) device.DrawMesh(d.Mesh, d.Material, d.OurWorld); break;
                        case 2: device.DrawMesh(skin.Mesh, skin.Material, skin.OurWorld); break;
                        case 3: device.DrawMesh(skin.Mesh, skin.Material, tiny); break;
                        case 4: device.DrawMesh(low, skin.Material, skin.OurWorld); break;
                        case 5: device.DrawMesh(skin.Mesh, lit, skin.OurWorld); break;
                        case 6: skin.Mesh.MarkChanged(); device.DrawMesh(skin.Mesh, skin.Material, skin.OurWorld); break;
                        case 7: for (int d = 1; d < creature.Length; d++) device.DrawMesh(creature[d].Mesh, creature[d].Material, creature[d].OurWorld); break;
                        case 8: device.DrawMesh(skin.Mesh, lit, tiny); break;
                        case 9: device.DrawMesh(low, lit, skin.OurWorld); break;
                        case 10: for (int d = 1; d < creature.Length; d++) device.DrawMesh(faceOnly, creature[d].Material, creature[d].OurWorld); break;
                    }
                device.EndView();
                EndDrawing();
                if (i >= 0) times[mode][i] = (Stopwatch.GetTimestamp() - start) * toMs;
            }
        device.Release(low);
        device.Release(faceOnly);
        var baseline = Percentiles(times[0], count);
        Console.WriteLine($"  the creature alone in the recorded view, {repeats} times a frame, {count} frames of each in turn: the view alone p50 {baseline.P50:F2} ms");
        for (int m = 1; m < modes; m++)
        {
            var r = Percentiles(times[m], count);
            Console.WriteLine($"    {names[m]}: p50 {r.P50:F2} ms, {(r.P50 - baseline.P50) / repeats:F3} ms a draw over the view alone (mean {(r.Mean - baseline.Mean) / repeats:F3})");
        }
    }

    private const int CreatureRepeats = 8;

    /// <summary>The body's triangles with a corner on the front, where the face pass can draw (it discards where the
    /// point's place at rest faces back further than z 0.25).</summary>
    private static engine.Mesh FaceTriangles(engine.Mesh body)
    {
        var uv = body.Uvs;
        var kept = new List<int>();
        var t = body.Triangles;
        static float Front(Vector2 uv)
        {
            float th = uv.X * 6.2831853f, ph = (1f - uv.Y) * 3.14159265f;
            return -MathF.Sin(ph) * MathF.Cos(th);
        }
        for (int i = 0; i < t.Length; i += 3)
            if (Front(uv[t[i]]) >= 0.15f || Front(uv[t[i + 1]]) >= 0.15f || Front(uv[t[i + 2]]) >= 0.15f)
                kept.AddRange(new[] { t[i], t[i + 1], t[i + 2] });
        return new engine.Mesh(body.Vertices, kept.ToArray(), body.Normals, body.Uvs, body.Colors, "face triangles");
    }

    /// <summary>Whether a later view of the frame clears the whole window with a colour, so that nothing of this one shows.</summary>
    private static bool HiddenLater((RecordedView View, Raylib_cs.Mesh[], engine.Material[], engine.Material[])[] frame, int index)
    {
        var mine = frame[index].View.Ours;
        for (int i = index + 1; i < frame.Length; i++)
        {
            var later = frame[i].View.Ours;
            if (later.Clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && later.ViewportX <= mine.ViewportX && later.ViewportY <= mine.ViewportY
                && later.ViewportWidth >= mine.ViewportWidth && later.ViewportHeight >= mine.ViewportHeight)
                return true;
        }
        return false;
    }

    private readonly record struct Block(bool WithUi, double Ours, double Plain, double Independent);

    private static double Median(double[] sorted) => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    private static Raylib_cs.Mesh Uploaded(Dictionary<engine.Mesh, Raylib_cs.Mesh> uploaded, engine.Mesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var m)) uploaded[mesh] = m = PlainRaylib.ToRaylib(mesh);
        return m;
    }

    /// <summary>Recorded frames drawn again in a plain raylib loop with one lit shader, in order and over again; each frame's time.</summary>
    private static double[] PlayPlain(List<List<RecordedView>> frames, Dictionary<engine.Mesh, Raylib_cs.Mesh> uploaded, PlainRaylib.LitShader lit, int count)
    {
        var material = lit.Material;
        var times = new double[count];
        double toMs = 1000.0 / Stopwatch.Frequency;
        foreach (var frame in frames)
            foreach (var v in frame)
                foreach (var d in v.Draws) Uploaded(uploaded, d.Mesh);
        for (int i = 0; i < count; i++)
        {
            var frame = frames[i % frames.Count];
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            foreach (var view in frame)
            {
                if (view.ToTexture) continue;
                if (view.Clears) ClearBackground(view.Clear);
                lit.SetLighting(in view.Lighting, view.Camera.Position, view.LightDirection);
                BeginMode3D(view.Camera);
                var draws = view.Draws;
                for (int d = 0; d < draws.Count; d++)
                {
                    unsafe { material.Maps[0].Color = draws[d].Color; }
                    DrawMesh(uploaded[draws[d].Mesh], material, draws[d].World);
                }
                EndMode3D();
            }
            EndDrawing();
            times[i] = (Stopwatch.GetTimestamp() - start) * toMs;
        }
        return times;
    }

    /// <summary>
    /// A plain raylib program of a run frame's weight, apart from our recordings' replay: one recorded frame's views and
    /// meshes with the lit shader over a texture, a round mesh of the creature's size reshaped on the CPU and uploaded
    /// every frame, three transparent quads, and the run's 2D weight (8 texts, 51 sprites).
    /// </summary>
    private sealed unsafe class PlainProgram : IDisposable
    {
        private readonly List<RecordedView> views = new();
        private readonly PlainRaylib.LitShader lit;
        private readonly Dictionary<engine.Mesh, Raylib_cs.Mesh> uploaded;
        private readonly Texture2D texture;
        private Raylib_cs.Mesh ball;
        private readonly Vector3[] rest;
        private int frame;

        public PlainProgram(List<RecordedView> recorded, Dictionary<engine.Mesh, Raylib_cs.Mesh> uploaded, PlainRaylib.LitShader lit)
        {
            this.lit = lit;
            this.uploaded = uploaded;
            foreach (var v in recorded) if (!v.ToTexture) views.Add(v);
            var image = GenImageChecked(64, 64, 8, 8, Raylib_cs.Color.White, Raylib_cs.Color.LightGray);
            texture = LoadTextureFromImage(image);
            UnloadImage(image);
            ball = GenMeshSphere(0.5f, 32, 36);
            rest = new Vector3[ball.VertexCount];
            for (int i = 0; i < rest.Length; i++) rest[i] = new Vector3(ball.Vertices[i * 3], ball.Vertices[i * 3 + 1], ball.Vertices[i * 3 + 2]);
        }

        public double[] Play(int count)
        {
            var material = lit.Material;
            var plain = material.Maps[0].Texture;
            var times = new double[count];
            double toMs = 1000.0 / Stopwatch.Frequency;
            int w = GetScreenWidth(), h = GetScreenHeight();
            for (int i = 0; i < count; i++, frame++)
            {
                long start = Stopwatch.GetTimestamp();
                // The creature's body: every vertex moved and the buffer sent again.
                float wobble = 0.05f * MathF.Sin(frame * 0.2f);
                for (int v = 0; v < rest.Length; v++)
                {
                    var p = rest[v] * (1f + wobble * rest[v].Y);
                    ball.Vertices[v * 3] = p.X; ball.Vertices[v * 3 + 1] = p.Y; ball.Vertices[v * 3 + 2] = p.Z;
                }
                UpdateMeshBuffer(ball, 0, ball.Vertices, rest.Length * 12, 0);
                BeginDrawing();
                foreach (var view in views)
                {
                    if (view.Clears) ClearBackground(view.Clear);
                    lit.SetLighting(in view.Lighting, view.Camera.Position, view.LightDirection);
                    BeginMode3D(view.Camera);
                    material.Maps[0].Texture = texture;
                    var draws = view.Draws;
                    for (int d = 0; d < draws.Count; d++)
                    {
                        material.Maps[0].Color = draws[d].Color;
                        DrawMesh(Uploaded(uploaded, draws[d].Mesh), material, draws[d].World);
                    }
                    material.Maps[0].Color = Raylib_cs.Color.Pink;
                    DrawMesh(ball, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(view.Camera.Target)));
                    for (int q = 0; q < 3; q++)
                        DrawCube(view.Camera.Target + new Vector3(q - 1f, -1f, 0f), 0.8f, 0.8f, 0.05f, new Raylib_cs.Color(255, 255, 255, 96));
                    EndMode3D();
                }
                material.Maps[0].Texture = plain;
                for (int s = 0; s < 51; s++) DrawTexture(texture, s * 37 % Math.Max(1, w - 64), s * 53 % Math.Max(1, h - 64), Raylib_cs.Color.White);
                for (int t = 0; t < 8; t++) DrawText("1234", 20 + t * 50, 40 + t * 30, 40, Raylib_cs.Color.White);
                EndDrawing();
                times[i] = (Stopwatch.GetTimestamp() - start) * toMs;
            }
            return times;
        }

        public void Dispose()
        {
            UnloadTexture(texture);
            UnloadMesh(ball);
        }
    }

    private static (double P50, double P95, double Mean) Percentiles(double[] values, int count)
    {
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(count - 1, (int)Math.Ceiling(q * count) - 1)];
        return (At(0.50), At(0.95), sorted.Average());
    }
}
