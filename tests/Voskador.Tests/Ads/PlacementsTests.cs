/*
 * Tests placements that run on faked ads, and a rewarded ad used as a price. The fake shows depend
 * on AdUnit.editorOverride being set before Start, after which status and answer come from the
 * settings and no SDK is started. The cost tests go through the scripted SDK instead, since paying
 * means watching the ad to its reward.
 */
using engine;
using engine.sdk;
using engine.ui;
using voskador.core;
using voskador.module.economy.ads;
using voskador.modules.ads;
using Placement = voskador.modules.ads.AdUnit.PlacementState;

namespace voskador.tests.ads;

public class FakeShowTests
{
    [Fact]
    public void Without_an_sdk_every_placement_takes_the_authored_status_and_a_capped_one_refuses()
    {
        using var k = new AdsKit(settings: s => s.editorAdsStatus = Placement.Capped);
        AdUnit.editorOverride = true;
        k.Start();
        Assert.Empty(k.Sdk.CallsOf("Init"));
        Assert.Equal(Placement.Capped, k.Revive.Status);
        Assert.False(k.Revive.IsAvailable);
        Assert.True(k.Logged("[INFO] [Ads] Rewarded video revive, editor response Capped"));
        Assert.True(k.Logged("[INFO] [Ads] Interstitial video end_game, editor response Capped"));
        Assert.False(k.Run(k.Revive.Show(), 10));
        Assert.True(k.Logged("[WARN][Ads] Cancel rewarded video revive, status is Capped"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fake_show_lasts_its_unscaled_duration_shows_its_label_and_answers_by_the_fail_switch(bool fail, bool earned)
    {
        using var k = new AdsKit(settings: s =>
        {
            s.editorAdsStatus = Placement.Available;
            s.editorRewardedShowFail = fail;
        });
        AdUnit.editorOverride = true;
        // Builds the fake ad by hand as a template: a child holds the text, and the component
        // refers to it so that a copy can write its own label.
        var template = SceneObject.CreateTemplate("Fake ad");
        var label = new SceneObject("Label", template).AddComponent<Text>();
        template.AddComponent<EditorFakeAd>().text = label;
        k.Settings.editorFakeAd = template;
        k.Start();
        // With scaled time stopped, the show can only end if its 3 s run on unscaled time.
        Time.TimeScale = 0f;
        double at = k.Now;
        var show = k.Revive.Show();
        k.Host.Step();
        // Matching the start of the name tolerates a suffix on the copy, and Single also proves
        // that the template itself is not in the scene.
        var shown = SceneManager.ActiveScene!.RootObjects.Single(o => o.Name.StartsWith("Fake ad"));
        Assert.Equal("SHOWING REWARDED AD\n revive", shown.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(earned, k.Run(show, 400));
        Assert.InRange(k.Now - at, 2.95, 3.1);
        // Gives the destruction of the copy one more frame to take effect.
        k.Host.Step();
        Assert.False(shown.IsAlive);
        // The time scale is static and would carry over into later code.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_fake_ad_label_names_the_kind_of_its_placement()
    {
        using var k = new AdsKit();
        var obj = new SceneObject("Fake");
        var fake = obj.AddComponent<EditorFakeAd>();
        fake.text = obj.AddComponent<Text>();
        fake.SetModel(k.EndGame);
        Assert.Equal("SHOWING INTERSTITIAL AD\n end_game", fake.text.Value);
    }
}

public class RewardedAdCostTests
{
    [Fact]
    public void The_cost_reads_free_can_pay_only_while_available_and_pays_by_the_reward()
    {
        using var k = new AdsKit();
        var cost = new RewardedAdCost { ad = k.Revive };
        Assert.Equal("Free", cost.DisplayCost);
        // The price is free, but the placement has no loaded ad before the start, so it cannot be
        // paid yet.
        Assert.False(cost.CanPay());
        k.StartLoaded();
        Assert.Equal("Free", cost.DisplayCost);
        Assert.True(cost.CanPay());
        k.Sdk.ScriptRewardedShow(RewardedShowOutcome.Finish);
        Assert.True(k.Run(cost.Pay(), 300));
        // The video has just been used up and its replacement is not loaded yet.
        Assert.False(cost.CanPay());
        Assert.Equal(1f, Time.TimeScale);
    }
}
