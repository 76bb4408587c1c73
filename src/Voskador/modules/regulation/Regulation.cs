using engine;
using voskador.core;

namespace voskador.modules.regulation;

/// <summary>The consent questions to run at start and the versions of the consent texts.</summary>
public class RegulationSettings : Settings
{
    public bool isChildDirected;
    public bool isMixedAudience;
    public int gdprConsentVersion = 1;
    public int cpraConsentVersion = 1;
    [Polymorphic] public List<ConsentProcess?> consentProcesses = new();
}

/// <summary>A consent question: which regulations it covers, whether it must ask now, and how it asks.</summary>
[Serializable]
public abstract class ConsentProcess
{
    public abstract Regulation.RegulationType ConsentAsked { get; }
    public abstract bool ShouldAskForConsent { get; }
    public abstract Task<Regulation.RegulationType> GetConsent();
}

public abstract class GDPRConsentProcess : ConsentProcess
{
    public override Regulation.RegulationType ConsentAsked => Regulation.RegulationType.GDPR;
}

public abstract class CPRAConsentProcess : ConsentProcess
{
    public override Regulation.RegulationType ConsentAsked => Regulation.RegulationType.CPRA;
}

/// <summary>
/// Runs the consent questions at start and keeps the answers in the preferences: the accepted version,
/// or -1 for a refusal; an absent key was never asked.
/// </summary>
public class Regulation : Service<RegulationSettings>
{
    [Flags]
    public enum RegulationType { None = 0, GDPR = 1, CPRA = 2 }

    public const string LOG = "Regulation";
    public const string GDPR_CONSENT_KEY = "GDPR_Consent";
    public const string CPRA_CONSENT_KEY = "CPRA_Consent";

    private static RegulationSettings Current => Settings.Get<RegulationSettings>();

    public static bool IsChildDirected => Current.isChildDirected;
    public static bool IsMixedAudience => Current.isMixedAudience;

    public static bool WasGDPRConsentAsked => Preferences.HasKey(GDPR_CONSENT_KEY);
    public static bool IsGDPRConsentGiven => Preferences.GetInt(GDPR_CONSENT_KEY, -1) >= 0;
    public static bool IsGDPRConsentUpToDate => Preferences.GetInt(GDPR_CONSENT_KEY, -1) >= Current.gdprConsentVersion;

    public static bool WasCPRAConsentAsked => Preferences.HasKey(CPRA_CONSENT_KEY);
    public static bool IsCPRAConsentGiven => Preferences.GetInt(CPRA_CONSENT_KEY, -1) >= 0;
    public static bool IsCPRAConsentUpToDate => Preferences.GetInt(CPRA_CONSENT_KEY, -1) >= Current.cpraConsentVersion;

    private static string RegulationKey(RegulationType type) => type switch
    {
        RegulationType.GDPR => GDPR_CONSENT_KEY,
        RegulationType.CPRA => CPRA_CONSENT_KEY,
        _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown regulation type {0}", type)),
    };

    protected override async Task DoInit()
    {
        foreach (var process in settings.consentProcesses)
        {
            if (process is null) continue;
            // A failing question leaves its keys as they were; the start-up must go on to the next services.
            try
            {
                if (process.ShouldAskForConsent) await AskForConsent(process);
            }
            catch (Exception e)
            {
                Vosklogger.Error(LOG, "Consent process " + process.GetType().Name + " failed: " + e.Message);
                Vosklogger.Warn(e);
            }
        }
    }

    private async Task AskForConsent(ConsentProcess process)
    {
        var asked = process.ConsentAsked;
        var granted = await process.GetConsent();
        if (asked.HasFlag(RegulationType.GDPR))
            Preferences.SetInt(RegulationKey(RegulationType.GDPR), granted.HasFlag(RegulationType.GDPR) ? settings.gdprConsentVersion : -1);
        if (asked.HasFlag(RegulationType.CPRA))
            Preferences.SetInt(RegulationKey(RegulationType.CPRA), granted.HasFlag(RegulationType.CPRA) ? settings.cpraConsentVersion : -1);
        // A consent answer must survive a crash right after it.
        Preferences.Save();
    }
}
