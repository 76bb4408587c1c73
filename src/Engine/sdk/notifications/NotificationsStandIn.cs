/*
 * Acts as a desktop notification service by keeping groups, channels, the permission answer and
 * the schedule in one state object, which is saved after it changes. The constructor loads that
 * state and settles entries that are already due; from then on OnFrame compares scheduled entries
 * with the clock, marks due ones delivered and puts a toast on the overlay. Permission requests
 * collect in a waiting list until Answer settles them together, whether the answer came from the
 * script queue, the prompt or the options. Callers must keep polling the request object, because
 * its final status is posted to a later frame.
 */
using System.Globalization;
using System.Numerics;

namespace engine.sdk;

/// <summary>One entry of the stand-in's schedule, as listed for tests and debug views.</summary>
public sealed record ScheduledNotificationEntry(int Id, string Title, string Body, string? Group, string Channel,
    DateTime FireTimeUtc, string FireTimeLocal, NotificationStatus Status);

/// <summary>
/// Both values are read at the moment of use: a new ToastSeconds applies from the next delivery and
/// leaves toasts already on screen alone, and a new ScriptedDefaultAnswer applies from the next
/// request.
/// </summary>
public sealed class NotificationsStandInOptions
{
    /// <summary>Real seconds a delivered notification's toast stays on screen.</summary>
    public double ToastSeconds { get; set; } = 4;
    /// <summary>In scripted mode, the answer given to a permission request when none was queued; null leaves it pending.</summary>
    public bool? ScriptedDefaultAnswer { get; set; } = true;
}

/// <summary>
/// The desktop local-notifications service. Groups, channels, the permission answer and the schedule live in its own
/// state file (fire times kept in UTC). A due notification is marked delivered, logged and shown as a toast; ones that
/// came due while the program was closed are marked delivered when it starts.
/// </summary>
public sealed class NotificationsStandIn : SdkStandIn, INotificationsSdk
{
    /// <summary>
    /// Read once in the constructor and written by Save; under another name, the stored schedule
    /// and permission answer would no longer be found.
    /// </summary>
    public const string StateFileName = "sdk_notifications_state.json";
    public const string JournalFileName = "sdk_notifications_log.jsonl";

    /// <summary>
    /// The single mutable copy of what is saved. The public lists are built anew from it on each
    /// read, so changing a returned list does not touch the schedule.
    /// </summary>
    private readonly NotificationsState _state;
    /// <summary>
    /// Used oldest first, one per request; a request whose stored status is already final takes
    /// nothing from the queue.
    /// </summary>
    private readonly Queue<bool> _scriptedAnswers = new();
    /// <summary>
    /// Requests still without an answer. Answer does nothing while this is empty, so a request has
    /// to be added before its answer runs.
    /// </summary>
    private readonly List<NotificationPermissionRequest> _waiting = new();
    /// <summary>
    /// Non-null only while the prompt is open; ShowPrompt relies on this to avoid opening a second
    /// one.
    /// </summary>
    private PermissionPanel? _prompt;
    /// <summary>
    /// Shared with the toasts themselves: each finds its screen position from its index here and
    /// removes itself when it expires.
    /// </summary>
    private readonly List<NotificationToast> _toasts = new();

    public NotificationsStandIn(NotificationsStandInOptions? options = null, SdkMode? mode = null)
        : base("Notifications stand-in", mode, JournalFileName)
    {
        Options = options ?? new NotificationsStandInOptions();
        _state = LoadState<NotificationsState>(StateFileName);
        // Loaded state may carry null lists, and the rest of the class dereferences them with "!",
        // so they must be filled in before anything else runs.
        _state.groups ??= new(); _state.channels ??= new(); _state.entries ??= new();
        // Whatever came due while the program was closed was shown by the device meanwhile.
        bool changed = false;
        long now = DeviceInfo.UtcNow.Ticks;
        foreach (var e in _state.entries)
        {
            // A fire time equal to the current tick already counts as due. Entries settled here
            // get a journal and log line but no toast.
            if (e.status != (int)NotificationStatus.Scheduled || e.fireTimeUtcTicks > now) continue;
            e.status = (int)NotificationStatus.Delivered;
            changed = true;
            Record("DeliveredWhileClosed", e.title, ("id", e.id), ("title", e.title));
            Log.Info($"Notifications stand-in: notification {e.id} \"{e.title}\" was delivered while the game was closed");
        }
        if (changed) Save();
    }

