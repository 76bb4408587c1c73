/*
 * Checks how the performance service chooses, applies and remembers a profile. Each test fills a
 * settings asset, registers it and any stored id, and only then initialises the service, because
 * the choice is made during the start. A counting profile shows how often Apply ran, and the
 * preferences show what was stored.
 */
using engine;
using voskador.core;
using voskador.modules;
using voskador.modules.performance;
using voskador.tests.core;

namespace voskador.tests.performance;

public class PerformancesTests
{
    private sealed class Profile : PerformanceProfile
    {
        public int applied;
        public override void Apply() => applied++;
    }

    /// <summary>
    /// The id is what gets stored and looked up, while the name tells two profiles with the same id
    /// apart in the assertions.
    /// </summary>
    private static Profile P(string id, string name) { var p = DataAsset.Create<Profile>(name); p.id = id; return p; }

    [Theory]
    [InlineData(null, DevicePlatformKind.Other, "default")]
    [InlineData(null, DevicePlatformKind.Android, "android")]
    [InlineData(null, DevicePlatformKind.IPhone, "default")]
    [InlineData("fast", DevicePlatformKind.Other, "fast first")]
    [InlineData("unknown", DevicePlatformKind.Other, "default")]
    public void The_stored_id_picks_the_first_listed_profile_else_the_platform_default(string? stored, DevicePlatformKind platform, string expected)
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<PerformanceSettings>();
        var def = P("default", "default");
        var android = P("android", "android");
        s.defaultProfile = def;
        s.overrideAndroidDefaultProfile = true;
        s.androidDefaultProfile = android;
        // Only the Android override is switched on, so this profile must be ignored and the IPhone
        // case expects "default".
        s.iOSDefaultProfile = android;
        var fast = P("fast", "fast first");
        // Two entries share the id "fast"; the lookup has to stop at the first in list order.
        s.performanceProfiles.AddRange(new PerformanceProfile[] { def, fast, P("fast", "fast second") });
        t.UseSettings(s);
        DevicePlatform.Current = platform;
        if (stored is not null) Preferences.SetString(Performances.ACTIVE_PROFILE_KEY, stored);
        t.Host.RunUntilComplete(Services.InitAsync<Performances>(), 5);
        var service = Services.Get<Performances>();
        Assert.Equal(expected, service.ActivePerformanceProfile!.Name);
        Assert.Equal(1, ((Profile)service.ActivePerformanceProfile).applied);
        Assert.True(t.Logged("[INFO] [Performances] Initializing to " + expected));
        // Falling back to a default must not write it as the user's choice. The check bites only
        // in the cases with no stored id.
        Assert.False(Preferences.HasKey(Performances.ACTIVE_PROFILE_KEY) && stored is null);
    }

    [Fact]
    public void Setting_a_profile_stores_its_id_and_a_missing_default_does_not_stop_the_start()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<PerformanceSettings>();
        var low = P("low", "low");
        s.performanceProfiles.Add(low);
        t.UseSettings(s);
        var start = Services.InitAsync<Performances>();
        t.Host.RunUntilComplete(start, 5);
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(t.Logged("[WARN][Performances] No default performance profile for this platform, nothing applied"));
        // The setter applies the profile, stores its id and logs it. The count of one below also
        // proves that the start applied nothing.
        Services.Get<Performances>().ActivePerformanceProfile = low;
        Assert.Equal("low", Preferences.GetString(Performances.ACTIVE_PROFILE_KEY));
        Assert.Equal(1, low.applied);
        Assert.Same(low, Services.Get<Performances>().ActivePerformanceProfile);
        Assert.True(t.Logged("[INFO] [Performances] Setting active performance profile to low"));
    }
}
