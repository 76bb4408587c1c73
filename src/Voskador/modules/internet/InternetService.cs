using System.Globalization;
using System.Net;
using engine;
using voskador.core;

namespace voskador.modules.internet;

/// <summary>
/// Whether the network can be reached, and what time it really is: a connectivity watch that pings a list of
/// addresses, and a trusted clock that asks time servers (SNTP, or an HTTP "Date" header) and then adds the
/// device clock's progress to the last answer. Until a server has answered, the clock is the device clock.
/// </summary>
public class InternetService : Service<InternetServiceSettings>
{
    public enum ConnectionStatus { NotReachable = 0, Disconnected = 1, ConnectionFailure = 2, Connected = 3 }

    public const string LOG = "Internet Service";
    public const string HTTP = "http://";
    public const string HTTPS = "https://";
    public const int NTP_PORT = 123;
    public const int NTP_PACKET_SIZE = 48;

    private static InternetService? instance;

    /// <summary>The network the service talks to; tests put a fake in its place.</summary>
    public static INetwork Network { get; set; } = new SystemNetwork();

    /// <summary>The UDP port of the time servers; tests point it at a loopback server.</summary>
    public static int NtpPort { get; set; } = NTP_PORT;

    private static event Action? onConnectionLost;
    private static event Action? onConnectionFailure;
    private static event Action? onConnectionRestored;

    private ConnectionStatus connectionStatus = ConnectionStatus.Disconnected;
    private double nextConnectionCheck;
    private bool connectionCheckRunning;
    private CancellationTokenSource? cancelTime;
    private TaskCompletionSource? disconnectedTask;
    private TaskCompletionSource? connectionFailureTask;
    private TaskCompletionSource? connectionRestoredTask;
    private int connectionLostTries;
    private int unreachableChecks;
    private bool hasInternetTime;
    // Whether the last retrieval found no time server at all; the transitions are logged, not every retrieval.
    private bool timeServersUnreachable;
    private int unreachableRetrievals;
    private DateTime initialInternetTime;
    private DateTime initialLocalTime;

    static InternetService() => EngineHost.RegisterReset(ResetForHost);

    private static InternetService Instance => instance ??= Services.Get<InternetService>();

    public static DateTime UTCNow => Instance.UTC;

    /// <summary>The game's clock: the trusted time in the device's time zone.</summary>
    public static DateTime LocalNow => Instance.Local;

    public static ConnectionStatus InternetStatus => Instance.connectionStatus;

    public static Task WaitForConnectionLost => Instance.disconnectedTask?.Task ?? Task.CompletedTask;
    public static Task WaitForConnectionFailure => Instance.connectionFailureTask?.Task ?? Task.CompletedTask;
    public static Task WaitForConnectionRestored => Instance.connectionRestoredTask?.Task ?? Task.CompletedTask;

    // The handler is in place before a first use starts the service, so it hears the first check's transition.
    public static event Action? OnConnectionLost
    {
        add { onConnectionLost += value; _ = Instance; }
        remove => onConnectionLost -= value;
    }

    public static event Action? OnConnectionFailure
    {
        add { onConnectionFailure += value; _ = Instance; }
        remove => onConnectionFailure -= value;
    }

    public static event Action? OnConnectionRestored
    {
        add { onConnectionRestored += value; _ = Instance; }
        remove => onConnectionRestored -= value;
    }

    public DateTime UTC
    {
        get
        {
            if (settings.UseFakeReferenceTime) return DateTime.SpecifyKind(settings.FakeReferenceTime, DateTimeKind.Utc);
            if (!hasInternetTime) return DeviceInfo.UtcNow;
            return DateTime.SpecifyKind(initialInternetTime + (DeviceInfo.UtcNow - initialLocalTime), DateTimeKind.Utc);
        }
    }

    public DateTime Local => DeviceInfo.ToLocal(UTC);

    public bool HasInternetTime => hasInternetTime;

