/*
 * Tests InternetService: reading the time from SNTP replies and HTTP Date headers, following the
 * connection status, and the trusted clock built on both. Status and clock tests mostly use
 * FakeNetwork, whose tasks are already complete when returned, while the parsing tests talk to
 * one-shot servers on loopback that run on background threads. Host prepares the settings, and a
 * fake network or port is put in place before the first request that should use it, since these
 * are static. Real sockets do not follow the frames of the host, so those tests wait through
 * WaitOnSockets, which steps frames against a wall-clock limit.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using engine;
using voskador.core;
using voskador.modules.internet;
using voskador.tests.core;
using Status = voskador.modules.internet.InternetService.ConnectionStatus;

namespace voskador.tests.save;

public class InternetServiceTests
{
    /// <summary>
    /// Its fields can be changed in the middle of a test to take the network down or bring it back;
    /// the service sees the change at its next call.
    /// </summary>
    private sealed class FakeNetwork : INetwork
    {
        public bool Available = true;
        public Func<string, bool> PingResult = _ => true;
        /// <summary>
        /// Takes the host name or URL and gives the time that server claims. A test that lets a
        /// time request through has to set it.
        /// </summary>
        public Func<string, DateTime>? Time;
        /// <summary>Look-ups fail as they do with interfaces up but no route anywhere.</summary>
        public bool NoRoute;
        /// <summary>
        /// Keeps look-ups and HTTP requests in the order they came; UdpExchange depends on its last
        /// entry.
        /// </summary>
        public readonly List<string> Asked = new();
        public int AvailabilityChecks, Pings;
        /// <summary>
        /// Each read is counted, because the offline test limits how often the service checks.
        /// </summary>
        public bool IsNetworkAvailable { get { AvailabilityChecks++; return Available; } }
        public Task<bool> Ping(string address, int timeoutMs) { Pings++; return Task.FromResult(PingResult(address)); }
        public Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs)
        {
            Asked.Add(host);
            return NoRoute ? Task.FromException<IPAddress[]>(new SocketException((int)SocketError.NetworkUnreachable)) : Task.FromResult(new[] { IPAddress.Loopback });
        }
        public Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs)
        {
            // Every host resolves to loopback, so the endpoint cannot tell which server is meant;
            // the name comes from the look-up made just before.
            var time = Time!(Asked[^1]);
            var reply = NtpReply((time - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Ticks);
            // A server answers with the request's transmit stamp as its originate stamp.
            Array.Copy(buffer, 40, reply, 24, 8);
            // The reply replaces the request in the same buffer, so the request's stamp has to be
            // copied out before this.
            reply.CopyTo(buffer, 0);
            return Task.FromResult(reply.Length);
        }
        /// <summary>
        /// The date is written in the HTTP form with whole seconds only; the invariant culture
        /// keeps the day and month names English on every machine.
        /// </summary>
        public Task<string?> HeadDate(string url, int timeoutMs) { Asked.Add(url); return Task.FromResult<string?>(Time!(url).ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>
    /// Builds a 48-byte server reply whose transmit time, at byte 40, is 32 bits of seconds since
    /// 1900 followed by 32 bits of fraction. 10,000,000 ticks give 1 second and fraction 0. The
    /// first byte and stratum can be changed to build replies that must be refused.
    /// </summary>
    private static byte[] NtpReply(long ticksSince1900, byte first = 0x1C, byte stratum = 1)
    {
        var reply = new byte[48];
        reply[0] = first; // version 3, mode 4 (server)
        reply[1] = stratum;
        ulong seconds = (ulong)(ticksSince1900 / TimeSpan.TicksPerSecond);
        // Scales the remaining ticks to units of 1/2^32 second: 5,000,000 ticks, half a second,
        // become 2^31. The remainder is below 2^24, so the product stays below 2^56 and cannot
        // overflow.
        ulong fraction = (ulong)(ticksSince1900 % TimeSpan.TicksPerSecond) * (1UL << 32) / TimeSpan.TicksPerSecond;
        // The cast keeps the low 32 bits, as the protocol does. For 2099-01-01 the 6,279,897,600
        // seconds become 1,984,930,296, and the reader has to find the era again.
        WriteBigEndian(reply, 40, (uint)seconds);
        WriteBigEndian(reply, 44, (uint)fraction);
        return reply;
    }

    /// <summary>
    /// Writes the highest byte first whatever the machine's own order is: 0x12345678 becomes 12 34
    /// 56 78.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static (CoreTestHost host, InternetServiceSettings settings) Host(Action<InternetServiceSettings>? setup = null)
    {
        var host = new CoreTestHost();
        var settings = DataAsset.Create<InternetServiceSettings>();
        // The settings are changed before the host receives them, so the service never starts with
        // the defaults a test wanted to replace.
        setup?.Invoke(settings);
        host.UseSettings(settings);
        return (host, settings);
    }

    /// <summary>Steps frames until a task that waits on real sockets ends, bounded by wall time rather than frames.</summary>
    private static T Run<T>(CoreTestHost h, Task<T> task)
    {
        WaitOnSockets(h, task);
        // GetResult rethrows the task's own exception, not an AggregateException around it.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Only waits for the end and does not rethrow, so a test that expects a failure can look at
    /// the task's exception afterwards.
    /// </summary>
    private static void WaitOnSockets(CoreTestHost h, Task task) => WaitOnSockets(h, () => task.IsCompleted);

    private static void WaitOnSockets(CoreTestHost h, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            h.Host.Step();
            // The short sleep leaves time for the server thread and the sockets; without it the
            // loop would run through frames at full speed.
            Thread.Sleep(1);
        }
        Assert.True(done(), "the socket work did not end within 30 s");
    }

    // ---------------------------------------------------------------- loopback servers

    /// <summary>A UDP server on 127.0.0.1 answering one request with the given bytes.</summary>
    private static (int port, Thread thread) SntpServer(byte[] reply, bool echo = true)
    {
        // Port 0 lets the system choose a free port, which is read back before the thread starts
        // so that the caller can be told.
        var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)server.Client.LocalEndPoint!).Port;
        var thread = new Thread(() =>
        {
            using (server)
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var request = server.Receive(ref from);
                // Only a 48-byte request with first byte 0x1B, version 3 and client mode, is
                // answered; after another request the client would run into its timeout.
                if (request.Length == 48 && request[0] == 0x1B)
                {
                    // Bytes 40 to 47 of the request are its transmit stamp and bytes 24 to 31 of
                    // the reply the originate stamp. This writes into the caller's array.
                    if (echo) Array.Copy(request, 40, reply, 24, 8);
                    server.Send(reply, reply.Length, from);
                }
            }
        }) { IsBackground = true };
        thread.Start();
        return (port, thread);
    }

    /// <summary>An HTTP server on 127.0.0.1 answering one request with the given Date header.</summary>
    private static (string url, Thread thread) HttpServer(string date)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Listening starts before the thread does, so a client that connects early is queued and
        // not refused.
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var thread = new Thread(() =>
        {
            using var client = listener.AcceptTcpClient();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            // TCP may deliver the request in pieces, so reading goes on until the blank line that
            // ends the headers, or until the client closes.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = stream.Read(buffer);
                if (n == 0) break;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Only a HEAD request gets 200, so a client that asked with GET would receive a 405.
            var status = request.ToString().StartsWith("HEAD ", StringComparison.Ordinal) ? "200 OK" : "405 Method Not Allowed";
            var response = "HTTP/1.1 " + status + "\r\nDate: " + date + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            stream.Write(Encoding.ASCII.GetBytes(response));
            listener.Stop();
        }) { IsBackground = true };
        thread.Start();
        return ("http://127.0.0.1:" + port + "/", thread);
    }

    [Fact]
    public void Sntp_over_loopback_reads_the_big_endian_transmit_time()
    {
        // The reading alone: no minimum time.
        var (h, _) = Host(s => s.minimumTime = default(DateTime));
        using var _h = h;
        var reply = new byte[48];
        reply[0] = 0x1C;
        reply[1] = 1;
        WriteBigEndian(reply, 40, 1);
        // The fraction 2^31 is half of 2^32, so with the seconds above the reply says 1.5 seconds
        // after 1900 began. Bytes read in the wrong order would give a far different time.
        WriteBigEndian(reply, 44, 1u << 31);
        var (port, thread) = SntpServer(reply);
        // Requests go to this static port, so it has to be set before RequestTimeFrom is called.
        InternetService.NtpPort = port;
        var time = Run(h, InternetService.RequestTimeFrom("127.0.0.1", 2000));
        thread.Join();
        Assert.Equal(new DateTime(1900, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// Both headers name the same instant, but only the form ending in GMT is accepted; a numeric
    /// offset is refused.
    /// </summary>
    [Theory]
    [InlineData("Tue, 15 Nov 1994 08:12:31 GMT", true)]
    [InlineData("Tue, 15 Nov 1994 08:12:31 +0000", false)]
    public void Http_date_over_loopback_is_parsed_exactly(string header, bool parses)
    {
        var (h, _) = Host(s => s.minimumTime = default(DateTime));
        using var _h = h;
        var (url, thread) = HttpServer(header);
        var request = InternetService.RequestTimeFrom(url, 5000);
        // Waits without rethrowing, because in the second case the task ends with the exception
        // the test wants to inspect.
        WaitOnSockets(h, request);
        thread.Join();
        if (parses) Assert.Equal(new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc), request.GetAwaiter().GetResult());
        else Assert.Equal("Unable to parse HTTP Date header field.", Assert.IsType<FormatException>(request.Exception!.InnerException).Message);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others valid: mode 3 instead of 4, leap
    /// indicator 3 in the top bits of 0xDC, a stratum outside 1 to 15, or a transmit time of zero.
    /// 10,000,000 ticks are one second, a time that is not zero.
    /// </summary>
    [Theory]
    // case, first byte, stratum, transmit ticks since 1900
    [InlineData("client mode", 0x1B, 1, 10_000_000L)]
    [InlineData("unsynchronised", 0xDC, 1, 10_000_000L)]
    [InlineData("stratum 0", 0x1C, 0, 10_000_000L)]
    [InlineData("stratum 16", 0x1C, 16, 10_000_000L)]
    [InlineData("no transmit time", 0x1C, 1, 0L)]
    public void Sntp_replies_that_are_not_a_synchronised_server_answer_are_refused(string name, int first, int stratum, long ticks)
    {
        Assert.NotNull(name);
        var reply = NtpReply(ticks, (byte)first, (byte)stratum);
        Assert.Throws<InvalidDataException>(() => InternetService.ReadNtpReply(reply, 48, "x"));
    }

    [Fact]
    public void Short_replies_fail_and_wrapped_seconds_after_2036_land_in_the_next_era()
    {
        var (h, settings) = Host(s => s.minimumTime = new DateTime(2024, 1, 1));
        using var _h = h;
        // The array has 48 bytes, but the length passed is 47: the number of bytes received
        // decides, not the size of the buffer.
        Assert.Throws<InvalidDataException>(() => InternetService.ReadNtpReply(NtpReply(10_000_000L), 47, "x"));
        var reply = NtpReply(0);
        WriteBigEndian(reply, 40, 100);
        // 100 seconds after 1900 lies before the minimum time, so 2^32 seconds are added. The
        // second era begins on 2036-02-07 at 06:28:16, and 100 seconds later it is 06:29:56.
        Assert.Equal(new DateTime(2036, 2, 7, 6, 29, 56, DateTimeKind.Utc), InternetService.ReadNtpReply(reply, 48, "x"));
        var now = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // This time is already past the minimum, so no era is added and it comes back unchanged.
        Assert.Equal(now, InternetService.ReadNtpReply(NtpReply((now - new DateTime(1900, 1, 1)).Ticks), 48, "x"));
        Assert.Equal(0x78563412u, InternetService.SwapEndianness(0x12345678u));
    }

    [Fact]
    public void Without_a_designer_value_the_minimum_time_refuses_old_replies_and_the_era_rule_applies()
    {
        var (h, settings) = Host();
        using var _h = h;
        // Nothing was set in Host, so this is the minimum the settings supply themselves. It also
        // decides the era of the reply below.
        Assert.True(settings.MinimumTime >= new DateTime(2026, 1, 1));
        var reply = NtpReply(0);
        WriteBigEndian(reply, 40, 100);
        Assert.Equal(new DateTime(2036, 2, 7, 6, 29, 56, DateTimeKind.Utc), InternetService.ReadNtpReply(reply, 48, "x"));
    }

    // ---------------------------------------------------------------- status

    [Fact]
    public void Status_transitions_raise_exactly_the_events_of_the_table()
    {
        var (h, _) = Host();
        using var _h = h;
        var service = Services.Get<InternetService>();
        var raised = new List<string>();
        InternetService.OnConnectionLost += () => raised.Add("lost");
        InternetService.OnConnectionFailure += () => raised.Add("failure");
        InternetService.OnConnectionRestored += () => raised.Add("restored");
        var statuses = Enum.GetValues<Status>();
        // Runs through every ordered pair of statuses, including a status followed by itself,
        // which must raise nothing.
        foreach (var old in statuses)
            foreach (var next in statuses)
            {
                service.UpdateConnectionStatus(old);
                // Moving into the old status may raise events too; they are dropped so that only
                // the second change is judged.
                raised.Clear();
                service.UpdateConnectionStatus(next);
                // The first condition that holds decides. The comparison with Disconnected uses
                // the numeric order of the enum, so reordering its members would change which
                // transitions count as a loss.
                string expected =
                    next == Status.NotReachable && old != Status.NotReachable ? "lost" :
                    next == Status.Disconnected && old > Status.Disconnected ? "lost" :
                    next == Status.ConnectionFailure && old == Status.Connected ? "failure" :
                    next == Status.Connected && old != Status.Connected ? "restored" : "";
                Assert.Equal(expected, string.Join(",", raised));
                // The status is updated even for transitions that raise no event.
                Assert.Equal(next, InternetService.InternetStatus);
            }
    }

    [Fact]
    public void Failed_checks_count_towards_disconnection_and_a_success_restores()
    {
        var network = new FakeNetwork();
        var (h, _) = Host(s =>
        {
            s.checkConnectionStatus = true;
            s.connectionServers = new List<string> { "127.0.0.1", "127.0.0.2" };
            s.pingInterval = 1f;
            s.connectionLostPingInterval = 1f;
        });
        using var _h = h;
        InternetService.Network = network;
        Run(h, Services.GetAsync<InternetService>());
        Assert.Equal(Status.Connected, InternetService.InternetStatus);
        // Both tasks are taken while the service is connected, so they are still open and complete
        // only through the failures that follow.
        var lost = InternetService.WaitForConnectionLost;
        var failure = InternetService.WaitForConnectionFailure;
        Assert.False(lost.IsCompleted);
        var seen = new List<Status>();
        var raised = new List<string>();
        InternetService.OnConnectionLost += () => raised.Add("lost");
        InternetService.OnConnectionFailure += () => raised.Add("failure");
        InternetService.OnConnectionRestored += () => raised.Add("restored");
        network.PingResult = _ => false;
        for (int i = 0; i < 3; i++)
        {
            // Slightly more than the one-second interval, so that a check falls into each round.
            h.Host.RunSeconds(1.05f);
            seen.Add(InternetService.InternetStatus);
        }
        // The first failed check gives ConnectionFailure, the second changes nothing, and the
        // third in a row gives Disconnected. Events follow the changes, so three failures raise
        // only two.
        Assert.Equal(new[] { Status.ConnectionFailure, Status.ConnectionFailure, Status.Disconnected }, seen);
        Assert.Equal(new[] { "failure", "lost" }, raised);
        Assert.True(failure.IsCompleted && lost.IsCompleted);
        // One answering server out of the two is enough to be connected again.
        network.PingResult = a => a == "127.0.0.2";
        h.Host.RunSeconds(1.05f);
        Assert.Equal(Status.Connected, InternetService.InternetStatus);
        Assert.Equal(new[] { "failure", "lost", "restored" }, raised);
    }

    [Fact]
    public void Without_a_network_the_first_check_reports_not_reachable_once()
    {
        var network = new FakeNetwork { Available = false };
        // The short interval leaves room for several checks within the half second, yet the loss
        // must be reported only once.
        var (h, _) = Host(s => { s.checkConnectionStatus = true; s.connectionLostPingInterval = 0.1f; });
        using var _h = h;
        InternetService.Network = network;
        int lost = 0;
        InternetService.OnConnectionLost += () => lost++;
        h.Host.RunSeconds(0.5f);
        Assert.Equal(Status.NotReachable, InternetService.InternetStatus);
        Assert.Equal(1, lost);
    }

    // ---------------------------------------------------------------- clock

    [Fact]
    public void The_trusted_clock_follows_the_server_and_then_the_device_clock_progress()
    {
        var device = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var server = new DateTime(2026, 4, 2, 12, 0, 0, DateTimeKind.Utc);
        // The first server gives a time in 2001, before the minimum of 2024, so its answer is
        // refused and the next server is tried.
        var network = new FakeNetwork { Time = e => e == "old.example" ? new DateTime(2001, 1, 1) : server };
        var (h, _) = Host(s =>
        {
            s.checkInternetTime = true;
            s.timeServers = new List<string> { "old.example", "http://web.example", "late.example" };
            s.minimumTime = new DateTime(2024, 1, 1);
        });
        using var _h = h;
        InternetService.Network = network;
        DeviceInfo.UtcClock = () => device;
        Run(h, Services.GetAsync<InternetService>());
        // The third server is missing here: asking stops at the first answer that is accepted.
        Assert.Equal(new[] { "old.example", "http://web.example" }, network.Asked);
        Assert.Contains(h.Logs, l => l.Message == "[WARN][Internet Service] Could not get time from server old.example, Time from old.example is too old");
        Assert.Equal(server, InternetService.UTCNow);
        // The lambda reads this variable, so assigning it moves the device clock. The trusted
        // clock must advance by the same day and five minutes without asking a server again.
        device = device.AddDays(1).AddMinutes(5);
        Assert.Equal(server.AddDays(1).AddMinutes(5), InternetService.UTCNow);
        Assert.Equal(DeviceInfo.ToLocal(InternetService.UTCNow), InternetService.LocalNow);
    }

    /// <summary>
    /// The limit is 366 days: from 2025-05-31 to 2026-06-01 is exactly that and is taken, and one
    /// second more is refused. The device clock of 1971 is corrected by far more than that and
    /// still taken.
    /// </summary>
    [Theory]
    // case, the device clock, the server's answer, whether the trusted clock takes it
    [InlineData("a day ahead", "2026-06-01", "2026-06-02", true)]
    [InlineData("366 days behind", "2026-06-01", "2025-05-31", true)]
    [InlineData("366 days and a second behind", "2026-06-01T00:00:01", "2025-05-31", false)]
    [InlineData("years ahead", "2026-06-01", "2099-01-01", false)]
    [InlineData("a device clock never set", "1971-01-01", "2026-06-01", true)]
    public void An_answer_that_moves_a_set_device_clock_by_more_than_a_year_is_refused(string name, string device, string server, bool taken)
    {
        // Parse gives a time without a kind; SpecifyKind marks it as UTC without shifting it.
        var deviceTime = DateTime.SpecifyKind(DateTime.Parse(device, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var serverTime = DateTime.SpecifyKind(DateTime.Parse(server, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var (h, _) = Host(s =>
        {
            s.checkInternetTime = true;
            s.timeServers = new List<string> { "time.example" };
            s.minimumTime = new DateTime(2024, 1, 1);
        });
        using var _h = h;
        InternetService.Network = new FakeNetwork { Time = _ => serverTime };
        DeviceInfo.UtcClock = () => deviceTime;
        Run(h, Services.GetAsync<InternetService>());
        // A refused answer leaves the trusted clock on the device time and costs one warning.
        Assert.True((taken ? serverTime : deviceTime) == InternetService.UTCNow, name);
        Assert.Equal(taken ? 0 : 1, h.Warnings.Count());
    }

    [Fact]
    public void An_sntp_reply_that_does_not_carry_back_the_request_stamp_is_refused()
    {
        var (h, _) = Host(s => s.minimumTime = default(DateTime));
        using var _h = h;
        var reply = NtpReply((new DateTime(2026, 6, 1) - new DateTime(1900, 1, 1)).Ticks);
        // Without the echo the originate bytes of the reply stay zero and do not match the stamp
        // the request carried, although its time would be acceptable.
        var (port, thread) = SntpServer(reply, echo: false);
        InternetService.NtpPort = port;
        var request = InternetService.RequestTimeFrom("127.0.0.1", 2000);
        WaitOnSockets(h, request);
        thread.Join();
        Assert.Contains("does not answer this request", Assert.IsType<InvalidDataException>(request.Exception!.InnerException).Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offline_is_a_state_told_once_when_it_begins_and_once_when_it_ends_with_the_checks_backing_off(bool interfacesUp)
    {
        var server = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // Without a network, or with interfaces up and no route (every ping fails, every look-up is refused).
        var network = new FakeNetwork { Available = interfacesUp, PingResult = _ => false, NoRoute = true, Time = _ => server };
        // With 0.1 seconds a frame, ten minutes are 10 * 60 * 10 = 6000 steps.
        var h = new CoreTestHost(frameTime: 0.1f);
        using var _h = h;
        var settings = DataAsset.Create<InternetServiceSettings>();
        settings.checkConnectionStatus = true;
        settings.checkInternetTime = true;
        settings.connectionServers = new List<string> { "a", "b" };
        settings.timeServers = new List<string> { "t1", "t2", "t3" };
        settings.minimumTime = new DateTime(2024, 1, 1);
        h.UseSettings(settings);
        InternetService.Network = network;
        DeviceInfo.UtcClock = () => server;
        int thrown = 0;
        // This event also reports exceptions that are caught later, so it shows failures the
        // service swallows. It may be raised on any thread, hence the interlocked count.
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> count = (_, _) => Interlocked.Increment(ref thrown);
        AppDomain.CurrentDomain.FirstChanceException += count;
        try
        {
            // The start has to complete even though no server can be reached.
            Run(h, Services.GetAsync<InternetService>());
            for (int i = 0; i < 10 * 60 * 10; i++) h.Host.Step();
        }
        finally { AppDomain.CurrentDomain.FirstChanceException -= count; }
        // Ten minutes offline: the checks came ever more slowly, and every state was logged once.
        Assert.True(network.Pings + network.AvailabilityChecks < 200, $"{network.Pings} pings, {network.AvailabilityChecks} checks");
        // The count is for the whole ten minutes, so exceptions may not recur at a steady rate
        // while offline.
        Assert.True(thrown < 40, thrown + " exceptions thrown");
        Assert.Empty(h.Warnings);
        Assert.Empty(h.Errors);
        Assert.Equal(1, h.Lines.Count(l => l == "[INFO] [Internet Service] Connection lost"));
        Assert.Equal(1, h.Lines.Count(l => l == "[INFO] [Internet Service] No time server can be reached; the device clock is used"));

        // The network comes back completely: interfaces, look-ups and pings. From here the service
        // has to notice by its own checks.
        network.Available = true;
        network.NoRoute = false;
        network.PingResult = _ => true;
        // The checks have become rare by now, so up to twenty minutes of frames are allowed; the
        // loop ends as soon as the line appears.
        for (int i = 0; i < 20 * 60 * 10 && !h.Lines.Contains("[INFO] [Internet Service] Time servers reachable again"); i++) h.Host.Step();
        Assert.Equal(1, h.Lines.Count(l => l == "[INFO] [Internet Service] Connection Ok"));
        Assert.Equal(1, h.Lines.Count(l => l == "[INFO] [Internet Service] Time servers reachable again"));
        Assert.Empty(h.Warnings);
    }

    [Fact]
    public void A_closed_loopback_network_leaves_the_device_clock_and_does_not_hold_the_start()
    {
        // Nothing listens on these loopback ports, so every request is refused at once.
        int closed;
        // Binding to port 0 finds a free port, and disposing the probe frees it again. The same
        // number then serves for the SNTP and the HTTP request.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) closed = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var (h, _) = Host(s =>
        {
            s.checkInternetTime = true;
            // Limits how long each request can take if the system does not refuse it at once.
            s.timeoutms = 300;
            s.timeServers = new List<string> { "127.0.0.1", "http://127.0.0.1:" + closed + "/" };
        });
        using var _h = h;
        InternetService.NtpPort = closed;
        var device = new DateTime(2026, 2, 2, 2, 2, 2, DateTimeKind.Utc);
        DeviceInfo.UtcClock = () => device;
        // The first use returns at once; the retrieval runs behind it.
        Assert.Equal(device, InternetService.UTCNow);
        var service = Services.Get<InternetService>();
        // Servers that cannot be reached are the state "offline", told in one line, not a warning per server.
        const string offline = "[INFO] [Internet Service] No time server can be reached; the device clock is used";
        // The retrieval was started by the first use and gives the test no task to wait for, so
        // the log line marks its end.
        WaitOnSockets(h, () => h.Lines.Contains(offline));
        Assert.Empty(h.Warnings);
        Assert.Empty(h.Errors);
        // The failed retrieval must not count as having a time, and the clock goes on showing the
        // device's.
        Assert.False(service.HasInternetTime);
        Assert.Equal(device, InternetService.UTCNow);
    }

    [Fact]
    public void A_fake_reference_time_stands_still_in_development_builds()
    {
        var fake = new DateTime(2025, 12, 24, 0, 0, 0);
        var (h, _) = Host(s => { s.useFakeReferenceTime = true; s.fakeReferenceTime = fake; });
        using var _h = h;
        // Read before any further frame runs, so that the comparison after three frames shows
        // whether the time has moved.
        var first = InternetService.LocalNow;
        h.Host.RunFrames(3);
        Assert.Equal(first, InternetService.LocalNow);
        // The fake value is taken as UTC without conversion; DateTime equality looks at the ticks
        // and not at the kind.
        Assert.Equal(fake, InternetService.UTCNow);
    }
}
