namespace engine;

/// <summary>The platform a build runs on: a player on a desktop or a phone, or an authoring tool.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

/// <summary>Which platform this run is on; tests may pretend to be another for the length of a host.</summary>
public static class Platform
{
    static Platform() => EngineHost.RegisterReset(() => Current = Detect());

    public static RuntimePlatform Current { get; set; } = Detect();

    private static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;
}
