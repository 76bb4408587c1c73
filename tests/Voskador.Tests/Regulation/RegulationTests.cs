/*
 * Tests how consent answers are gathered, stored and judged. The service's start goes through the
 * consent processes in the settings, and for each regulation a process asked about it stores the
 * configured version on acceptance or -1 on refusal. The static properties then compare the stored
 * number with zero and with the current version. Settings, and any stored answer, must therefore
 * be in place before the start or the property reads.
 */
using engine;
using voskador.core;
using voskador.modules.regulation;
using voskador.tests.core;
using RT = voskador.modules.regulation.Regulation.RegulationType;

namespace voskador.tests.regulation;

public class RegulationTests
{
    private sealed class Process : ConsentProcess
    {
        public RT asked = RT.GDPR | RT.CPRA;
        public RT granted;
        public bool should = true;
        public bool fails;
        /// <summary>
        /// Counted on entry, before the wait, so a process that goes on to fail is counted as well.
        /// </summary>
        public int asks;
        public override RT ConsentAsked => asked;
        public override bool ShouldAskForConsent => should;

        public override async Task<RT> GetConsent()
        {
            asks++;
            // Waiting a frame first makes the failure arrive through the awaited task rather than
            // directly from the call.
            await Wait.NextFrame();
            if (fails) throw new InvalidOperationException("no window");
            return granted;
        }
    }

    private static RegulationSettings Settings(int gdpr, int cpra, params ConsentProcess[] processes)
    {
        var s = DataAsset.Create<RegulationSettings>();
        s.gdprConsentVersion = gdpr;
        s.cpraConsentVersion = cpra;
        s.consentProcesses.AddRange(processes);
        return s;
    }

    /// <summary>
    /// The stored value depends on both flags. With both asked, only CPRA granted and versions 2
    /// and 2, GDPR becomes -1 and CPRA becomes 2. With only GDPR asked, a granted CPRA is ignored
    /// and its key stays absent.
    /// </summary>
    public static TheoryData<RT, RT, int, int, int?, int?> Table => new()
    {
        // asked, granted, versions -> stored GDPR, CPRA (null: absent)
        { RT.GDPR | RT.CPRA, RT.GDPR | RT.CPRA, 1, 1, 1, 1 },
        { RT.GDPR | RT.CPRA, RT.None, 1, 1, -1, -1 },
        { RT.GDPR | RT.CPRA, RT.GDPR | RT.CPRA, 1, 3, 1, 3 },
        { RT.GDPR | RT.CPRA, RT.CPRA, 2, 2, -1, 2 },
        { RT.GDPR, RT.GDPR | RT.CPRA, 1, 1, 1, null },
        { RT.CPRA, RT.None, 1, 1, null, -1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_answer_is_stored_per_asked_regulation_as_its_version_or_minus_one(RT asked, RT granted, int gv, int cv, int? gdpr, int? cpra)
    {
        using var t = new CoreTestHost();
        t.UseSettings(Settings(gv, cv, new Process { asked = asked, granted = granted }));
        t.Host.RunUntilComplete(Services.InitAsync<Regulation>(), 50);
        // HasKey is tested first so that an absent key is compared as null and not as a default
        // number.
        Assert.Equal(gdpr, Preferences.HasKey(Regulation.GDPR_CONSENT_KEY) ? Preferences.GetInt(Regulation.GDPR_CONSENT_KEY) : null);
        Assert.Equal(cpra, Preferences.HasKey(Regulation.CPRA_CONSENT_KEY) ? Preferences.GetInt(Regulation.CPRA_CONSENT_KEY) : null);
        Assert.Equal(gdpr is not null, Regulation.WasGDPRConsentAsked);
        // Comparing a null with a number gives false in C#, so an absent key counts as neither
        // given nor up to date. A stored -1 fails both comparisons too, yet still counts as asked.
        Assert.Equal(gdpr >= 0, Regulation.IsGDPRConsentGiven);
        Assert.Equal(gdpr >= gv, Regulation.IsGDPRConsentUpToDate);
        Assert.Equal(cpra >= cv, Regulation.IsCPRAConsentUpToDate);
    }

    [Fact]
    public void A_raised_version_makes_an_older_acceptance_out_of_date_but_still_given()
    {
        using var t = new CoreTestHost();
        t.UseSettings(Settings(2, 1));
        // Version 1 was accepted and the settings now require 2: 1 >= 0 keeps the consent given,
        // while 1 >= 2 fails and makes it outdated.
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, 1);
        Assert.True(Regulation.IsGDPRConsentGiven);
        Assert.False(Regulation.IsGDPRConsentUpToDate);
        Assert.False(Regulation.WasCPRAConsentAsked);
    }

    [Fact]
    public void A_failing_question_leaves_its_keys_and_the_start_goes_on_to_the_next_process()
    {
        using var t = new CoreTestHost();
        var failing = new Process { fails = true };
        var skipped = new Process { should = false };
        var next = new Process { asked = RT.CPRA, granted = RT.CPRA };
        t.UseSettings(Settings(1, 1, failing, skipped, next));
        // The failing process asks about both regulations, so this earlier answer would be
        // overwritten if a failure were stored as a refusal.
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, 1);
        var start = Services.InitAsync<Regulation>();
        t.Host.RunUntilComplete(start, 50);
        Assert.True(start.IsCompletedSuccessfully);
        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY));
        // This value comes from the third process, which proves that the loop went on past the
        // failure and the skipped one.
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY));
        Assert.Equal(0, skipped.asks);
        Assert.True(t.Logged("[ERROR][Regulation] Consent process Process failed: no window"));
    }
}
