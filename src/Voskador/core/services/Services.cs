using engine;

namespace voskador.core;

/// <summary>Base of every service: created once per type by <see cref="Services"/>, started once.</summary>
public abstract class Service
{
    public Agent? agent;

    public virtual async Task Init()
    {
        agent = Agents.Get();
        await DoInit();
    }

    protected abstract Task DoInit();

    public static implicit operator bool(Service? service) => service is not null;
}

/// <summary>A service with a settings asset, present before its own start runs.</summary>
public abstract class Service<TSettings> : Service where TSettings : Settings, new()
{
    public TSettings settings = null!;

    public override Task Init()
    {
        settings = Settings.Get<TSettings>();
        return base.Init();
    }
}

/// <summary>The service locator: one service per type, created and started on first request.</summary>
public static class Services
{
    private static readonly Dictionary<Type, Service> services = new();

    static Services() => EngineHost.RegisterReset(services.Clear);

    public static S Get<S>() where S : Service, new() => GetService<S>();

    public static void Init<S>() where S : Service, new() => Get<S>();

    public static async Task<S> GetAsync<S>() where S : Service, new() => await GetServiceAsync<S>();

    public static async Task InitAsync<S>() where S : Service, new() => await GetAsync<S>();

    /// <summary>The service when something has asked for it already; none is created here.</summary>
    public static bool TryGet<S>(out S service) where S : Service
    {
        if (services.TryGetValue(typeof(S), out var existing) && existing is S s)
        {
            service = s;
            return true;
        }
        service = null!;
        return false;
    }

    public static S GetService<S>() where S : Service, new()
    {
        if (services.TryGetValue(typeof(S), out var existing)) return (S)existing;
        var service = new S();
        // Registered before its start runs, so that code reached from the start finds this instance
        // instead of creating a second one.
        services[typeof(S)] = service;
        StartDetached(service).Forget();
        return service;
    }

    public static async Task<S> GetServiceAsync<S>() where S : Service, new()
    {
        if (services.TryGetValue(typeof(S), out var existing)) return (S)existing;
        var service = new S();
        services[typeof(S)] = service;
        await service.Init();
        return service;
    }

    private static Task StartDetached(Service service)
    {
        try { return service.Init(); }
        catch (Exception e) { return Task.FromException(e); }
    }
}
