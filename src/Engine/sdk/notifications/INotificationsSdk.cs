namespace engine.sdk;

/// <summary>Channel importance: none 0, low 2, default 3, high 4.</summary>
public enum NotificationImportance { None = 0, Low = 2, Default = 3, High = 4 }

/// <summary>The permission status: pending while the player has not answered, then one of the final states.</summary>
public enum NotificationPermissionStatus { Pending, NotRequested, Allowed, Denied, DeniedPermanently, Blocked }

/// <summary>The status of a notification identifier.</summary>
public enum NotificationStatus { Unavailable = -1, Unknown = 0, Scheduled = 1, Delivered = 2 }

public sealed record NotificationChannelGroupInfo(string Id, string Name, string Description);

public sealed record NotificationChannelInfo(string Id, string Name, string Description, string? Group, NotificationImportance Importance);

/// <summary>A notification to show at a device-local time.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string? Group = null);

/// <summary>A permission request: its status stays pending until the player (or a script) answers.</summary>
public sealed class NotificationPermissionRequest
{
    internal NotificationPermissionRequest(NotificationPermissionStatus status) => Status = status;

    public NotificationPermissionStatus Status { get; internal set; }
}

/// <summary>The device's local-notifications service.</summary>
public interface INotificationsSdk
{
    void RegisterGroup(NotificationChannelGroupInfo group);
    void RegisterChannel(NotificationChannelInfo channel);

    NotificationPermissionRequest RequestPermission();
    NotificationPermissionStatus PermissionStatus { get; }

    /// <summary>Schedules a notification under an explicit identifier, replacing whatever that identifier held.</summary>
    void Schedule(int id, LocalNotification notification, string channelId);
    void UpdateScheduled(int id, LocalNotification notification, string channelId);
    void CancelScheduled(int id);
    void CancelShown(int id);
    NotificationStatus GetStatus(int id);
}
