using System.Net;
using System.Net.Http;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using engine;

namespace voskador.modules.internet;

/// <summary>
/// The network operations the connectivity service needs. Every call ends by itself within its time-out
/// (real time), and its completion comes back to the caller's context.
/// </summary>
public interface INetwork
{
    /// <summary>False when the system reports no usable network at all.</summary>
    bool IsNetworkAvailable { get; }

    /// <summary>True only when an echo reply reports success within the time-out.</summary>
    Task<bool> Ping(string address, int timeoutMs);

    /// <summary>The IPv4 addresses of a host name (an address text gives itself).</summary>
    Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs);

    /// <summary>Sends the buffer over UDP and receives the answer into it; the number of bytes received.</summary>
    Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs);

    /// <summary>The raw "Date" header of a HEAD request, or null when the response has none; fails on an error response.</summary>
    Task<string?> HeadDate(string url, int timeoutMs);
}

/// <summary>The system's network.</summary>
public sealed class SystemNetwork : INetwork
{
    [ProcessWide("one client for the process, as the platform advises")]
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public bool IsNetworkAvailable => NetworkInterface.GetIsNetworkAvailable();

    public async Task<bool> Ping(string address, int timeoutMs)
    {
        using var ping = new System.Net.NetworkInformation.Ping();
        try
        {
            var reply = await ping.SendPingAsync(address, Math.Max(1, timeoutMs));
            return reply.Status == IPStatus.Success;
        }
        catch (PingException) { return false; }
    }

    public async Task<IPAddress[]> ResolveIPv4(string host, int timeoutMs)
    {
        if (IPAddress.TryParse(host, out var literal)) return new[] { literal };
        using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
        var lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cts.Token);
        // Some resolvers ignore cancellation; the time-out still holds for the caller.
        var finished = await Task.WhenAny(lookup, Task.Delay(Math.Max(1, timeoutMs)));
        if (finished != lookup)
        {
            _ = lookup.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            throw new TimeoutException("the name look-up of " + host + " timed out");
        }
        return await lookup;
    }

    public async Task<int> UdpExchange(IPEndPoint endpoint, byte[] buffer, int timeoutMs)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
        try
        {
            await socket.ConnectAsync(endpoint, cts.Token);
            await socket.SendAsync(buffer, SocketFlags.None, cts.Token);
            return await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("no answer from " + endpoint + " within " + timeoutMs + " ms");
        }
    }

    public async Task<string?> HeadDate(string url, int timeoutMs)
    {
        using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
        using var request = new HttpRequestMessage(HttpMethod.Head, url);
        try
        {
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            response.EnsureSuccessStatusCode();
            // The header as sent, not as the client would reformat it, so the exact pattern decides.
            return response.Headers.NonValidated.TryGetValues("Date", out var values) ? values.ToString() : null;
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException("no answer from " + url + " within " + timeoutMs + " ms");
        }
    }
}
