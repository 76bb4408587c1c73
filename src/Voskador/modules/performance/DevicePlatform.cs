namespace voskador.modules;

/// <summary>The phone platforms the modules tell apart; the desktop is neither.</summary>
public enum DevicePlatformKind { Other = 0, Android = 1, IPhone = 2 }

/// <summary>
/// The platform the program runs on, as the modules see it: always <see cref="DevicePlatformKind.Other"/> on the
/// desktop. Tests set another value to reach the phone-only branches.
/// </summary>
public static class DevicePlatform
{
    static DevicePlatform() => engine.EngineHost.RegisterReset(() => Current = DevicePlatformKind.Other);

    public static DevicePlatformKind Current { get; set; } = DevicePlatformKind.Other;

    public static bool IsAndroid => Current == DevicePlatformKind.Android;
    public static bool IsIPhone => Current == DevicePlatformKind.IPhone;
}
