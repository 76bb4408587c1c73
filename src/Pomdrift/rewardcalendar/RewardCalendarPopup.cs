using engine;
using pomdrift.economy;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.pomlet.skins.picker;
using pomdrift.skins;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.rewards.calendar;

/// <summary>
/// The reward calendar: a row of days shows the prizes of the cycle, the day to claim is highlighted, and the
/// button hands out the day's prize: gold (which a rewarded advertisement can double), a random classic skin or
/// a random shiny skin, with 100 gold when no such skin is left. A claim advances the profile's calendar and
/// stamps the claim, so the next prize comes on the next local date. The result is whether the player claimed.
/// </summary>
/// <remarks>Usage: <see cref="PreloadSetup"/>, <c>LoadAsync</c>, <c>ExecuteWithResult</c>, unload.</remarks>
public class RewardCalendarPopup : SceneBehaviourScreen<RewardCalendarPopupBehaviour, bool>
{
    public const string TAG = "REWAD CALENDAR";

    /// <summary>Gold given instead of a skin when none is left to draw.</summary>
    public const int NO_SKIN_LEFT_GOLD = 100;

    [NonSerialized] public bool canClaim;
    /// <summary>The profile's calendar index when the popup was set up: the prizes claimed so far.</summary>
    [NonSerialized] public int rewardIndex;
    [NonSerialized] public TaskCompletionSource<bool>? claimTask;

    public bool CanClaim => canClaim;

    /// <summary>The day of the cycle: the index modulo the number of prizes.</summary>
    public int RewardIndex
    {
        get
        {
            int count = Economy.Rewards.Count;
            if (count == 0) return 0;
            int day = rewardIndex % count;
            return day < 0 ? day + count : day;
        }
    }

    public RewardCalendarPopupBehaviour? View => screenBehaviour;

    public void PreloadSetup(bool canClaim, int rewardIndex)
    {
        this.canClaim = canClaim;
        this.rewardIndex = rewardIndex;
    }

    protected override Task PostLoad()
    {
        screenBehaviour!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        TaskCompletionSource<bool> claim;
        RewardCalendarValue value;
        BackButton.Block();
        try
        {
            claim = claimTask = new TaskCompletionSource<bool>();
            value = ComputeReward();
            screenBehaviour?.Show();
        }
        finally { BackButton.Unblock(); }
        bool claimed = await claim.Task;
        if (claimed)
        {
            screenBehaviour?.RaiseClaimed();
            await Claim(value);
        }
        screenBehaviour?.Hide();
        screenBehaviour?.RaiseClosed();
        return claimed;
    }

    /// <summary>Ends the popup: with <paramref name="claim"/>, the day's prize is handed out first. The first call counts.</summary>
    public void OnClose(bool claim) => claimTask?.TrySetResult(claim);

    // Taken down while it waits: it closes without claiming.
    protected override Task CancelTask()
    {
        OnClose(false);
        return Task.CompletedTask;
    }

    /// <summary>The prize of the day of the cycle; nothing on an empty calendar.</summary>
    public RewardCalendarValue ComputeReward()
    {
        var rewards = Economy.Rewards;
        return rewards.Count == 0 ? RewardCalendarValue.NoReward : rewards[RewardIndex];
    }

    /// <summary>Hands out the prize: a skin with its popup, or gold with its popup and its double offer.</summary>
    public async Task Claim(RewardCalendarValue value)
    {
        Vosklogger.Info(TAG, "CLAIM : " + value);
        var profile = ProfileService.Profile ?? throw new InvalidOperationException("the reward calendar claims without a loaded profile");
        int gold = (int)value;
        if (value is RewardCalendarValue.Pomlet or RewardCalendarValue.Shiny)
        {
            screenBehaviour?.Hide();
            bool shiny = value == RewardCalendarValue.Shiny;
            var skin = RandomSkinPicker.PickRandomSkin(new RandomSkinOptions { noDuplicates = true, noShiny = !shiny, forceShiny = shiny });
            if (skin.skin is { } drawn)
            {
                profile.UnlockSkin(drawn, skin.shiny);
                profile.RewardClaimed();
                ProfileService.Save();
                await ExecuteSkinReward(drawn);
                return;
            }
            Vosklogger.Info(TAG, "No skin left to draw for " + value + "; " + NO_SKIN_LEFT_GOLD + " gold instead");
            gold = NO_SKIN_LEFT_GOLD;
        }
        profile.EarnGold(gold, false);
        profile.RewardClaimed();
        ProfileService.Save();
        await ExecuteGoldReward(gold);
        profile.TriggerGoldRefresh();
    }

    /// <summary>The skin popup with its close button only; it stays loaded afterwards.</summary>
    public async Task ExecuteSkinReward(PomletSkin skin)
    {
        var popup = Screens.Get<SkinRewardPopup>();
        popup.buttons = SkinRewardButtons.quit;
        popup.skin = skin;
        await popup.LoadAsync();
        await popup.ExecuteWithResult();
    }

    /// <summary>The gold popup; asked to double, the advertisement, and when watched the gold once more and the doubled popup.</summary>
    public async Task ExecuteGoldReward(int value)
    {
        var popup = Screens.Get<GoldReward>();
        var ad = Economy.DoubleRewardCalendarAd;
        popup.PreloadSetup(value, isGatcha: false, canDouble: ad is not null && ad.IsAvailable, enableOk: true, hideDelay: 0f);
        await popup.LoadAsync();
        if (await popup.ExecuteWithResult() && ad is not null && await WatchAd(ad))
        {
            ProfileService.Profile!.EarnGold(value, false);
            ProfileService.Save();
            await popup.UnloadAsync();
            popup.PreloadSetup(value * 2, isGatcha: false, canDouble: false, enableOk: true, hideDelay: 0f);
            await popup.LoadAsync();
            await popup.ExecuteWithResult();
        }
        popup.Unload();
    }

    private static async Task<bool> WatchAd(RewardedAd ad)
    {
        var flow = Screens.Get<PopupFlow>();
        await flow.LoadAsync();
        return await flow.RewardedAdFlow(ad);
    }

    /// <summary>Debug harness, never called by the game: the popup with its current set-up, its result to the log.</summary>
    public async Task Test()
    {
        await Services.InitAsync<AdsService>();
        await Services.InitAsync<ProfileService>();
        await LoadAsync();
        Log.Info((await ExecuteWithResult()).ToString());
    }
}