    public NotificationsStandInOptions Options { get; }

    /// <summary>The permission prompt on screen, or null.</summary>
    public SdkPanel? ActivePrompt => _prompt;

    /// <summary>
    /// The state holds the enum's number, so 2 reads back as Allowed. Reordering the enum's members
    /// would change the meaning of files already saved.
    /// </summary>
    public NotificationPermissionStatus PermissionStatus => (NotificationPermissionStatus)_state.permission;

    public IReadOnlyList<NotificationChannelGroupInfo> Groups =>
        _state.groups!.Select(g => new NotificationChannelGroupInfo(g.id, g.name, g.description)).ToList();

    /// <summary>
    /// An empty group in the state means no group and is turned back into null here;
    /// RegisterChannel does the opposite.
    /// </summary>
    public IReadOnlyList<NotificationChannelInfo> Channels =>
        _state.channels!.Select(c => new NotificationChannelInfo(c.id, c.name, c.description, c.group.Length == 0 ? null : c.group, (NotificationImportance)c.importance)).ToList();

    /// <summary>The schedule, in identifier order: scheduled and delivered entries.</summary>
    public IReadOnlyList<ScheduledNotificationEntry> Listing =>
        _state.entries!.OrderBy(e => e.id).Select(e => new ScheduledNotificationEntry(e.id, e.title, e.body, e.group.Length == 0 ? null : e.group,
            e.channel, new DateTime(e.fireTimeUtcTicks, DateTimeKind.Utc), e.fireTimeLocal, (NotificationStatus)e.status)).ToList();

