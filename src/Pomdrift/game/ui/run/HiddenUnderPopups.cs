using engine;
using engine.ui;
using pomdrift.game.revive;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// Hides a canvas of the run's interface (the score, the mission, the steering hint, the challenge's overlay)
/// while a popup stands over the run: the pause panel, the revive offer, the new best score, the challenge's
/// offer and result, and the rewards, wheel and cards. Every popup treats the run beneath it the same way, so
/// none of the run's labels shows through or around a popup.
/// </summary>
public sealed class HiddenUnderPopups : Component
{
    private CanvasGroup? group;
    private ScreenModel[]? popups;

    protected override void OnCreate()
    {
        group = Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
    }

    private static ScreenModel[] Popups() => new ScreenModel[]
    {
        Screens.Get<PauseScreen>(), Screens.Get<ReviveScreen>(), Screens.Get<BestScorePopup>(), Screens.Get<ChallengePregameScreen>(),
        Screens.Get<ChallengeEndGameScreen>(), Screens.Get<GoldReward>(), Screens.Get<SkinRewardPopup>(), Screens.Get<LuckySpin>(),
        Screens.Get<LuckyCards>(),
    };

    protected override void OnLateUpdate()
    {
        if (group is null) return;
        popups ??= Popups();
        bool hidden = false;
        for (int i = 0; i < popups.Length && !hidden; i++) hidden = popups[i].State is ScreenState.Executing or ScreenState.Paused;
        group.Alpha = hidden ? 0f : 1f;
        group.BlocksRaycasts = !hidden;
        group.Interactable = !hidden;
    }
}