    protected override async Task DoInit()
    {
        instance ??= this;
        if (agent is not null) agent.onApplicationPause += OnApplicationPause;
        if (settings.CheckConnectionStatus)
        {
            // All three waits exist from the start of the watch, so none of them completes before its transition.
            disconnectedTask = new TaskCompletionSource();
            connectionFailureTask = new TaskCompletionSource();
            connectionRestoredTask = new TaskCompletionSource();
            await CheckConnection(CancellationToken.None);
            ConnectionTick();
            EngineHost.Require.AddHook(FramePhase.Update, ConnectionTick, FrameOrder.Routines, "internet connection check");
        }
        if (settings.CheckInternetTime)
        {
            await RetrieveTime();
            cancelTime = new CancellationTokenSource();
            TimeRefreshLoop(cancelTime.Token).Forget();
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (settings.CheckConnectionStatus) CheckConnection(CancellationToken.None).Forget();
        if (settings.CheckInternetTime) RetrieveTime().Forget();
    }

    // ---------------------------------------------------------------- connectivity

    // Without a network the check ends at once, outside any state machine.
    private Task CheckConnection(CancellationToken ct)
    {
        try
        {
            if (!Network.IsNetworkAvailable)
            {
                UpdateConnectionStatus(ConnectionStatus.NotReachable);
                return Task.CompletedTask;
            }
        }
        catch (Exception e)
        {
            Vosklogger.Error(LOG, string.Format(CultureInfo.InvariantCulture, "Error checking connection status: {0}", e));
            UpdateConnectionStatus(ConnectionStatus.ConnectionFailure);
            return Task.CompletedTask;
        }
        return PingServers(ct);
    }

    private async Task PingServers(CancellationToken ct)
    {
        try
        {
            bool success = false;
            int timeoutMs = (int)Math.Ceiling(settings.PingTimeOut * 1000f);
            foreach (var server in settings.ConnectionServers)
            {
                var ping = Network.Ping(server, timeoutMs);
                double start = EngineHost.Require.RealTimeNow();
                bool abandoned = false;
                while (!ping.IsCompleted)
                {
                    await Wait.NextFrame();
                    if (ct.IsCancellationRequested)
                    {
                        Observe(ping);
                        UpdateConnectionStatus(ConnectionStatus.Disconnected);
                        return;
                    }
                    if (EngineHost.Require.RealTimeNow() - start > settings.PingTimeOut)
                    {
                        abandoned = true;
                        break;
                    }
                }
                if (abandoned)
                {
                    Observe(ping);
                    continue;
                }
                // A reply that reports a time-out or an unreachable host is no success.
                if (ping.Status == TaskStatus.RanToCompletion && ping.Result)
                {
                    success = true;
                    break;
                }
                Observe(ping);
            }
            if (success)
            {
                connectionLostTries = 0;
                UpdateConnectionStatus(ConnectionStatus.Connected);
            }
            else
            {
                connectionLostTries++;
                UpdateConnectionStatus(connectionLostTries < settings.PingFailuresToDisconnect ? ConnectionStatus.ConnectionFailure : ConnectionStatus.Disconnected);
            }
        }
        // The host stopping (the application quits) ends the wait for the next frame: nothing went wrong.
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Vosklogger.Error(LOG, string.Format(CultureInfo.InvariantCulture, "Error checking connection status: {0}", e));
            UpdateConnectionStatus(ConnectionStatus.ConnectionFailure);
        }
    }