    /// <summary>The schedule as text lines (debug listing).</summary>
    public List<string> DescribeSchedule()
    {
        var lines = new List<string>();
        foreach (var e in Listing)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{e.Id}: \"{e.Title}\" at {e.FireTimeUtc:yyyy-MM-dd HH:mm:ss}Z on {e.Channel} ({e.Status})"));
        return lines;
    }

    // ---------------------------------------------------------------- channels

    public void RegisterGroup(NotificationChannelGroupInfo group)
    {
        Record("RegisterGroup", group.Id, ("id", group.Id), ("name", group.Name), ("description", group.Description));
        // Registering a known identifier again overwrites its name and description in place
        // instead of adding a second record.
        var g = _state.groups!.Find(x => x.id == group.Id);
        if (g is null) { g = new GroupRecord { id = group.Id }; _state.groups.Add(g); }
        g.name = group.Name ?? ""; g.description = group.Description ?? "";
        Save();
    }

    public void RegisterChannel(NotificationChannelInfo channel)
    {
        Record("RegisterChannel", channel.Id, ("id", channel.Id), ("name", channel.Name), ("description", channel.Description),
            ("group", channel.Group), ("importance", channel.Importance));
        var c = _state.channels!.Find(x => x.id == channel.Id);
        if (c is null) { c = new ChannelRecord { id = channel.Id }; _state.channels.Add(c); }
        c.name = channel.Name ?? ""; c.description = channel.Description ?? ""; c.group = channel.Group ?? ""; c.importance = (int)channel.Importance;
        Save();
    }

    // ---------------------------------------------------------------- permission

    /// <summary>Queues the answer of the next permission prompt (true: allow).</summary>
    public void ScriptPermissionAnswer(bool allow) => _scriptedAnswers.Enqueue(allow);

    /// <summary>
    /// Takes the answer from the first source that has one: the script queue, even in interactive
    /// mode, then the prompt, then the scripted default. With a null default in scripted mode, the
    /// request stays pending until Answer is called.
    /// </summary>
    public NotificationPermissionRequest RequestPermission()
    {
        Record("RequestPermission");
        var stored = PermissionStatus;
        // Final answers are not asked again; a first denial may be asked once more.
        if (stored is NotificationPermissionStatus.Allowed or NotificationPermissionStatus.DeniedPermanently or NotificationPermissionStatus.Blocked)
        {
            // Starts pending although the answer is known, so callers see the same
            // pending-then-final sequence as for a new question.
            var answered = new NotificationPermissionRequest(NotificationPermissionStatus.Pending);
            Post(() => answered.Status = stored);
            return answered;
        }
        var request = new NotificationPermissionRequest(NotificationPermissionStatus.Pending);
        _waiting.Add(request);
        if (_scriptedAnswers.TryDequeue(out var allow)) Post(() => Answer(allow));
        else if (Mode == SdkMode.Interactive) ShowPrompt();
        else if (Options.ScriptedDefaultAnswer is { } answer) Post(() => Answer(answer));
        return request;
    }

    private void ShowPrompt()
    {
        // A request made while the prompt is open just joins the waiting list and shares the
        // answer given there.
        if (_prompt is not null) return;
        _prompt = new PermissionPanel(this);
        _prompt.Open();
    }

    /// <summary>Answers every pending request (the prompt's buttons, or a test).</summary>
    public void Answer(bool allow)
    {
        if (_prompt is not null) { _prompt.Close(); _prompt = null; }
        // Two requests made in one frame may each post an answer. The first settles both and the
        // second stops here, so a default of false gives Denied and does not go straight on to
        // DeniedPermanently.
        if (_waiting.Count == 0) return;
        // Must be read before the state is overwritten, as the result depends on it: a refusal
        // from NotRequested gives Denied, a refusal from Denied gives DeniedPermanently, and
        // allowing gives Allowed from either.
        var previous = PermissionStatus;
        var status = allow ? NotificationPermissionStatus.Allowed
            : previous == NotificationPermissionStatus.Denied ? NotificationPermissionStatus.DeniedPermanently
            : NotificationPermissionStatus.Denied;
        _state.permission = (int)status;
        Save();
        Record("PermissionAnswered", status.ToString(), ("status", status));
        // The copy fixes who receives this answer; a request added before the posted action runs
        // joins the emptied list and waits for its own.
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        // The status turns final in a later frame than the click, like every other answer.
        Post(() => { foreach (var r in waiting) r.Status = status; });
    }

    internal void PromptAnswered(bool allow) => Answer(allow);

    // ---------------------------------------------------------------- schedule

    public void Schedule(int id, LocalNotification notification, string channelId)
    {
        Record("Schedule", id.ToString(CultureInfo.InvariantCulture), ("id", id), ("title", notification.Title), ("channel", channelId),
            ("fireTime", notification.FireTime));
        Store(id, notification, channelId);
    }

    public void UpdateScheduled(int id, LocalNotification notification, string channelId)
    {
        Record("Update", id.ToString(CultureInfo.InvariantCulture), ("id", id), ("title", notification.Title), ("channel", channelId),
            ("fireTime", notification.FireTime));
        // Only an unknown identifier is warned about. A delivered entry is found, so it is
        // silently scheduled again.
        if (FindEntry(id) is null) Log.Warning($"Notifications stand-in: update of {id}, which is not scheduled; scheduled anew");
        Store(id, notification, channelId);
    }

    private void Store(int id, LocalNotification n, string channelId)
    {
        var e = FindEntry(id);
        if (e is null) { e = new EntryRecord { id = id }; _state.entries!.Add(e); }
        e.title = n.Title ?? ""; e.body = n.Text ?? ""; e.group = n.Group ?? ""; e.channel = channelId ?? "";
        // The local time is read in the device's zone (a UTC time is taken as it is), and kept in UTC so a zone change does not move it.
        var utc = n.FireTime.Kind == DateTimeKind.Utc ? n.FireTime : DeviceInfo.ToUtc(n.FireTime);
        // On a device two hours ahead of UTC, 18:00 local is stored as the ticks of 16:00. A time
        // already past is accepted and delivered on the next frame check.
        e.fireTimeUtcTicks = utc.Ticks;
        // For listings only; whether an entry is due is decided from the UTC ticks.
        e.fireTimeLocal = n.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        // Also puts a delivered entry back on the schedule, so reusing its identifier makes it
        // fire again.
        e.status = (int)NotificationStatus.Scheduled;
        Save();
    }

    public void CancelScheduled(int id)
    {
        Record("CancelScheduled", id.ToString(CultureInfo.InvariantCulture), ("id", id));
        var e = FindEntry(id);
        // A delivered entry is left for CancelShown, which in turn ignores scheduled ones. The
        // call is journalled even when nothing is removed.
        if (e is null || e.status != (int)NotificationStatus.Scheduled) return;
        _state.entries!.Remove(e);
        Save();
    }

    public void CancelShown(int id)
    {
        Record("CancelDisplayed", id.ToString(CultureInfo.InvariantCulture), ("id", id));
        var e = FindEntry(id);
        if (e is null || e.status != (int)NotificationStatus.Delivered) return;
        _state.entries!.Remove(e);
        Save();
    }

    /// <summary>
    /// A cancelled identifier reads as Unknown, just like one never used, because cancelling
    /// removes the entry.
    /// </summary>
    public NotificationStatus GetStatus(int id) =>
        FindEntry(id) is { } e ? (NotificationStatus)e.status : NotificationStatus.Unknown;

    /// <summary>
    /// Store adds an entry only when this returns null, which keeps identifiers unique in the
    /// schedule.
    /// </summary>
    private EntryRecord? FindEntry(int id)
    {
        var entries = _state.entries!;
        for (int i = 0; i < entries.Count; i++) if (entries[i].id == id) return entries[i];
        return null;
    }

    protected override void OnFrame()
    {
        var entries = _state.entries!;
        long now = DeviceInfo.UtcNow.Ticks;
        bool changed = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.status != (int)NotificationStatus.Scheduled || e.fireTimeUtcTicks > now) continue;
            e.status = (int)NotificationStatus.Delivered;
            changed = true;
            Record("Delivered", e.title, ("id", e.id), ("title", e.title), ("body", e.body));
            Log.Info($"Notifications stand-in: notification {e.id} delivered: \"{e.title}\" - {e.body}");
            // Expiry is a point on the real-time clock: delivered at second 100 with the default
            // 4, the toast ends at 104.
            var toast = new NotificationToast(_toasts, e.title, e.body, Time.RealtimeSinceStartup + Options.ToastSeconds);
            _toasts.Add(toast);
            SdkOverlay.AddCue(toast);
        }
        // One write covers all deliveries of the frame, and frames without any write nothing.
        if (changed) Save();
    }

    private void Save() => SaveState(StateFileName, _state);

    public override void Dispose()
    {
        // Closes the prompt without answering: waiting requests stay pending and the stored
        // permission is unchanged.
        if (_prompt is not null) { _prompt.Close(); _prompt = null; }
        base.Dispose();
    }

    // ---------------------------------------------------------------- state file

    internal sealed class NotificationsState
    {
        /// <summary>
        /// Without a stored answer the status is NotRequested, which RequestPermission treats as
        /// open to asking.
        /// </summary>
        public int permission = (int)NotificationPermissionStatus.NotRequested;
        public List<GroupRecord>? groups = new();
        public List<ChannelRecord>? channels = new();
        public List<EntryRecord>? entries = new();
    }

    internal sealed class GroupRecord { public string id = "", name = "", description = ""; }

    internal sealed class ChannelRecord { public string id = "", name = "", description = "", group = ""; public int importance; }

    internal sealed class EntryRecord
    {
        public int id;
        public string title = "", body = "", group = "", channel = "";
        public long fireTimeUtcTicks;
        public string fireTimeLocal = "";
        /// <summary>
        /// Holds a NotificationStatus number; Store and the delivery loops write only Scheduled (1)
        /// or Delivered (2).
        /// </summary>
        public int status;
    }

    // ---------------------------------------------------------------- overlay

    private sealed class PermissionPanel : SdkPanel
    {
        private readonly NotificationsStandIn _owner;
        private readonly SdkButton _allow = new("Allow");
        private readonly SdkButton _deny = new("Deny");
        private readonly SdkButton[] _buttons;

        public PermissionPanel(NotificationsStandIn owner)
        {
            _owner = owner;
            Title = SdkOverlay.Say("Allow notifications?");
            _buttons = new[] { _allow, _deny };
        }

        public override IReadOnlyList<SdkButton> Buttons => _buttons;

        public override void Layout(Vector2 screen)
        {
            var c = screen * 0.5f;
            // Shares the dialog width between two buttons, capped at 170: a width of 440 gives
            // (440 - 60) / 2 = 190, cut to 170, while 360 gives 150. At 170 the offsets are 95 to
            // either side of the middle.
            float button = MathF.Min(170f, (DialogWidth(screen, 440f) - 60f) / 2f);
            _allow.Place(c + new Vector2(button * 0.5f + 10f, -60), new Vector2(button, 56));
            _deny.Place(c + new Vector2(-button * 0.5f - 10f, -60), new Vector2(button, 56));
        }

        public override void HandleInput(Vector2 screen)
        {
            // Returns at once because the answer closes this panel; going on could report a second
            // answer in the same frame.
            if (_allow.Update()) { _owner.PromptAnswered(true); return; }
            // Escape counts as a real refusal, so it also moves an earlier denial on to
            // DeniedPermanently.
            if (_deny.Update() || Input.GetKeyDown(Key.Escape)) _owner.PromptAnswered(false);
        }

        public override void Draw(DrawList2D list, Vector2 screen)
        {
            var (min, max) = DrawDialog(list, screen, new Vector2(440, 240), Title);
            // Uses the box DrawDialog returned, not the requested 440, and leaves 20 units free on
            // each side.
            SdkOverlay.Paragraph(list, SdkOverlay.Say("You can change this later in the settings of your device."), new Vector2(screen.X * 0.5f, max.Y - 75f), max.X - min.X - 40f, 20f, Style.Text);
            _allow.Draw(list, ButtonFill, Style.ButtonText);
            _deny.Draw(list, QuietButtonFill, Style.ButtonText);
        }
    }

    private sealed class NotificationToast : ISdkCue
    {
        private readonly List<NotificationToast> _shown;
        private readonly string _title, _body;
        private readonly double _until;

        public NotificationToast(List<NotificationToast> shown, string title, string body, double until)
        {
            _shown = shown; _title = title; _body = body; _until = until;
        }

        public bool Draw(DrawList2D list, Vector2 screen, double now)
        {
            // Leaving the shared list moves the later toasts up one place.
            if (now >= _until) { _shown.Remove(this); return false; }
            // Toasts due together stack downwards instead of covering each other.
            float offset = Math.Max(0, _shown.IndexOf(this)) * 100f;
            // Each place is 100 units: a 90-unit box and a 10-unit gap. The third toast has index
            // 2 and offset 200, so it spans screen.Y - 310 to screen.Y - 220.
            var min = new Vector2(20, screen.Y - 110 - offset);
            var max = new Vector2(screen.X - 20, screen.Y - 20 - offset);
            list.Rect(min, max, new Color(0.95f, 0.95f, 0.97f, 0.95f));
            SdkOverlay.Text(list, _title, new Vector2(min.X + 14, max.Y - 12), 22, Color.Black);
            SdkOverlay.Text(list, _body, new Vector2(min.X + 14, max.Y - 46), 18, new Color(0.2f, 0.2f, 0.25f, 1f));
            return true;
        }
    }
}
