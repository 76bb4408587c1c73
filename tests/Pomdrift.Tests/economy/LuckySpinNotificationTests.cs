/*
 * Checks that the lucky spin's notification is scheduled when the game loses focus and withdrawn
 * when focus returns or the game quits. The first class works on a bare EconomyHost at a fixed
 * clock and finds the entry by hashed id and Scheduled status. The second repeats the round trip
 * through a booted GameDriver, stepping once after each focus change before it asserts.
 */
using engine;
using engine.sdk;
using pomdrift.economy;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.modules.notifications;

namespace pomdrift.tests.economy;

public class LuckySpinNotificationTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0);

    private static int LuckySpinId => AbstractNotification.HashOf("lucky_spin");

    private static ScheduledNotificationEntry? Scheduled(EconomyHost h) =>
        h.NotificationsSdk.Listing.FirstOrDefault(e => e.Id == LuckySpinId && e.Status == NotificationStatus.Scheduled);

    private static void Focus(EconomyHost h, bool focused)
    {
        h.Game.Backend.IsFocused = focused;
        h.Step();
    }

    [Fact]
    public void Going_to_the_background_announces_the_next_spin_and_coming_back_withdraws_it()
    {
        using var h = new EconomyHost(Now);
        // A roll one hour old leaves the next spin in the future; the assertion below guards that
        // premise, since a ready spin schedules nothing.
        h.Profile.LastLuckySpinRoll = Now.AddHours(-1);
        var fireTime = Economy.NextLuckySpinAvailability;
        Assert.True(fireTime > Now);

        Focus(h, false);
        var entry = Scheduled(h);
        Assert.NotNull(entry);
        // The entry holds UTC, so it is converted to local time before comparison with the
        // economy's time.
        Assert.Equal(fireTime, DeviceInfo.ToLocal(entry!.FireTimeUtc));
        Assert.Equal("rewards", entry.Channel);
        Assert.False(string.IsNullOrEmpty(entry.Title));

        Focus(h, true);
        Assert.Null(Scheduled(h));
    }

    [Fact]
    public void Nothing_is_announced_while_the_spin_is_ready_and_quitting_withdraws_the_announcement()
    {
        using var h = new EconomyHost(Now);
        Focus(h, false);
        Assert.Null(Scheduled(h));
        Focus(h, true);

        h.Profile.SetLuckySpinRolled();
        Focus(h, false);
        Assert.NotNull(Scheduled(h));
        // No step follows, so the quit call itself has to withdraw the entry.
        Application.Quit();
        Assert.Null(Scheduled(h));
    }
}

public class LuckySpinNotificationAppTests
{
    [Fact]
    public void Minimising_the_running_game_announces_the_next_spin_and_restoring_it_withdraws_the_announcement()
    {
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true);
        t.Boot();
        t.WaitFor<MainMenu>();
        // Without a fresh roll the spin could be ready and nothing would be announced.
        ProfileService.Profile!.SetLuckySpinRolled();
        var sdk = Assert.IsType<NotificationsStandIn>(PlatformSdks.Notifications);
        int id = AbstractNotification.HashOf("lucky_spin");
        bool Scheduled() => sdk.Listing.Any(e => e.Id == id && e.Status == NotificationStatus.Scheduled);

        t.Backend.IsFocused = false;
        t.Step();
        Assert.True(Scheduled());
        t.Backend.IsFocused = true;
        t.Step();
        Assert.False(Scheduled());
        Assert.Empty(t.Errors);
    }
}