    private static void Observe(Task task)
    {
        if (task.IsCompleted) _ = task.Exception;
        else _ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>Stores the new status, then raises the transition its pair of old and new status makes, if any.</summary>
    public void UpdateConnectionStatus(ConnectionStatus newStatus)
    {
        var old = connectionStatus;
        connectionStatus = newStatus;
        bool lost = newStatus == ConnectionStatus.NotReachable && old > ConnectionStatus.NotReachable
                 || newStatus == ConnectionStatus.Disconnected && old > ConnectionStatus.Disconnected;
        if (lost)
        {
            Vosklogger.Info(LOG, "Connection lost");
            Complete(ref disconnectedTask);
            onConnectionLost?.Invoke();
        }
        else if (newStatus == ConnectionStatus.ConnectionFailure && old == ConnectionStatus.Connected)
        {
            Vosklogger.Info(LOG, "Connection failure");
            Complete(ref connectionFailureTask);
            onConnectionFailure?.Invoke();
        }
        else if (newStatus == ConnectionStatus.Connected && old != ConnectionStatus.Connected)
        {
            Vosklogger.Info(LOG, "Connection Ok");
            Complete(ref connectionRestoredTask);
            onConnectionRestored?.Invoke();
        }
    }

    private static void Complete(ref TaskCompletionSource? source)
    {
        var previous = source;
        source = new TaskCompletionSource();
        previous?.TrySetResult();
    }

    // The checks are timed by a frame hook rather than an awaited wait per interval: without a network they come
    // every tenth of a second, and a check that ends at once then allocates nothing.
    private void ConnectionTick()
    {
        if (connectionCheckRunning || EngineHost.Require.RealTimeNow() < nextConnectionCheck) return;
        if (settings.UseFakeConnectionStatus)
        {
            UpdateConnectionStatus(settings.FakeConnectionStatus);
            ScheduleConnectionCheck();
            return;
        }
        var check = CheckConnection(CancellationToken.None);
        if (check.IsCompleted) ScheduleConnectionCheck();
        else AwaitConnectionCheck(check).Forget();
    }

    private async Task AwaitConnectionCheck(Task check)
    {
        connectionCheckRunning = true;
        try { await check; }
        finally
        {
            connectionCheckRunning = false;
            ScheduleConnectionCheck();
        }
    }

    /// <summary>The longest wait between two checks while there is no network.</summary>
    public const float MaxOfflineCheckInterval = 30f;

    // Without a network the checks come quickly while a loss is being confirmed, then ever more slowly, so that a
    // desktop left offline does not fail ten checks a second (each a refused socket call) for as long as it runs.
    private void ScheduleConnectionCheck()
    {
        float interval = settings.PingInterval;
        if (connectionStatus < ConnectionStatus.Connected)
        {
            int beyond = Math.Max(0, connectionLostTries - settings.PingFailuresToDisconnect);
            if (connectionStatus == ConnectionStatus.NotReachable) beyond = Math.Max(beyond, ++unreachableChecks);
            float lost = settings.ConnectionLostPingInterval * MathF.Pow(2f, Math.Min(beyond, 20));
            interval = Math.Min(lost, Math.Max(MaxOfflineCheckInterval, settings.ConnectionLostPingInterval));
        }
        else unreachableChecks = 0;
        nextConnectionCheck = EngineHost.Require.RealTimeNow() + interval;
    }

    // ---------------------------------------------------------------- trusted clock

    // Being offline is a state: the servers are not asked while the system has no network or the watch has found
    // none, a server that cannot be reached is a debug line, and only the change to and from "no time server
    // answers" is logged. A server that answers with something unusable is a warning, as it is a fault.
    private async Task RetrieveTime()
    {
        if (Offline())
        {
            NoteTimeServers(reachable: false);
            return;
        }
        bool answered = false, reached = false;
        foreach (var server in settings.TimeServers)
        {
            try
            {
                var time = await RequestTimeFrom(server, settings.TimeOut);
                reached = true;
                CheckCorrection(time, server);
                initialInternetTime = time;
                answered = true;
                Vosklogger.Info(LOG, string.Format(CultureInfo.InvariantCulture, "Retrieved internet time {0} from {1}", time.ToString("O", CultureInfo.InvariantCulture), server));
                break;
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (IsUnreachable(e))
            {
                Vosklogger.Debug(LOG, "Could not get time from server " + server + ", " + e.Message);
            }
            catch (Exception e)
            {
                reached = true;
                Vosklogger.Warn(LOG, "Could not get time from server " + server + ", " + e.Message);
            }
        }
        hasInternetTime = answered;
        initialLocalTime = DeviceInfo.UtcNow;
        NoteTimeServers(reachable: reached);
    }

    private bool Offline()
    {
        bool available;
        try { available = Network.IsNetworkAvailable; }
        catch (Exception e) when (e is System.Net.NetworkInformation.NetworkInformationException or IOException) { available = false; }
        return !available || settings.CheckConnectionStatus && connectionStatus is ConnectionStatus.NotReachable or ConnectionStatus.Disconnected;
    }

    private static bool IsUnreachable(Exception e) =>
        e is System.Net.Sockets.SocketException or TimeoutException or System.Net.Http.HttpRequestException
        || e is InvalidDataException && e.Message.StartsWith("no IPv4 address", StringComparison.Ordinal);

    private void NoteTimeServers(bool reachable)
    {
        if (reachable)
        {
            unreachableRetrievals = 0;
            if (!timeServersUnreachable) return;
            timeServersUnreachable = false;
            Vosklogger.Info(LOG, "Time servers reachable again");
            return;
        }
        unreachableRetrievals++;
        if (timeServersUnreachable) return;
        timeServersUnreachable = true;
        Vosklogger.Info(LOG, "No time server can be reached; the device clock is used");
    }

    /// <summary>The most a time server may move a set device clock: an answer years away is a damaged one.</summary>
    public static readonly TimeSpan MaxClockCorrection = TimeSpan.FromDays(366);

    // A device clock before the minimum time has never been set (or lost its battery), and any answer is better.
    private static void CheckCorrection(DateTime time, string server)
    {
        var device = DeviceInfo.UtcNow;
        if (device < MinimumTimeUtc) return;
        if ((time - device).Duration() > MaxClockCorrection)
            throw new InvalidDataException("Time from " + server + " is more than a year away from the device clock");
    }

    /// <summary>How many refresh intervals apart the retrievals come, at most, while no time server can be reached.</summary>
    public const float MaxOfflineRefreshFactor = 16f;

    private async Task TimeRefreshLoop(CancellationToken ct)
    {
        while (true)
        {
            // Each retrieval that finds no server waits twice as long for the next, up to sixteen intervals.
            float wait = settings.RefreshInterval * Math.Min(MaxOfflineRefreshFactor, MathF.Pow(2f, Math.Min(unreachableRetrievals, 8)));
            await Wait.RealtimeSeconds(wait).SuppressCancellation();
            if (ct.IsCancellationRequested) return;
            await RetrieveTime();
        }
    }

    /// <summary>The UTC time of one time source: an "http://" or "https://" entry over HTTP, any other over SNTP.</summary>
    public static async Task<DateTime> RequestTimeFrom(string server, int timeOut)
    {
        if (string.IsNullOrEmpty(server)) throw new ArgumentNullException(nameof(server));
        var time = server.StartsWith(HTTP, StringComparison.Ordinal) || server.StartsWith(HTTPS, StringComparison.Ordinal)
            ? await RequestHttpServer(server, timeOut)
            : await RequestNtpServer(server, timeOut);
        if (time < MinimumTimeUtc) throw new InvalidDataException("Time from " + server + " is too old");
        return time;
    }

    private static DateTime MinimumTimeUtc => DateTime.SpecifyKind(Settings.Get<InternetServiceSettings>().MinimumTime, DateTimeKind.Utc);

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private const long NtpEraMilliseconds = (1L << 32) * 1000L;

    private const int NTP_ORIGINATE = 24, NTP_TRANSMIT = 40, NTP_STAMP = 8;

    /// <summary>
    /// Asks an SNTP server for its transmit time. The request carries a random transmit stamp, which the answer to
    /// it must carry back as its originate stamp: a stray, late or forged datagram does not, and is refused.
    /// </summary>
    public static async Task<DateTime> RequestNtpServer(string server, int timeOut)
    {
        var data = new byte[NTP_PACKET_SIZE];
        data[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        var nonce = new byte[NTP_STAMP];
        System.Security.Cryptography.RandomNumberGenerator.Fill(nonce);
        nonce.CopyTo(data, NTP_TRANSMIT);
        var addresses = await Network.ResolveIPv4(server, timeOut);
        if (addresses.Length == 0) throw new InvalidDataException("no IPv4 address for " + server);
        int received = await Network.UdpExchange(new IPEndPoint(addresses[0], NtpPort), data, timeOut);
        return ReadNtpReply(data, received, server, nonce);
    }

    /// <summary>As <see cref="ReadNtpReply(byte[], int, string)"/>, for the answer to a request that sent this transmit stamp.</summary>
    public static DateTime ReadNtpReply(byte[] data, int length, string server, ReadOnlySpan<byte> sentTransmit)
    {
        if (length < NTP_PACKET_SIZE) throw new InvalidDataException("Short SNTP reply from " + server);
        if (!data.AsSpan(NTP_ORIGINATE, NTP_STAMP).SequenceEqual(sentTransmit))
            throw new InvalidDataException("SNTP reply from " + server + " does not answer this request");
        return ReadNtpReply(data, length, server);
    }

    /// <summary>
    /// The transmit time of an SNTP reply. The reply must be whole, come from a server (mode 4 or 5) that is
    /// synchronised (stratum 1 to 15, leap indicator not 3) and carry a transmit time. When the first era
    /// would put the time before the minimum time, the 32-bit seconds have wrapped and the next era is meant.
    /// </summary>
    public static DateTime ReadNtpReply(byte[] data, int length, string server)
    {
        if (length < NTP_PACKET_SIZE) throw new InvalidDataException("Short SNTP reply from " + server);
        int leap = data[0] >> 6, mode = data[0] & 7, stratum = data[1];
        if (mode != 4 && mode != 5) throw new InvalidDataException("SNTP reply from " + server + " is not a server reply");
        if (leap == 3 || stratum < 1 || stratum > 15) throw new InvalidDataException("SNTP server " + server + " is not synchronised");
        ulong intPart = ReadUInt32BigEndian(data, 40);
        ulong fractPart = ReadUInt32BigEndian(data, 44);
        if (intPart == 0 && fractPart == 0) throw new InvalidDataException("SNTP reply from " + server + " has no transmit time");
        long milliseconds = (long)(intPart * 1000 + ((fractPart * 1000) >> 32));
        var time = NtpEpoch.AddMilliseconds(milliseconds);
        if (time < MinimumTimeUtc && (intPart & 0x8000_0000UL) == 0) time = NtpEpoch.AddMilliseconds(milliseconds + NtpEraMilliseconds);
        return time;
    }

    private static uint ReadUInt32BigEndian(byte[] data, int offset)
    {
        uint raw = BitConverter.ToUInt32(data, offset);
        return BitConverter.IsLittleEndian ? SwapEndianness(raw) : raw;
    }

    public static uint SwapEndianness(uint x) =>
        ((x & 0x000000ff) << 24) + ((x & 0x0000ff00) << 8) + ((x & 0x00ff0000) >> 8) + ((x & 0xff000000) >> 24);

    /// <summary>The time of a web server's "Date" header, from a HEAD request.</summary>
    public static async Task<DateTime> RequestHttpServer(string server, int timeOut)
    {
        var header = await Network.HeadDate(server, timeOut);
        if (header is null || !DateTime.TryParseExact(header, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            throw new FormatException("Unable to parse HTTP Date header field.");
        return DateTime.SpecifyKind(time, DateTimeKind.Utc);
    }

    /// <summary>Debugging: asks every time server at once and logs each answer.</summary>
    public static void TestTimeServers()
    {
        var s = Settings.Get<InternetServiceSettings>();
        foreach (var server in s.TimeServers) TestTimeServer(server, s.TimeOut).Forget();
    }

    private static async Task TestTimeServer(string server, int timeOut)
    {
        Vosklogger.Info(LOG, "requesting " + server + " ...");
        try
        {
            var time = await RequestTimeFrom(server, timeOut);
            Vosklogger.Info(LOG, string.Format(CultureInfo.InvariantCulture, "{0} responded {1}", server, time.ToString("O", CultureInfo.InvariantCulture)));
        }
        catch (Exception e)
        {
            Vosklogger.Warn(LOG, "Could not get time from server " + server + " : " + e.Message);
        }
    }

    private static void ResetForHost()
    {
        instance = null;
        onConnectionLost = null;
        onConnectionFailure = null;
        onConnectionRestored = null;
        Network = new SystemNetwork();
        NtpPort = NTP_PORT;
    }
}
