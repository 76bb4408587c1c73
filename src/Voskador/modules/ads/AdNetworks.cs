/*
 * Describes each ad network mediated by the ads SDK as a class that names its entry in
 * AdsService.AdNetwork and holds its attribution XML. AdsService walks the networks listed in the
 * settings: it awaits BeforeMediationInit one network after another before it starts the SDK, and
 * launches AfterMediationInit without waiting once the SDK reports that it is up. Both hooks do
 * nothing by default, so a network overrides only what it needs.
 */
using voskador.modules.regulation;

namespace voskador.modules.ads;

/// <summary>
/// A network mediated by the ads SDK, with hooks run before and after the SDK starts. The attribution lists
/// are read only by the phone build tooling; here they hold the networks' first published entries.
/// </summary>
[Serializable]
public abstract class AdNetwork
{
    public abstract string DefaultSkans { get; }
    public abstract AdsService.AdNetwork Network { get; }
    public virtual Task BeforeMediationInit() => Task.CompletedTask;
    public virtual Task AfterMediationInit() => Task.CompletedTask;

    internal const string CrLf = "\r\n";

    /// <summary>
    /// Inserts the id unescaped, so it must hold no XML special characters; spaced changes only the
    /// blanks between the tags.
    /// </summary>
    internal static string Dict(string id, bool spaced) =>
        spaced
            ? "<dict> <key>SKAdNetworkIdentifier</key> <string>" + id + "</string> </dict>"
            : "<dict><key>SKAdNetworkIdentifier</key><string>" + id + "</string></dict>";

    /// <summary>
    /// One id gives CRLF, 12 spaces, the dict, CRLF and 8 spaces; no ids give just CRLF and the 8
    /// spaces.
    /// </summary>
    internal static string LineList(bool spaced, params string[] ids)
    {
        var text = CrLf;
        foreach (var id in ids) text += new string(' ', 12) + Dict(id, spaced) + CrLf;
        return text + new string(' ', 8);
    }
}

public class IronSourceNetwork : AdNetwork
{
    public override string DefaultSkans => LineList(true, "su67r6k2v3.skadnetwork");
    public override AdsService.AdNetwork Network => AdsService.AdNetwork.IronSource;
}

public class EngineAdsNetwork : AdNetwork
{
    public override string DefaultSkans => LineList(false, "9t245vhmpl.skadnetwork");
    public override AdsService.AdNetwork Network => AdsService.AdNetwork.EngineAds;
}

public class VungleNetwork : AdNetwork
{
    public string iosAppId = "";
    public string androidAppId = "";
    public override string DefaultSkans => LineList(true, "22mmun2rn5.skadnetwork");
    public override AdsService.AdNetwork Network => AdsService.AdNetwork.Vungle;
}

public class AdMobNetwork : AdNetwork
{
    public string adMobAppId = "";
    public override string DefaultSkans => LineList(true, "cstr6suwn9.skadnetwork");
    public override AdsService.AdNetwork Network => AdsService.AdNetwork.AdMob;
}

public class PangleNetwork : AdNetwork
{
    /// <summary>
    /// Unlike the bare dict entries of the other networks, this text brings its own array element.
    /// </summary>
    public override string DefaultSkans =>
        " <array>" + CrLf
        + "<dict>" + CrLf + "  <key>SKAdNetworkIdentifier</key>" + CrLf + "  <string>22mmun2rn5.skadnetwork</string>" + CrLf + "</dict>" + CrLf
        + "</array>" + CrLf;

    public override AdsService.AdNetwork Network => AdsService.AdNetwork.Pangle;

    /// <summary>
    /// Runs before SDK.Init, so the flag is set when the SDK starts. A mixed audience counts as
    /// child-directed: "0" needs both answers to be false.
    /// </summary>
    public override Task BeforeMediationInit()
    {
        AdsService.Sdk.SetMetadata("Pangle_COOPPA", Regulation.IsChildDirected || Regulation.IsMixedAudience ? "1" : "0");
        return Task.CompletedTask;
    }
}

public class MyTargetNetwork : AdNetwork
{
    public override string DefaultSkans =>
        "<dict>" + CrLf + "    <key>SKAdNetworkIdentifier</key>" + CrLf + "      <string>n9x2a789qt.skadnetwork</string>" + CrLf + "    </dict>";

    public override AdsService.AdNetwork Network => AdsService.AdNetwork.MyTarget;
}
