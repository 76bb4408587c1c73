/*
 * Runs tweens and sequences on a headless host and compares their values, callbacks and tasks
 * after exact numbers of frames. A tween is created and configured first, then advances as the
 * host steps; Kill and token cancellation act at once, between frames. Most tests use a
 * quarter-second frame so that expected values can be worked out by hand, while punches and shakes
 * run at 60 frames a second. Tweens come from a pool, so several tests also check that handles,
 * tasks and ActiveCount stay right after a tween has ended.
 */
using System.Numerics;
using engine;

namespace engine.tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A one-second tween takes four steps, and a linear one from 0 to 1 moves 0.25 in each.
    /// </summary>
    private const float Frame = 0.25f; // exact in binary, so timings compare exactly

    /// <summary>
    /// Steps before it reads, so the first value is the one after the first frame, not the starting
    /// value.
    /// </summary>
    private static float[] Sample(TestHost t, int frames, Func<float> read)
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++) { t.Host.Step(); values[i] = read(); }
        return values;
    }

    [Fact]
    public void AValueTweenStartsWithTheNextFrameReachesItsEndAndRaisesCallbacksInOrder()
    {
        using var t = new TestHost(Frame);
        var obj = new SceneObject("a");
        var calls = new List<string>();
        var tween = obj.Transform.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear)
            .OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        // 4 units over four frames give 1, 2, 3, 4. The fifth sample shows that the value stays
        // put and that no further callback is raised. The last update comes before complete, and
        // kill follows even when a tween ends by itself.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f }, Sample(t, 5, () => obj.Transform.LocalPosition.X));
        Assert.False(tween.IsActive);
        Assert.Equal(new[] { "update", "update", "update", "update", "complete", "kill" }, calls);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadAndTheStartIsReadWhenTheDelayEnds()
    {
        using var t = new TestHost(Frame);
        float v = 0f;
        // The delay covers two frames. The start is read as 2 when it ends, not as the 0 seen at
        // creation, and two frames later OutQuad(0.5) = 0.75 gives 2 + 8 * 0.75 = 8.
        Tweens.To(() => v, x => v = x, 10f, 1f).SetDelay(0.5f);
        t.Host.RunFrames(1);
        v = 2f; // still in the delay: the tween will start from here
        t.Host.RunFrames(1);
        Assert.Equal(2f, v);
        t.Host.RunFrames(2); // half way
        Assert.Equal(2f + 8f * 0.75f, v, 4);
        t.Host.RunFrames(2);
        Assert.Equal(10f, v);

        var obj = new SceneObject("pop");
        // Half a second is two frames, so after one the scale is midway between 1.5 and 1, at
        // 1.25. From then on the tween has started and its start value can no longer be set.
        var pop = obj.Transform.TweenScale(1f, 0.5f).SetFrom(new Vector3(1.5f)).SetEase(Ease.Linear);
        t.Host.Step();
        Assert.Equal(1.25f, obj.Transform.LocalScale.X);
        Assert.Throws<InvalidOperationException>(() => pop.SetFrom(2f));
    }

    /// <summary>
    /// A frame that lands on a loop boundary already shows the next loop. That is why Restart gives
    /// 0 in the fourth frame and reaches 1 at the very end, while Yoyo finishes back at 0 and
    /// Incremental goes on from 1 to 2. The repeated last value shows that the tween has stopped
    /// writing.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { .25f, .5f, .75f, 0f, .25f, .5f, .75f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { .25f, .5f, .75f, 1f, .75f, .5f, .25f, 0f, 0f })]
    [InlineData(LoopType.Incremental, new[] { .25f, .5f, .75f, 1f, 1.25f, 1.5f, 1.75f, 2f, 2f })]
    public void TwoLoopsOfEachKind(LoopType type, float[] expected)
    {
        using var t = new TestHost(Frame);
        float v = 0f;
        var tween = Tweens.Virtual(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, type);
        Assert.Equal(expected, Sample(t, expected.Length, () => v));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void IncrementalRotationLoopsKeepTurningTheShortWayEachTime()
    {
        using var t = new TestHost(Frame);
        var obj = new SceneObject("spinner");
        // Each loop adds another 90 degrees to where the last one ended: 2.5 loops make 225 and
        // three make 270. Interpolating straight to 270 would turn the other way, as that is the
        // same rotation as -90.
        obj.Transform.TweenLocalRotation(MathUtil.Euler(0, 90, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        t.Host.RunFrames(10); // 2.5 loops
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 225, 0), obj.Transform.LocalRotation)) > 0.99999f);
        t.Host.RunFrames(2);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 270, 0), obj.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void EndlessLoopsRunUntilKilledAndCompletingStopsAtTheEndOfALoop()
    {
        using var t = new TestHost(Frame);
        float v = 0f;
        int completed = 0;
        var tween = Tweens.Virtual(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        t.Host.RunFrames(41); // 10.25 s: in the 11th loop, which plays forwards
        Assert.True(tween.IsActive);
        Assert.Equal(0.25f, v);
        // An endless tween has no final loop, so completing it moves to the end of the current
        // one. That loop plays forwards and ends at 1. The count of 1 afterwards shows that the
        // ten earlier loop ends did not raise OnComplete.
        tween.Kill(complete: true);
        Assert.Equal(1f, v);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillWithOrWithoutCompleting(bool complete)
    {
        using var t = new TestHost(Frame);
        var obj = new SceneObject("a");
        var calls = new List<string>();
        var tween = obj.Transform.TweenScale(3f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        var task = tween.AsTask();
        // Two of four frames take the scale from 1 to 2, so a plain kill leaves it at 2 and a
        // completing kill jumps to 3.
        t.Host.RunFrames(2);
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 3f : 2f, obj.Transform.LocalScale.X);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, calls);
        Assert.Equal(complete ? TaskStatus.RanToCompletion : TaskStatus.Canceled, task.Status);
        // More frames than the tween had left, to show that a killed tween no longer writes to its
        // target.
        t.Host.RunFrames(4);
        Assert.Equal(complete ? 3f : 2f, obj.Transform.LocalScale.X);
    }

    [Fact]
    public void ATweenCanKillItselfFromItsOwnCallbacks()
    {
        using var t = new TestHost(Frame);
        float v = 0;
        int completes = 0, kills = 0;
        // Declared before it is assigned because the OnUpdate lambda captures it; the lambda first
        // runs in the step below, when the handle is set.
        Tween self = default;
        self = Tweens.Virtual(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear)
            .OnUpdate(() => self.Kill(complete: true)).OnComplete(() => completes++).OnKill(() => kills++);
        t.Host.Step();
        // The kill happens inside the first frame's update, so the value jumps to 1 instead of
        // 0.25. Ending a tween from within its own callback must still raise complete and kill
        // once each.
        Assert.Equal((1f, 1, 1), (v, completes, kills));
        Assert.False(self.IsActive);
    }

    [Fact]
    public void ATweenStopsWhenItsTargetIsDestroyedAndKillByTargetFindsOnlyItsOwn()
    {
        using var t = new TestHost(Frame);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        bool completed = false, killed = false;
        var onA = a.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var task = onA.AsTask();
        float v = 0;
        // SetLink ties a tween that has no object of its own to the lifetime of a. SetTarget on
        // onB2 below makes it findable by Tweens.Kill(b).
        var linked = Tweens.Virtual(0f, 1f, 1f, x => v = x).SetLink(a);
        var onB1 = b.Transform.TweenScale(2f, 1f);
        var onB2 = Tweens.Virtual(0f, 1f, 1f, _ => { }).SetTarget(b);
        t.Host.Step();
        SceneObject.Destroy(a);
        t.Host.Step(); // destroyed at the end of this frame
        t.Host.Step();
        Assert.False(onA.IsActive);
        Assert.False(linked.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.True(task.IsCanceled);
        // Finds onB1, which was made from the transform of b, as well as onB2, which was given b
        // explicitly. The tweens of a are already gone and do not count.
        Assert.Equal(2, Tweens.Kill(b));
        Assert.False(onB1.IsActive || onB2.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void AwaitingResumesInlineWhenTheTweenCompletesAndThrowsWhenItIsKilled()
    {
        using var t = new TestHost(Frame);
        var order = new List<string>();
        float v = 0;
        // Half a second is two frames. The order list shows that the awaiting code runs within
        // frame 2, right after OnComplete, without waiting for another frame.
        var tween = Tweens.Virtual(0f, 1f, 0.5f, x => v = x).OnComplete(() => order.Add("complete"));
        async Task Waiter()
        {
            await tween;
            order.Add($"resumed at {v} in frame {Time.FrameCount}");
        }
        var waiter = Waiter();
        t.Host.RunFrames(2);
        Assert.True(waiter.IsCompletedSuccessfully);
        Assert.Equal(new[] { "complete", "resumed at 1 in frame 2" }, order);

        var killed = Tweens.Virtual(0f, 1f, 1f, _ => { });
        async Task<bool> Cancelled()
        {
            try { await killed; return false; }
            catch (OperationCanceledException) { return true; }
        }
        var c = Cancelled();
        killed.Kill();
        // With no frames allowed, the awaiting method must have seen the cancellation already when
        // Kill returned.
        Assert.True(t.Host.RunUntilComplete(c, maxFrames: 0));
        Assert.True(killed.AsTask().IsCanceled); // asked again after the end
    }

    [Fact]
    public void CancellingTheTokenKillsTheTween()
    {
        using var t = new TestHost(Frame);
        float v = 0;
        using var cts = new CancellationTokenSource();
        var tween = Tweens.Virtual(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear);
        var task = tween.AsTask(cts.Token);
        t.Host.Step();
        // Cancelling kills the tween within this call, so the checks that follow need no step. The
        // value stays at the 0.25 reached in the one frame that ran.
        cts.Cancel();
        Assert.False(tween.IsActive);
        Assert.True(task.IsCanceled);
        t.Host.RunFrames(4);
        Assert.Equal(0.25f, v);
        Assert.True(Tweens.Virtual(0f, 1f, 1f, _ => { }).AsTask(cts.Token).IsCanceled); // already cancelled: killed at once
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ARecycledTweenIsOutOfReachOfItsOldHandle()
    {
        using var t = new TestHost(Frame);
        var first = Tweens.Virtual(0f, 1f, 0.25f, _ => { });
        t.Host.RunFrames(2); // completes, then goes back to the pool
        float v = 0;
        var second = Tweens.Virtual(0f, 1f, 1f, x => v = x);
        // Both handles refer to the same pooled object, which is what makes the next calls a real
        // test: a handle that did not notice the reuse would kill or loop the second tween.
        Assert.Same(first.Core, second.Core);
        first.Kill();
        first.SetLoops(5);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        // The old handle still reports how its own tween ended, although the object behind it is
        // now running another.
        Assert.True(first.AsTask().IsCompletedSuccessfully);
        t.Host.RunFrames(4);
        Assert.False(second.IsActive);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void TweensOfASequenceKilledBeforeItsFirstFrameGoBackToThePoolOnce()
    {
        using var t = new TestHost(Frame);
        var seq = Tweens.Sequence().Append(Tweens.Virtual(0f, 1f, 1f, _ => { })).Join(Tweens.Virtual(0f, 1f, 1f, _ => { }));
        seq.Tween.Kill();
        t.Host.Step();
        // If a killed tween had been returned to the pool twice, two of these new tweens would
        // share one Core and the distinct count would fall below six.
        var made = Enumerable.Range(0, 6).Select(_ => Tweens.Virtual(0f, 1f, 1f, _ => { }).Core).ToList();
        Assert.Equal(made.Count, made.Distinct().Count());
    }

    [Fact]
    public void ASpeedBasedTweenTakesItsDurationFromTheDistance()
    {
        using var t = new TestHost(Frame);
        int shown = 0;
        // With SetSpeedBased the third argument is units per second: a distance of 10 at 5 per
        // second takes 2 s, or eight frames. The duration is checked after the first step.
        var tween = Tweens.Virtual(0, 10, 5f, x => shown = x).SetSpeedBased().SetEase(Ease.Linear);
        t.Host.Step();
        Assert.Equal(2f, tween.Duration);
        Assert.Equal(1, shown); // 1.25 rounds to 1
        t.Host.RunFrames(7);
        Assert.Equal(10, shown);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void UnscaledTweensRunAtTimeScaleZeroAndScaledOnesWait()
    {
        using var t = new TestHost(Frame);
        Time.TimeScale = 0f;
        float scaled = 0, unscaled = 0;
        Tweens.Virtual(0f, 1f, 1f, x => scaled = x).SetEase(Ease.Linear);
        Tweens.Virtual(0f, 1f, 1f, x => unscaled = x).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Two frames are 0.5 s of unscaled time and none of scaled time. At scale 0.5 the next two
        // add 0.25 s to the scaled tween, while the unscaled one reaches its end.
        t.Host.RunFrames(2);
        Assert.Equal((0f, 0.5f), (scaled, unscaled));
        Time.TimeScale = 0.5f;
        t.Host.RunFrames(2);
        Assert.Equal((0.25f, 1f), (scaled, unscaled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASequenceKeepsItsTimelineInUnscaledTimeWhileTheScaleIsZero(bool unscaled)
    {
        using var t = new TestHost(Frame);
        Time.TimeScale = 0f;
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        double start = Time.UnscaledTime;
        string At() => $"{Time.UnscaledTime - start:0.00}";
        // On the timeline a runs from 0 to 1 s, b joins it from 0 to 0.5, the interval lasts until
        // 1.5, where the callback sits, and c runs from 1.5 to 2. Insert uses an absolute
        // position, so its tween runs from 0.25 to 0.5 whatever was appended before.
        var seq = Tweens.Sequence()
            .Append(Tweens.Virtual(0f, 1f, 1f, x => a = x).SetEase(Ease.Linear).OnComplete(() => log.Add("a " + At())))
            .Join(Tweens.Virtual(0f, 1f, 0.5f, x => b = x).SetEase(Ease.Linear).OnComplete(() => log.Add("b " + At())))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback " + At()))
            .Append(Tweens.Virtual(0f, 1f, 0.5f, x => c = x).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.Virtual(0f, 1f, 0.25f, _ => { }).OnComplete(() => log.Add("inserted " + At())))
            .Tween.SetUpdate(unscaled).OnComplete(() => log.Add("sequence " + At()));
        t.Host.RunFrames(2);
        if (!unscaled)
        {
            // In scaled time the sequence stands still at scale zero: nothing moves or is logged,
            // yet it stays active.
            Assert.Equal((0f, 0f, 0f), (a, b, c));
            Assert.Empty(log);
            Assert.True(seq.IsActive);
            return;
        }
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        // Seven frames in all make 1.75 s, halfway through c. The three after that go past the end
        // at 2 s.
        t.Host.RunFrames(5);
        Assert.Equal((1f, 1f, 0.5f), (a, b, c));
        t.Host.RunFrames(3);
        // Ends within one frame are reported in the order the tweens were added.
        Assert.Equal(new[] { "b 0.50", "inserted 0.50", "a 1.00", "callback 1.50", "sequence 2.00" }, log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void AYoyoSequencePlaysBackAndCallbacksFireOnlyForwards()
    {
        using var t = new TestHost(Frame);
        float a = 0;
        int calls = 0;
        // Each loop is four frames long. The callback sits at position 0 and fires as loops 1 and
        // 3 set out forwards, but not when loop 2 plays back to 0, hence two calls.
        var seq = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.Virtual(0f, 1f, 1f, x => a = x).SetEase(Ease.Linear))
            .Tween.SetLoops(3, LoopType.Yoyo);
        var values = Sample(t, 12, () => a);
        Assert.Equal(new[] { .25f, .5f, .75f, 1f, .75f, .5f, .25f, 0f, .25f, .5f, .75f, 1f }, values);
        Assert.Equal(2, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceEndsItsTweensAndCompletingItRunsTheRest()
    {
        using var t = new TestHost(Frame);
        float a = 0, b = 0;
        bool called = false;
        var inner = Tweens.Virtual(0f, 1f, 1f, x => b = x);
        var innerTask = inner.AsTask();
        var seq = Tweens.Sequence().Append(Tweens.Virtual(0f, 1f, 1f, x => a = x)).Append(inner).AppendCallback(() => called = true);
        t.Host.Step();
        inner.Kill(); // a nested tween is driven by its sequence alone
        Assert.True(inner.IsActive);
        // Completing the sequence also finishes what had not had its turn: inner jumps to 1, its
        // task succeeds and the callback runs.
        seq.Tween.Kill(complete: true);
        Assert.Equal((1f, 1f, true), (a, b, called));
        Assert.True(innerTask.IsCompletedSuccessfully);

        var other = Tweens.Virtual(0f, 1f, 1f, _ => { });
        var otherTask = other.AsTask();
        var seq2 = Tweens.Sequence().Append(other);
        // A plain kill passes down as well, so a nested tween's task is cancelled even though no
        // frame has run.
        seq2.Tween.Kill();
        Assert.True(otherTask.IsCanceled);
    }

    [Fact]
    public void SequencesRejectTweensTheyCannotOwn()
    {
        using var t = new TestHost(Frame);
        var running = Tweens.Virtual(0f, 1f, 1f, _ => { });
        // The step makes the tween start, and a started tween can no longer be put into a
        // sequence.
        t.Host.Step();
        var seq = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => { seq.Append(running); });
        Assert.Throws<InvalidOperationException>(() => { seq.Append(Tweens.Virtual(0f, 1f, 1f, _ => { }).SetLoops(-1)); });
        // A tween belongs to one sequence at most, so a second Append elsewhere must throw.
        var inOne = Tweens.Virtual(0f, 1f, 1f, _ => { });
        seq.Append(inOne);
        Assert.Throws<InvalidOperationException>(() => { Tweens.Sequence().Append(inOne); });
        // Once the sequence itself has started, its timeline is closed to additions.
        t.Host.Step();
        Assert.Throws<InvalidOperationException>(() => { seq.AppendInterval(1f); });
    }

    /// <summary>
    /// These names have to match the cases in StartOffset, where an unknown name falls through to
    /// the scale shake without an error.
    /// </summary>
    public static TheoryData<string> OffsetKinds => new() { "punch position", "punch scale", "punch rotation", "shake position", "shake rotation", "shake scale" };

    /// <summary>
    /// The punches ignore the seed, so they give the same path for any value of it.
    /// </summary>
    private static Tween StartOffset(string kind, Transform tr, int seed) => kind switch
    {
        "punch position" => tr.PunchPosition(new Vector3(0, 50, 0), 1f, vibrato: 1, elasticity: 0.5f),
        "punch scale" => tr.PunchScale(new Vector3(1.5f, 0.5f, 0), 1f, vibrato: 10, elasticity: 1f).SetEase(Ease.OutBounce),
        "punch rotation" => tr.PunchRotation(new Vector3(0, 0, 30), 1f),
        "shake position" => tr.ShakePosition(1f, new Vector3(20, 0, 0), vibrato: 70, randomness: 90, seed: seed),
        "shake rotation" => tr.ShakeRotation(1f, new Vector3(0, 0, 20), seed: seed),
        _ => tr.ShakeScale(1f, new Vector3(0.3f), fadeOut: false, seed: seed),
    };

    [Theory]
    [MemberData(nameof(OffsetKinds))]
    public void PunchesAndShakesMoveAndEndExactlyWhereTheyStarted(string kind)
    {
        using var t = new TestHost(1f / 60f);
        // Plays one tween to its end on a new object and returns the pose after each frame, so
        // that whole paths can be compared. The starting pose is neither zero nor identity, so a
        // tween that reset the object instead of restoring it would fail.
        List<(Vector3, Quaternion, Vector3)> Run(int seed)
        {
            var obj = new SceneObject("o");
            obj.Transform.LocalPosition = new Vector3(1, 2, 3);
            obj.Transform.LocalRotation = MathUtil.Euler(10, 20, 30);
            obj.Transform.LocalScale = new Vector3(2, 2, 2);
            var start = (obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale);
            var path = new List<(Vector3, Quaternion, Vector3)>();
            var tween = StartOffset(kind, obj.Transform, seed);
            while (tween.IsActive)
            {
                t.Host.Step();
                path.Add((obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale));
            }
            // One second at 1/60 s is 60 frames, and float rounding of the frame time may cost one
            // more.
            Assert.InRange(path.Count, 60, 61);
            var end = path[^1];
            Assert.Equal(start.Item1, end.Item1);
            Assert.Equal(start.Item3, end.Item3);
            Assert.True(MathF.Abs(Quaternion.Dot(start.Item2, end.Item2)) > 0.99999f, "the rotation came back");
            // Adds up position, scale and rotation change so that one threshold serves all kinds.
            // The rotation term is tiny and so multiplied by 100: a 10 degree turn gives 1 - cos(5
            // degrees), about 0.0038, which counts as 0.38.
            float moved = path.Max(p => Vector3.Distance(p.Item1, start.Item1) + Vector3.Distance(p.Item3, start.Item3)
                                        + (1f - MathF.Abs(Quaternion.Dot(p.Item2, start.Item2))) * 100f);
            Assert.True(moved > 0.05f, "it moved on the way");
            return path;
        }
        var first = Run(7);
        // The same seed must repeat the path exactly, frame by frame. A different seed is tried
        // for shakes alone, as punches take none.
        Assert.Equal(first, Run(7));
        if (kind.StartsWith("shake")) Assert.NotEqual(first, Run(8));
    }

    [Theory]
    [InlineData("local position")]
    [InlineData("anchored position")]
    public void AShakeStaysWithinItsStrengthOnItsAxesAndEndsWhereItStarted(string kind)
    {
        using var t = new TestHost(1f / 60f);
        var obj = new SceneObject("o");
        var rect = kind == "anchored position" ? obj.AddComponent<engine.ui.RectTransform>() : null;
        Vector2 At() => rect is not null ? rect.AnchoredPosition : new Vector2(obj.Transform.LocalPosition.X, obj.Transform.LocalPosition.Y);
        if (rect is not null)
        {
            rect.AnchoredPosition = new Vector2(4f, -7f);
            engine.ui.UiTweens.ShakeAnchoredPosition(rect, 0.5f, new Vector2(20, 0), vibrato: 70, seed: 3);
        }
        else obj.Transform.ShakePosition(0.5f, new Vector3(20, 0, 0), vibrato: 70, seed: 3);
        // The anchored case starts away from zero, so the offset has to be added to the existing
        // position.
        var start = rect is not null ? new Vector2(4f, -7f) : Vector2.Zero;
        float maxX = 0;
        // Half a second is 30 frames; the 31st leaves room for rounding, so that the tween has
        // ended when the position is compared with the start.
        for (int i = 0; i < 31; i++)
        {
            t.Host.Step();
            var p = At();
            Assert.Equal(start.Y, p.Y);
            maxX = MathF.Max(maxX, MathF.Abs(p.X - start.X));
        }
        // The lower bound shows that the shake really moved, and the upper one is its strength on
        // X. Strength on Y is zero, so Y must match exactly in each frame.
        Assert.InRange(maxX, 5f, 20f);
        Assert.Equal(start, At());
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndOnlyItsTweenStops()
    {
        using var t = new TestHost(Frame);
        float good = 0;
        var bad = Tweens.Virtual(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tweens.Virtual(0f, 1f, 1f, x => good = x).SetEase(Ease.Linear);
        // The setter throws in the first frame and the exception does not reach the host's caller.
        // The second frame shows that the other tween goes on to 0.5 and that the failed one is
        // not run again, since a single error is logged.
        t.Host.RunFrames(2);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, good);
        Assert.Single(t.Errors);
    }
}
