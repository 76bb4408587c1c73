/*
 * Measures the cost of one engine frame under animation load, in two independent BenchmarkDotNet
 * classes, one for tweens and one for animators. In both, Setup builds a host on a headless
 * backend with a step of 1/60 s, fills a scene and runs Frame 240 times, so that first-use work is
 * done before timing starts. Frame is the measured body: it makes a small change to the load and
 * then steps the host. Cleanup disposes the host before it deletes the data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace pomdrift.bench;

/// <summary>
/// One headless frame with 200 tweens running. Steady: endless loops of every kind (moves, scales, colours,
/// punches, a sequence). Churn: 200 short tweens, each replaced by a new one when it ends, so the pools are
/// exercised every frame. Both should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private EngineHost _host = null!;
    private string _folder = null!;
    private readonly Tween[] _churn = new Tween[200];
    private readonly SceneObject[] _objects = new SceneObject[200];
    /// <summary>
    /// Gives the colour tween's setter something to write; it is static because a static lambda
    /// can't capture the instance.
    /// </summary>
    private static float _sink;

    [Params(false, true)]
    public bool Churn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = _folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        for (int i = 0; i < _objects.Length; i++) _objects[i] = new SceneObject("o" + i);
        if (!Churn)
        {
            for (int i = 0; i < 200; i++)
            {
                var tr = _objects[i].Transform;
                switch (i % 6)
                {
                    case 0: tr.TweenLocalPosition(new Vector3(i, 1, 0), 1.3f).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: tr.TweenScale(2f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Restart); break;
                    case 2: tr.TweenRotation(MathUtil.Euler(0, 180, 0), 2f).SetLoops(-1, LoopType.Incremental).SetUpdate(true); break;
                    case 3: tr.PunchScale(new Vector3(0.3f), 0.5f).SetLoops(-1); break;
                    case 4: Tweens.Virtual(Color.White, Color.Red, 0.9f, static c => _sink = c.G).SetLoops(-1, LoopType.Yoyo); break;
                    default:
                        Tweens.Sequence()
                            .Append(tr.TweenLocalPositionY(3f, 0.4f))
                            .Join(tr.ShakeRotation(0.4f, new Vector3(0, 0, 15), seed: i))
                            .AppendInterval(0.2f)
                            .Tween.SetLoops(-1, LoopType.Yoyo);
                        break;
                }
            }
        }
        // 240 frames are 4 s at 1/60 s, twice the longest tween of 2 s, so even that loop has come
        // round before measuring. With Churn set, the first frame also fills the slots.
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        if (Churn)
        {
            for (int i = 0; i < _churn.Length; i++)
            {
                // The array starts with default tweens, which aren't active, so the first call
                // fills every slot and later calls refill only those that ended.
                if (_churn[i].IsActive) continue;
                var tr = _objects[i].Transform;
                // Even slots differ in length so that their ends spread over frames: slot 8 gets
                // 0.1 + 3 * 0.05 = 0.25 s and a target x of 8 & 7 = 0. Odd slots punch for 0.2 s.
                _churn[i] = (i & 1) == 0
                    ? tr.TweenLocalPosition(new Vector3(i & 7, 0, 0), 0.1f + (i % 5) * 0.05f)
                    : tr.PunchPosition(new Vector3(0, 1, 0), 0.2f, vibrato: 3);
            }
        }
        _host.Step();
    }
}

/// <summary>One headless frame with 100 animators playing clips and changing state through parameters.</summary>
[MemoryDiagnoser]
public class TweenAnimatorFrameBenchmarks
{
    private EngineHost _host = null!;
    private string _folder = null!;
    private readonly Animator[] _animators = new Animator[100];
    private int _frame;
    /// <summary>
    /// Hashed once here so that the measured frames don't include hashing the name.
    /// </summary>
    private static readonly int IsIn = Animator.StringToHash("isIN");

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pomdrift-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(1f / 60f), new EngineOptions { DataFolder = _folder, QuietLog = true });
        SceneManager.CreateScene("Bench");
        var clip = new AnimationClip("pulse")
            .AddTrack("", "localScale", new Keyframe(0, 1), new Keyframe(0.25f, 1.2f), new Keyframe(0.5f, 1))
            .AddTrack("", "localPosition.y", new Keyframe(0, 0), new Keyframe(0.5f, 2));
        var c = new AnimatorController("bench").AddBool("isIN");
        c.AddState("Out", 0.5f, loop: true).SetClip(clip).AddTransition("In").If("isIN");
        // Leaves only as a loop passes its half, so a cleared bool can wait up to one loop of 0.5
        // s.
        c.AddState("In", 0.5f, loop: true).SetClip(clip).AddTransition("Out").IfNot("isIN").WithExitTime(0.5f);
        for (int i = 0; i < _animators.Length; i++)
        {
            var a = new SceneObject("a" + i).AddComponent<Animator>();
            a.Controller = c;
            _animators[i] = a;
        }
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // One animator is flipped per frame, so each one changes its bool every 100 frames.
        var a = _animators[_frame % _animators.Length];
        a.SetBool(IsIn, !a.GetBool(IsIn));
        _host.Step();
    }
}
