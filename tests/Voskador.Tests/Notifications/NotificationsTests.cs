using engine;
using engine.sdk;
using voskador.core;
using voskador.modules;
using voskador.modules.notifications;
using voskador.tests.core;

namespace voskador.tests.notifications;

public class NotificationsTests
{
    /// <summary>
    /// Owns the host and disposes it, so a Kit has to live in a using. The static clock, time zone
    /// and SDK slot are set by the constructor, which makes the latest Kit the one in force.
    /// </summary>
    private sealed class Kit : IDisposable
    {
        public readonly CoreTestHost T;
        public readonly NotificationsStandIn Sdk;
        public readonly NotificationSettings Settings;
        public readonly NotificationChannel Channel;
        /// <summary>
        /// Moves the local variable that the UtcClock lambda also captures, so a change is seen at
        /// the next clock read. Running frames leaves this clock where it is.
        /// </summary>
        public readonly Action<TimeSpan> Advance;

        /// <summary>
        /// A null answer leaves the permission request unanswered, while true grants it. A folder
        /// is the saved data of an earlier run, to be continued by this one.
        /// </summary>
        public Kit(bool allow = true, bool? answer = true, bool askOnStart = true, string? folder = null)
        {
            T = new CoreTestHost();
            if (folder is not null) CopyFolder(folder, T.DataFolder);
            var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            DeviceInfo.UtcClock = () => now;
            // Fixing the zone along with the clock keeps local fire times from depending on the
            // machine that runs the tests.
            DeviceInfo.TimeZone = TimeZoneInfo.Utc;
            Advance = d => now += d;
            Sdk = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = answer }, SdkMode.Scripted);
            PlatformSdks.Notifications = Sdk;
            _ = allow;
            Settings = DataAsset.Create<NotificationSettings>();
            Settings.askPermissionOnStart = askOnStart;
            var group = DataAsset.Create<NotificationChannelGroup>();
            group.id = "rewards_group";
            group.groupName = "Rewards";
            Channel = DataAsset.Create<NotificationChannel>();
            Channel.id = "rewards";
            Channel.channelName = "Rewards";
            Channel.group = group;
            Settings.notificationGroups.Add(group);
            Settings.notificationChannels.Add(Channel);
            T.UseSettings(Settings);
        }

        public SimpleNotification Notification(string id, string title)
        {
            var n = DataAsset.Create<SimpleNotification>();
            n.id = id;
            n.title = title;
            n.body = "body";
            n.android_channel = Channel;
            return n;
        }

        /// <summary>
        /// The limit must outlast the roughly 30 seconds of engine time that an unanswered
        /// permission request waits, or that test would be cut off before the service gives up.
        /// </summary>
        public void Start() => T.Host.RunUntilComplete(Services.InitAsync<Notifications>(), 4000);

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Copies the whole tree by recursion, creating target folders as needed and overwriting files
    /// of the same name.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// The expected numbers pin the hash, because the identifier must stay the same between runs
    /// for a saved schedule to be found again. For "a" the SHA-256 digest begins CA 97 81 12, which
    /// read lowest byte first is 0x128197CA, or 310482890.
    /// </summary>
    [Theory]
    [InlineData("lucky_spin", 1443654908)]
    [InlineData("a", 310482890)]
    [InlineData("", 1120186595)]
    public void The_identifier_is_the_first_four_bytes_of_the_id_digest(string id, int expected) =>
        Assert.Equal(expected, AbstractNotification.HashOf(id));

    // The phone platform the run stands for, and the lines of the start: a phone platform is named only when one is simulated.
    public static TheoryData<DevicePlatformKind, string[]> StartLines => new()
    {
        { DevicePlatformKind.Android, new[] { "Requesting Android permissions", "Init Android notifications", "Android permissions status is Allowed" } },
        { DevicePlatformKind.Other, new[] { "Requesting the notification permission", "Init notifications", "Notification permission status is Allowed" } },
    };

    [Theory]
    [MemberData(nameof(StartLines))]
    public void The_start_asks_registers_the_channels_and_logs_the_answer(DevicePlatformKind platform, string[] lines)
    {
        using var k = new Kit();
        // Set after the Kit but before Start, since the start chooses its log lines by platform.
        DevicePlatform.Current = platform;
        k.Start();
        Assert.True(Notifications.NotificationPermissionAskedOnce);
        Assert.Equal("rewards", Assert.Single(k.Sdk.Channels).Id);
        Assert.Equal("rewards_group", Assert.Single(k.Sdk.Channels).Group);
        Assert.Single(k.Sdk.Groups);
        // Keeps the service's own info lines and drops the one ending in "] Init". The comparison
        // below is of whole sequences, so an extra, missing or reordered line fails too.
        var logged = k.T.Logs.Select(l => l.Message).Where(l => l.StartsWith("[INFO] [Notifications] ") && !l.EndsWith("] Init")).ToList();
        Assert.Equal(lines.Select(l => "[INFO] [Notifications] " + l), logged);
    }

    [Fact]
    public void A_permission_never_answered_stops_waiting_after_the_time_limit()
    {
        using var k = new Kit(answer: null);
        double before = Time.RealtimeSinceStartup;
        k.Start();
        // The wait is 30 seconds of engine time; the range leaves room for it to end on a frame
        // rather than exactly on the limit.
        Assert.InRange(Time.RealtimeSinceStartup - before, 29.9, 30.2);
        Assert.True(k.T.Logged("[WARN][Notifications] The notification permission request was not answered, going on without an answer"));
    }

    [Fact]
    public void Without_asking_on_start_a_first_run_registers_no_channel_until_asked()
    {
        using var k = new Kit(askOnStart: false);
        k.Start();
        Assert.Empty(k.Sdk.Channels);
        var n = k.Notification("lucky_spin", "Spin");
        // The fire time is an hour ahead, so only the missing permission question can be the
        // reason for the skip.
        n.Register(DeviceInfo.LocalNow.AddHours(1));
        Assert.True(k.T.Logged("Notification permission never asked, skip register"));
        Assert.Empty(k.Sdk.Listing);
        // Asking is what registers the channels here: the list was empty after the start and holds
        // one entry after this call.
        k.T.Host.RunUntilComplete(Services.Get<Notifications>().AskForPermission(), 100);
        Assert.Single(k.Sdk.Channels);
    }

    [Fact]
    public void Registering_skips_the_past_schedules_under_the_hash_updates_a_scheduled_one_and_survives_a_restart()
    {
        // A uniquely named folder apart from the host's own, so the first run's files can be
        // handed to the second Kit after the first is disposed.
        string keep = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        using (var k = new Kit())
        {
            k.Start();
            var n = k.Notification("lucky_spin", "Spin");
            n.Register(DeviceInfo.LocalNow.AddSeconds(-1));
            // Due exactly now (the clock stands still) is as good as past.
            n.Register(DeviceInfo.LocalNow);
            Assert.Equal(2, k.T.Logs.Count(l => l.Message == "[INFO] [Notifications] Fire time is in the past, skip register"));
            Assert.Empty(k.Sdk.Listing);
            n.Register(DeviceInfo.LocalNow.AddHours(2));
            Assert.True(k.T.Logged("[INFO] [Notifications] Registering notification lucky_spin for"));
            // The two skipped calls never reached the SDK, so this is the first and only Schedule.
            Assert.Single(k.Sdk.CallsOf("Schedule"));
            // A second asset with the same id shares the identifier: it updates the first one's schedule.
            k.Notification("lucky_spin", "Spin again").Register(DeviceInfo.LocalNow.AddHours(3));
            Assert.Single(k.Sdk.CallsOf("Update"));
            var entry = Assert.Single(k.Sdk.Listing);
            // The same number as the hash expected for "lucky_spin" above, which shows that the
            // schedule is keyed by the hash of the id.
            Assert.Equal(1443654908, entry.Id);
            Assert.Equal("Spin again", entry.Title);
            // Asked of the first asset although the second made the last change: the status
            // follows the shared identifier, not the asset object.
            Assert.Equal(NotificationStatus.Scheduled, n.AndroidNotificationStatus);
            // Frames pass before the copy, so that work left for a later frame can still reach the
            // files.
            k.T.Host.RunFrames(2);
            CopyFolder(k.T.DataFolder, keep);
        }
        using (var k = new Kit(folder: keep))
        {
            // Read before Start, so the entry can only have come from the copied folder.
            var entry = Assert.Single(k.Sdk.Listing);
            Assert.Equal("Spin again", entry.Title);
            k.Start();
            var n = k.Notification("lucky_spin", "Spin");
            // This asset was created in the second run and never registered. Its id alone is
            // enough to find and cancel the saved schedule.
            n.Unregister();
            Assert.True(k.T.Logged("[INFO] [Notifications] Unregistering notification lucky_spin"));
            Assert.NotEqual(NotificationStatus.Scheduled, n.AndroidNotificationStatus);
        }
        // Clean-up is best effort: a file still in use leaves the folder behind without failing
        // the test.
        try { Directory.Delete(keep, true); } catch (IOException) { }
    }
}
