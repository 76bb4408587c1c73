using engine.sdk;
using static engine.tests.Sdk.SdkTestKit;

namespace engine.tests.Sdk;

public class NotificationsStandInTests
{
    /// <summary>
    /// The title alone varies, so that tests can tell entries apart; the body and the group stay
    /// fixed.
    /// </summary>
    private static LocalNotification At(DateTime utc, string title = "Spin ready") => new(title, "Come back and spin", utc, "rewards");

    [Fact]
    public void SchedulingUpdateCancelAndStatusActOnTheStoredEntries()
    {
        using var t = new TestHost();
        var advance = PinClock(out var now);
        var n = new NotificationsStandIn(mode: SdkMode.Scripted);
        n.RegisterGroup(new NotificationChannelGroupInfo("rewards", "Rewards", "Reward reminders"));
        n.RegisterChannel(new NotificationChannelInfo("spin", "Spin", "Lucky spin", "rewards", NotificationImportance.High));
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(42));

        n.Schedule(42, At(now().AddHours(1)), "spin");
        n.Schedule(-7, At(now().AddHours(2), "Calendar"), "spin");
        Assert.Equal(NotificationStatus.Scheduled, n.GetStatus(42));
        // Updating replaces the title and the time under the same id, so Single would throw if a
        // second entry were added.
        n.UpdateScheduled(42, At(now().AddMinutes(30), "Spin ready now"), "spin");
        var entry = n.Listing.Single(e => e.Id == 42);
        Assert.Equal("Spin ready now", entry.Title);
        Assert.Equal(now().AddMinutes(30), entry.FireTimeUtc);
        n.CancelScheduled(-7);
        // A cancelled id reads the same as one that was never scheduled.
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(-7));
        Assert.Equal(new[] { 42 }, n.Listing.Select(e => e.Id));

        // Due while running: delivered, logged and shown as a toast for about four seconds.
        advance(TimeSpan.FromMinutes(31));
        t.Host.Step();
        Assert.Equal(NotificationStatus.Delivered, n.GetStatus(42));
        Assert.Contains(t.Logs, l => l.Message.Contains("delivered: \"Spin ready now\""));
        Assert.Contains(Enumerable.Range(0, SdkOverlay.DefaultList.Count), i => SdkOverlay.DefaultList[i].Text == "Spin ready now");
        t.Host.RunSeconds(4.1f);
        Assert.DoesNotContain(Enumerable.Range(0, SdkOverlay.DefaultList.Count), i => SdkOverlay.DefaultList[i].Text == "Spin ready now");
        // A shown notification is not cancelled as a scheduled one; removing it from display is.
        n.CancelScheduled(42);
        Assert.Equal(NotificationStatus.Delivered, n.GetStatus(42));
        n.CancelShown(42);
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(42));
    }

    /// <summary>
    /// The first restart happens with the clock unmoved and must give back the same entries and
    /// channel. The second comes two hours later, when the entry due after one hour is already
    /// delivered before any frame runs and the one due after five is still waiting.
    /// </summary>
    [Fact]
    public void TheScheduleSurvivesARestartAndWhatCameDueMeanwhileIsDelivered()
    {
        using var t = new TestHost();
        var advance = PinClock(out var now);
        var n = new NotificationsStandIn(mode: SdkMode.Scripted);
        n.RegisterChannel(new NotificationChannelInfo("spin", "Spin", "Lucky spin", null, NotificationImportance.Default));
        n.Schedule(1, At(now().AddHours(1)), "spin");
        n.Schedule(2, At(now().AddHours(5), "Later"), "spin");
        var before = n.Listing;
        n.Dispose();

        var again = new NotificationsStandIn(mode: SdkMode.Scripted);
        Assert.Equal(before, again.Listing);
        Assert.Equal("spin", Assert.Single(again.Channels).Id);
        again.Dispose();

        // Closed for two hours: the first came due meanwhile.
        advance(TimeSpan.FromHours(2));
        var later = new NotificationsStandIn(mode: SdkMode.Scripted);
        Assert.Equal(NotificationStatus.Delivered, later.GetStatus(1));
        Assert.Equal(NotificationStatus.Scheduled, later.GetStatus(2));
        Assert.Single(later.CallsOf("DeliveredWhileClosed"));
    }

    [Fact]
    public void AFireTimeIsKeptInUtcSoAZoneChangeDoesNotMoveIt()
    {
        using var t = new TestHost();
        PinClock(out _);
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        var n = new NotificationsStandIn(mode: SdkMode.Scripted);
        // A time of unspecified kind is read in the device's zone: 15:00 at two hours ahead of UTC
        // is stored as 13:00 UTC. After the zone changes, the local text still gives the hour as
        // it was scheduled.
        n.Schedule(5, new LocalNotification("t", "b", new DateTime(2026, 3, 1, 15, 0, 0, DateTimeKind.Unspecified)), "c");
        n.Dispose();
        DeviceInfo.TimeZone = TimeZoneInfo.Utc;
        var entry = new NotificationsStandIn(mode: SdkMode.Scripted).Listing.Single();
        Assert.Equal(new DateTime(2026, 3, 1, 13, 0, 0, DateTimeKind.Utc), entry.FireTimeUtc);
        Assert.Equal("2026-03-01T15:00:00", entry.FireTimeLocal);
    }

    [Fact]
    public void PermissionAnswersAreScriptedPersistedAndADeniedTwiceIsFinal()
    {
        using var t = new TestHost();
        // With no default answer the request stays open until Answer is called, and even then its
        // status changes on the next frame.
        var n = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = null }, SdkMode.Scripted);
        Assert.Equal(NotificationPermissionStatus.NotRequested, n.PermissionStatus);

        var pending = n.RequestPermission();
        t.Host.RunFrames(30);
        Assert.Equal(NotificationPermissionStatus.Pending, pending.Status);
        n.Answer(allow: false);
        Assert.Equal(NotificationPermissionStatus.Pending, pending.Status);
        t.Host.Step();
        Assert.Equal(NotificationPermissionStatus.Denied, pending.Status);

        // Scripted before the request, which then needs no call to Answer. This is the second
        // denial, so the status becomes permanent.
        n.ScriptPermissionAnswer(false);
        var second = n.RequestPermission();
        t.Host.RunFrames(3);
        Assert.Equal(NotificationPermissionStatus.DeniedPermanently, second.Status);
        n.Dispose();

        // Stored: asked again after a restart, it answers at once (next frame) without a prompt.
        var restarted = new NotificationsStandIn(mode: SdkMode.Interactive);
        var third = restarted.RequestPermission();
        Assert.Null(restarted.ActivePrompt);
        t.Host.Step();
        Assert.Equal(NotificationPermissionStatus.DeniedPermanently, third.Status);
    }

    [Theory]
    [InlineData("Allow", NotificationPermissionStatus.Allowed)]
    [InlineData("Deny", NotificationPermissionStatus.Denied)]
    public void ThePermissionPromptAnswersWithTheButtonClicked(string button, NotificationPermissionStatus expected)
    {
        using var t = new TestHost();
        var n = new NotificationsStandIn(mode: SdkMode.Interactive);
        var request = n.RequestPermission();
        var prompt = n.ActivePrompt!;
        Assert.Equal("Allow notifications?", prompt.Title);
        Assert.True(SdkOverlay.IsCapturingInput);
        t.Host.RunFrames(5);
        Assert.Equal(NotificationPermissionStatus.Pending, request.Status);
        Click(t, prompt, button);
        t.Host.Step();
        Assert.Equal(expected, request.Status);
        Assert.Equal(expected, n.PermissionStatus);
        Assert.Null(n.ActivePrompt);
    }
}
