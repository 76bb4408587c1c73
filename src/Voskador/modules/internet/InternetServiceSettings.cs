using engine;
using voskador.core;

namespace voskador.modules.internet;

/// <summary>Switches, timings and server lists of the connectivity watch and the trusted clock.</summary>
public class InternetServiceSettings : Settings
{
    public bool useFakeConnectionStatus;
    public InternetService.ConnectionStatus fakeConnectionStatus = InternetService.ConnectionStatus.NotReachable;
    public bool useFakeReferenceTime;
    public DateTimeSerializable fakeReferenceTime = DeviceInfo.LocalNow.Date;
    public bool checkConnectionStatus;
    public float pingTimeOut = 1f;
    public float pingInterval = 5f;
    public float connectionLostPingInterval = 0.1f;
    public int pingFailuresToDisconnect = 3;
    public List<string> connectionServers = new();
    public bool checkInternetTime;
    public int timeoutms = 1000;
    public float refreshTimeInterval = 60f;
    public List<string> timeServers = new();
    /// <summary>Replies earlier than this are refused, and SNTP seconds that would fall before it are read in the next era.</summary>
    public DateTimeSerializable minimumTime = DefaultMinimumTime;

    /// <summary>The start of the year this code was written: no true reply can be older.</summary>
    public static readonly DateTime DefaultMinimumTime = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public bool UseFakeConnectionStatus => Application.IsDevelopmentBuild && useFakeConnectionStatus;
    public InternetService.ConnectionStatus FakeConnectionStatus => fakeConnectionStatus;
    public bool UseFakeReferenceTime => Application.IsDevelopmentBuild && useFakeReferenceTime;
    public DateTime FakeReferenceTime => fakeReferenceTime;
    public bool CheckConnectionStatus => checkConnectionStatus;
    public float PingTimeOut => pingTimeOut;
    public float PingInterval => pingInterval;
    public float ConnectionLostPingInterval => connectionLostPingInterval;
    public int PingFailuresToDisconnect => pingFailuresToDisconnect;
    public IReadOnlyList<string> ConnectionServers => connectionServers;
    public IReadOnlyList<string> TimeServers => timeServers;
    public bool CheckInternetTime => checkInternetTime;
    public int TimeOut => timeoutms;
    public float RefreshInterval => refreshTimeInterval;
    public DateTime MinimumTime => minimumTime;

    public void TestTimeServers() => InternetService.TestTimeServers();

    public void TestConnectionServers() => InternetService.TestTimeServers();
}
