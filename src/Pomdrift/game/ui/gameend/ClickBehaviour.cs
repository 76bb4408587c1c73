using engine;
using pomdrift.economy;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.missions;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rewards.gold;
using voskador.core;
using voskador.modules.notifications;

namespace pomdrift.game.ui;

/// <summary>
/// What a press on a game-end button does, stored inside the button's asset. An action either closes the end screen
/// with a result, or pauses it, runs its own screens and resumes it, often with a forced choice of next buttons.
/// </summary>
public abstract class ClickBehaviour
{
    /// <summary>The action itself; the button starts it through <see cref="Click"/>.</summary>
    public virtual Task OnClick() => Task.CompletedTask;

    /// <summary>
    /// Runs the action as a press does. An action that fails half-way never leaves the end screen paused with no
    /// way on: the failure is logged and the screen comes back with a fresh choice, or closes to the menu.
    /// </summary>
    public async Task Click()
    {
        try
        {
            await OnClick();
        }
        catch (Exception e)
        {
            Vosklogger.Error(GameEndScreen.LOG, $"The action {GetType().Name} failed: {e}");
            await EndScreen.RecoverFromFailedAction();
        }
    }

    /// <summary>The end screen the actions act on: the registry's one.</summary>
    protected static GameEndScreen EndScreen => Screens.Get<GameEndScreen>();

    protected static Profile LoadedProfile =>
        ProfileService.Profile ?? throw new InvalidOperationException("the profile is not loaded");

    /// <summary>The resumed screen chooses once from a copy of these, so the asset's own list stays as authored.</summary>
    protected static void ForceNextButtons(List<GameEndButton>? next) => EndScreen.forceButtons = next is null ? new() : next.Copy();
}

/// <summary>Leaves for the capsule machine, a paid draw.</summary>
public class GoToGatcha : ClickBehaviour
{
    public override Task OnClick()
    {
        EndScreen.Close(GameEndScreen.Result.Gatcha);
        return Task.CompletedTask;
    }
}

/// <summary>The base of the three mission actions: pause, the missions service's own flow, the next buttons, resume.</summary>
public abstract class MissionAction : ClickBehaviour
{
    public List<GameEndButton> nextButtons = new();

    protected abstract Task Run(Missions missions);

    public override async Task OnClick()
    {
        var end = EndScreen;
        await end.PauseAsync();
        await Run(Services.Get<Missions>());
        ForceNextButtons(nextButtons);
        await end.ResumeAsync();
    }
}

/// <summary>Claims the complete mission's gold (with its doubling offer).</summary>
public class ClaimMissionReward : MissionAction
{
    protected override Task Run(Missions missions) => missions.ClaimMission();
}

/// <summary>Replaces the mission in progress by another, for an advertisement.</summary>
public class SkipMission : MissionAction
{
    protected override Task Run(Missions missions) => missions.SkipMission();
}

/// <summary>Draws the next mission before its wait is over, for an advertisement.</summary>
public class NewMission : MissionAction
{
    protected override Task Run(Missions missions) => missions.ForceRenewMission();
}

/// <summary>
/// The lucky wheel from the end screen: one spin, its prize handed out and shown, then either the capsule machine
/// (a free draw) or the end screen again. The first-run spin always lands on the 20-gold slot and moves the first
/// run on to its capsule.
/// </summary>
public class SpinWheel : ClickBehaviour
{
    /// <summary>The wheel's slot that the first-run spin lands on: 20 gold.</summary>
    public const int FTUE_SLOT = 6;

    public bool FTUESpin;
    public List<GameEndButton> nextButtons = new();

    public override async Task OnClick()
    {
        var end = EndScreen;
        await end.PauseAsync();
        var wheel = Screens.Get<LuckySpin>();
        await wheel.LoadAsync();
        if (FTUESpin) wheel.ForceValue(FTUE_SLOT);
        // Stamped and saved with the spin: quitting before the prize is handed out gives no second spin.
        var slot = await wheel.SpinAndStamp() ?? throw new InvalidOperationException("the lucky wheel gave no slot");
        var profile = LoadedProfile;

        var popup = Screens.Get<GoldReward>();
        if (slot.gatcha)
        {
            popup.PreloadSetup(0, true, false, true, 0.2f);
        }
        else
        {
            profile.EarnGold(slot.value, false);
            if (FTUESpin) profile.FTUEStage = FTUEStep.FirstGatchaAvailable;
            ProfileService.Save();
            popup.PreloadSetup(slot.value, false, false, true, 0f);
        }
        await popup.LoadAsync();
        await popup.ExecuteWithResult();
        popup.Unload();

        await Services.Get<Notifications>().AskForPermission();
        profile.TriggerGoldRefresh();
        if (slot.gatcha) end.Close(GameEndScreen.Result.FreeGatcha);
        ForceNextButtons(nextButtons);
        await end.ResumeAsync();
    }
}

/// <summary>For an advertisement, a game of lucky cards (they hand out their own gold); then the end screen again.</summary>
public class OpenLuckyCards : ClickBehaviour
{
    public override async Task OnClick()
    {
        var end = EndScreen;
        await end.PauseAsync();
        var ad = Economy.LuckyCardsEndGameAd;
        bool watched = ad is not null && await Screens.Get<PopupFlow>().RewardedAdFlow(ad);
        if (watched)
        {
            var cards = Screens.Get<LuckyCards>();
            await cards.LoadAsync();
            await cards.ExecuteWithResult();
            await cards.UnloadAsync();
        }
        await end.ResumeAsync();
    }
}
