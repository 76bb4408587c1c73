/*
 * Checks how Services creates, starts and hands out service instances, and how Settings picks the
 * asset that a service sees. Each test opens a CoreTestHost first and disposes it at the end;
 * where a start is asynchronous, the test drives it by running that host's frames. The nested
 * services record what happened in their DoInit, so that a test can read it afterwards. The
 * records of CountingService and FailingService are static and outlive a test, so they must be
 * reset before the first lookup.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class ServicesTests
{
    private sealed class CountingService : Service
    {
        public static int Starts;
        /// <summary>
        /// While this is null, DoInit completes synchronously; with a source set, the start stays
        /// pending until the test calls SetResult.
        /// </summary>
        public static TaskCompletionSource? Gate;
        protected override async Task DoInit()
        {
            Starts++;
            if (Gate is not null) await Gate.Task;
        }
    }

    private sealed class FailingService : Service
    {
        public static int Starts;
        protected override async Task DoInit()
        {
            Starts++;
            // The wait leaves the task pending at first, so the failure comes on a later frame;
            // without it the task would already be faulted when DoInit returns.
            await Wait.NextFrame();
            throw new InvalidOperationException("start failed");
        }
    }

    private sealed class ReentrantService : Service
    {
        public ReentrantService? SeenFromStart;
        protected override Task DoInit()
        {
            // Asks for its own type while its start is still running. This gives the same object
            // only if the instance is registered before DoInit runs; otherwise the lookup would
            // create another one and recurse.
            SeenFromStart = Services.Get<ReentrantService>();
            return Task.CompletedTask;
        }
    }

    public sealed class TuningSettings : Settings
    {
        public int value;
    }

    private sealed class TunedService : Service<TuningSettings>
    {
        /// <summary>
        /// -1 tells a start that never ran from one that read the default value 0.
        /// </summary>
        public int SeenInStart = -1;
        protected override Task DoInit()
        {
            SeenInStart = settings.value;
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void GetTwiceGivesOneInstanceStartedOnceWithItsAgent()
    {
        using var t = new CoreTestHost();
        CountingService.Starts = 0;
        CountingService.Gate = null;
        var a = Services.Get<CountingService>();
        var b = Services.Get<CountingService>();
        Assert.Same(a, b);
        Assert.Equal(1, CountingService.Starts);
        Assert.NotNull(a.agent);
        Assert.True(a);
    }

    [Fact]
    public void GetAsyncReturnsAtOnceForAServiceStillStarting()
    {
        using var t = new CoreTestHost();
        CountingService.Starts = 0;
        CountingService.Gate = new TaskCompletionSource();
        var a = Services.Get<CountingService>();
        var again = Services.GetAsync<CountingService>();
        // The gate is still closed, so a completed task shows that GetAsync does not wait for a
        // start that an earlier call began.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(a, t.Host.RunUntilComplete(again));
        CountingService.Gate.SetResult();
        Assert.Equal(1, CountingService.Starts);
    }

    [Fact]
    public void FailedAsyncStartFailsTheTaskAndKeepsTheServiceWithoutRestarting()
    {
        using var t = new CoreTestHost();
        FailingService.Starts = 0;
        var first = Services.GetAsync<FailingService>();
        Assert.False(first.IsCompleted);
        var ex = Assert.Throws<InvalidOperationException>(() => t.Host.RunUntilComplete(first));
        Assert.Equal("start failed", ex.Message);
        // The failed instance stays registered, so this lookup finds it and completes at once.
        var second = Services.GetAsync<FailingService>();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Same(t.Host.RunUntilComplete(second), Services.Get<FailingService>());
        Assert.Equal(1, FailingService.Starts);
    }

    [Fact]
    public void FailedSynchronousStartIsLoggedOnce()
    {
        using var t = new CoreTestHost();
        FailingService.Starts = 0;
        var s = Services.Get<FailingService>();
        // Get returns no task that could carry the failure, so frames are run until DoInit passes
        // its wait and throws.
        t.Host.RunFrames(3);
        Assert.Single(t.Errors, e => e.Message.Contains("start failed"));
        Assert.Same(s, Services.Get<FailingService>());
    }

    [Fact]
    public void ServiceReachingItselfFromItsStartGetsTheSameInstance()
    {
        using var t = new CoreTestHost();
        var s = Services.Get<ReentrantService>();
        Assert.Same(s, s.SeenFromStart);
    }

    [Fact]
    public void SettingsArePresentInsideTheServiceStart()
    {
        using var t = new CoreTestHost();
        var tuned = DataAsset.Create<TuningSettings>();
        tuned.value = 7;
        // Must come before the first Get, because the service reads its settings during that call.
        t.UseSettings(tuned);
        Assert.Equal(7, Services.Get<TunedService>().SeenInStart);
    }

    [Fact]
    public void SettingsGetSkipsDisabledAssetsAndRemembersTheDefault()
    {
        using var t = new CoreTestHost();
        var off = DataAsset.Create<TuningSettings>();
        off.enabled = false;
        var on = DataAsset.Create<TuningSettings>();
        t.UseSettings(off, on);
        // The disabled asset is passed first, so simply taking the first match of the type would
        // return off.
        Assert.Same(on, Settings.Get<TuningSettings>());
        var fallback = Settings.Get<VoskloggerConfig>();
        Assert.True(fallback.IsEnabled);
        Assert.Same(fallback, Settings.Get<VoskloggerConfig>());
        Assert.Equal(2, SettingsLoader.database!.entries.Count);
    }

    [Fact]
    public void WithoutADatabaseEveryCallGivesAFreshDefault()
    {
        using var t = new CoreTestHost();
        // Makes the database lookup yield null, which leaves Settings no place to remember a
        // default between two calls.
        Resources.Register(SettingsDatabase.INSTANCE_NAME, () => null);
        var a = Settings.Get<TuningSettings>();
        Assert.True(a.enabled);
        Assert.NotSame(a, Settings.Get<TuningSettings>());
    }
}
