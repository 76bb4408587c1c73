/*
 * Prepares the platform for local notifications and lets each notification schedule itself. The
 * Notifications service registers the channel groups and channels from its settings, asks for
 * permission and waits a limited time for the answer. The notification models then call the
 * platform SDK directly, without an instance of the service. What links the two is a stored
 * preference: until AskForPermission has written it, in this run or an earlier one, Register and
 * Unregister only log and return.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.localization;

namespace voskador.modules.notifications;

public class NotificationSettings : Settings
{
    /// <summary>
    /// When false, start-up asks nothing and registers the channels only if the question was put
    /// before; otherwise both wait for a call to AskForPermission.
    /// </summary>
    public bool askPermissionOnStart = true;
    public List<NotificationChannelGroup?> notificationGroups = new();
    public List<NotificationChannel?> notificationChannels = new();

    /// <summary>Real seconds the permission question may stay unanswered before the start-up goes on without it.</summary>
    public float permissionTimeout = 30;
}

public class NotificationChannelGroup : ScriptableModel
{
    public string id = "";
    public string groupName = "";
    public string description = "";

    public string Id => id;

    public void Register() => PlatformSdks.Notifications.RegisterGroup(new NotificationChannelGroupInfo(id, groupName, description));
}

public class NotificationChannel : ScriptableModel
{
    public string id = "";
    public string channelName = "";
    public NotificationChannelGroup? group;
    public string description = "";
    public NotificationImportance importance = NotificationImportance.Default;

    public string Id => id;
    public string GroupId => string.IsNullOrEmpty(group?.id) ? "" : group!.id;

    /// <summary>
    /// A missing group, or one with an empty id, is passed as null here, while GroupId gives an
    /// empty string for the same case.
    /// </summary>
    public void Register() =>
        PlatformSdks.Notifications.RegisterChannel(new NotificationChannelInfo(id, channelName, description,
            string.IsNullOrEmpty(group?.id) ? null : group!.id, importance));
}

/// <summary>A local notification that schedules, updates and cancels itself under a number derived from its id.</summary>
public abstract class AbstractNotification : ScriptableModel
{
    public string id = "";
    public NotificationChannel? android_channel;

    public abstract string Title { get; }
    public abstract string Body { get; }
    public abstract string Subtitle { get; }

    public string Id => id;

    /// <summary>The first four bytes of the SHA-256 of the id's UTF-8 bytes, little-endian: the same on every run and install.</summary>
    public int IdHash => HashOf(id);

    /// <summary>
    /// The number depends on the id alone, so a later run can find what an earlier one scheduled;
    /// changing an id or this derivation loses touch with those. For "abc" the digest starts BA 78
    /// 16 BF, which gives 0xBF1678BA, or -1089046342: negative numbers are normal. A null id counts
    /// as an empty one.
    /// </summary>
    public static int HashOf(string id) => BinaryPrimitives.ReadInt32LittleEndian(SHA256.HashData(Encoding.UTF8.GetBytes(id ?? "")));

    public string ChannelId => string.IsNullOrEmpty(android_channel?.id) ? "" : android_channel!.id;

    public NotificationStatus AndroidNotificationStatus => PlatformSdks.Notifications.GetStatus(IdHash);

    public virtual void Register(DateTime fireTime)
    {
        const string log = Notifications.LOG;
        Vosklogger.Info(log, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Registering notification {0} for {1}", id, fireTime));
        // Compared with the device's local clock, so fireTime must be local time; a time equal to
        // now is skipped too.
        if (fireTime <= DeviceInfo.LocalNow)
        {
            Vosklogger.Info(log, "Fire time is in the past, skip register");
            return;
        }
        // Tests that the question was put, not that it was granted: after a denial the call still
        // goes on to the SDK.
        if (!Notifications.NotificationPermissionAskedOnce)
        {
            Vosklogger.Info(log, "Notification permission never asked, skip register");
            return;
        }
        var group = android_channel?.GroupId ?? "";
        // The texts are read now, so a localized notification keeps the language of this moment
        // until it is registered again.
        var notification = new LocalNotification(Title, Body, fireTime, group);
        var sdk = PlatformSdks.Notifications;
        // Registering the same id again while it is scheduled replaces its content and time under
        // the same number; any other status schedules it anew.
        if (sdk.GetStatus(IdHash) == NotificationStatus.Scheduled) sdk.UpdateScheduled(IdHash, notification, ChannelId);
        else sdk.Schedule(IdHash, notification, ChannelId);
    }

    public virtual void Unregister()
    {
        Vosklogger.Info(Notifications.LOG, "Unregistering notification " + id);
        if (!Notifications.NotificationPermissionAskedOnce)
        {
            Vosklogger.Info(Notifications.LOG, "Notification permission never asked, skip unregister");
            return;
        }
        // Both calls are needed: the first drops a notification still waiting to fire, the second
        // removes one already on display.
        PlatformSdks.Notifications.CancelScheduled(IdHash);
        PlatformSdks.Notifications.CancelShown(IdHash);
    }
}

public class SimpleNotification : AbstractNotification
{
    public string title = "";
    public string body = "";
    public string subtitle = "";

    public override string Title => title;
    public override string Body => body;
    public override string Subtitle => subtitle;
}

/// <summary>A notification whose texts are read in the current language when it is registered.</summary>
public class LocalizedNotification : AbstractNotification
{
    public LocalizedString title = new();
    public LocalizedString subtitle = new();
    public LocalizedString body = new();

    public override string Title => title.Value;
    public override string Body => body.Value;
    public override string Subtitle => subtitle.Value;
}

/// <summary>Registers the channels and asks for the notification permission.</summary>
public class Notifications : Service<NotificationSettings>
{
    public const string LOG = "Notifications";
    public const string NOTIFICATION_ASKED_KEY = "notification_asked";

    /// <summary>
    /// Only the presence of the key counts, not its value.
    /// </summary>
    public static bool NotificationPermissionAskedOnce => Preferences.HasKey(NOTIFICATION_ASKED_KEY);

    /// <summary>
    /// With asking on, initialisation finishes only once the question is answered or its time runs
    /// out.
    /// </summary>
    protected override async Task DoInit()
    {
        Vosklogger.Info(LOG, "Init");
        if (settings.askPermissionOnStart) await AskForPermission();
        else if (NotificationPermissionAskedOnce) RegisterChannels();
    }

    public async Task AskForPermission()
    {
        // Written before the request, so notifications can be registered while the answer is
        // pending, and also after it timed out.
        Preferences.SetInt(NOTIFICATION_ASKED_KEY, 1);
        await RequestAuthorization();
    }

    private async Task RequestAuthorization()
    {
        Vosklogger.Info(LOG, DevicePlatform.IsAndroid ? "Requesting Android permissions" : "Requesting the notification permission");
        RegisterChannels();
        var request = PlatformSdks.Notifications.RequestPermission();
        // An unanswered question must not hold the start-up for good.
        double limit = Time.RealtimeSinceStartup + Math.Max(0f, settings.permissionTimeout);
        // A request already answered skips the loop. Asked at 12 s with a timeout of 30, it gives
        // up on the first frame at or after 42 s; a zero or negative timeout gives up at once if
        // the answer is pending.
        while (request.Status == NotificationPermissionStatus.Pending)
        {
            if (Time.RealtimeSinceStartup >= limit)
            {
                Vosklogger.Warn(LOG, DevicePlatform.IsAndroid
                    ? "Android permissions request not answered, going on without an answer"
                    : "The notification permission request was not answered, going on without an answer");
                // Ends only the waiting; the request itself is not cancelled here.
                return;
            }
            await Wait.NextFrame();
        }
        Vosklogger.Info(LOG, (DevicePlatform.IsAndroid ? "Android permissions status is " : "Notification permission status is ") + StatusName(request.Status));
    }

    /// <summary>
    /// Names for the log only; DeniedPermanently and Blocked are written differently from their
    /// enum names, and an unlisted status falls back to its own name.
    /// </summary>
    private static string StatusName(NotificationPermissionStatus status) => status switch
    {
        NotificationPermissionStatus.NotRequested => "NotRequested",
        NotificationPermissionStatus.Allowed => "Allowed",
        NotificationPermissionStatus.Denied => "Denied",
        NotificationPermissionStatus.DeniedPermanently => "DeniedDontAskAgain",
        NotificationPermissionStatus.Blocked => "NotificationsBlockedForApp",
        _ => status.ToString(),
    };

    private void RegisterChannels()
    {
        // The lines name the phone platform only when one is simulated.
        Vosklogger.Info(LOG, DevicePlatform.IsAndroid ? "Init Android notifications" : "Init notifications");
        // Groups go first because a channel refers to its group by id. Empty list entries are
        // skipped.
        foreach (var g in settings.notificationGroups) g?.Register();
        foreach (var c in settings.notificationChannels) c?.Register();
    }
}
