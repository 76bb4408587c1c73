using System.Numerics;
using engine;
using engine.ui;
using pomdrift.menu.commons;
using pomdrift.skins.profile;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.rewards.skin;

/// <summary>
/// The skin reward popup's view: the backdrop of the case (a skin the player had, a new one, a new shiny whose
/// rainbow plays first), the creature preview with its entrance and the finger zone that turns it, the skin's
/// label, the title and the buttons the caller asked for. The first button pressed locks them all.
/// </summary>
public class SkinRewardPopupBehaviour : ModelBehaviour<SkinRewardPopup>
{
    public const string IS_IN = "isIN";
    public const string CLOSE = "Close";
    public const string RAINBOW = "Rainbow";
    public static readonly int IS_IN_ID = Animator.StringToHash(IS_IN);
    public static readonly int CLOSE_ID = Animator.StringToHash(CLOSE);
    public static readonly int RAINBOW_ID = Animator.StringToHash(RAINBOW);

    /// <summary>Seconds between the rainbow's first and second backdrop of a new shiny.</summary>
    public const float RAINBOW_TIME = 1.65f;
    /// <summary>Seconds the lock effect plays before a retry closes the popup.</summary>
    public const float RETRY_DELAY = 1f;
    /// <summary>Seconds of the exit once a button was pressed.</summary>
    public const float HIDE_TIME = 0.25f;

    public SceneObject? worldClassic;
    public SceneObject? worldNew;
    /// <summary>Its first and second children are shown one after the other.</summary>
    public SceneObject? worldShiny;
    public SceneObject? characterGO;
    public CharacterRewardRotateAnimation? rotateAnimation;
    public SceneObject? input;
    public SkinNameUI? nameUI;
    public Animator? uiAnimator;
    public Animator? rainbowAnimator;
    public Button? quitButton, backButton, playButton, galleryButton, tryAgainButton, tryAgainFreeButton;
    /// <summary>The title above the creature, and its ribbon.</summary>
    public Text? title;
    public Image? titleRibbon;
    public Color classicColor = new(0.55f, 0.42f, 0.95f);
    public Color newColor = new(0.93f, 0.32f, 0.52f);
    public Sound? revealSound, newSound, rainbowSound, shinySound;

    [NonSerialized] public PomletMenuCharacter characterModel = new();
    [NonSerialized] private bool locked;
    [NonSerialized] private Task? hideTask;
    [NonSerialized] private CanvasGroup? group;

    /// <summary>True once a button was pressed: the others, and the back key, do nothing more.</summary>
    public bool ButtonsLocked => locked;

    /// <summary>The exit that a pressed button started; none before.</summary>
    public Task? HideTask => hideTask;

    public IEnumerable<Button> AllButtons
    {
        get
        {
            foreach (var b in new[] { backButton, quitButton, playButton, tryAgainButton, tryAgainFreeButton, galleryButton })
                if (b is not null) yield return b;
        }
    }

    protected override void OnCreate()
    {
        playButton?.OnClick.AddListener(Play);
        galleryButton?.OnClick.AddListener(OpenGallery);
        tryAgainButton?.OnClick.AddListener(Retry);
        tryAgainFreeButton?.OnClick.AddListener(Retry);
        backButton?.OnClick.AddListener(Back);
        quitButton?.OnClick.AddListener(Quit);
        foreach (var b in AllButtons) b.OnClick.AddListener(LockButtons);
        group = GetComponent<CanvasGroup>();
    }

    protected override void OnModelSet() => Object.SetActive(false);

    public void Setup()
    {
        var popup = model!;
        var skin = popup.skin;
        worldClassic?.SetActive(false);
        worldNew?.SetActive(false);
        if (worldShiny is not null)
        {
            worldShiny.SetActive(false);
            for (int i = 0; i < Math.Min(2, worldShiny.Transform.ChildCount); i++) worldShiny.Transform.GetChild(i).Object.SetActive(false);
        }
        characterModel.ChangeSkin(skin, false);
        characterGO?.SetModel(characterModel, true);
        rainbowAnimator?.ResetTrigger(CLOSE_ID);
        rainbowAnimator?.ResetTrigger(RAINBOW_ID);
        uiAnimator?.SetBool(IS_IN_ID, false);
        rotateAnimation?.Reset();
        input?.SetActive(false);
        var buttons = popup.buttons;
        backButton?.Object.SetActive((buttons & SkinRewardButtons.back) != 0);
        quitButton?.Object.SetActive((buttons & SkinRewardButtons.quit) != 0);
        playButton?.Object.SetActive((buttons & SkinRewardButtons.play) != 0);
        tryAgainButton?.Object.SetActive((buttons & SkinRewardButtons.tryAgainIncentived) != 0);
        tryAgainFreeButton?.Object.SetActive((buttons & SkinRewardButtons.tryAgainFree) != 0);
        galleryButton?.Object.SetActive((buttons & SkinRewardButtons.gallery) != 0);
        UnlockButtons();
        SkinRewardScene.Arrange(this);
        nameUI?.SetModel(skin);
        Title(skin.IsNew(), skin.IsShiny());
        hideTask = null;
        if (group is not null) group.Alpha = 1f;
    }

    private void Title(bool isNew, bool shiny)
    {
        if (title is not null)
        {
            var key = !isNew ? SkinRewardScene.OWNED : shiny ? SkinRewardScene.NEW_SHINY : SkinRewardScene.NEW_POMLET;
            var localize = title.GetComponent<LocalizeText>();
            if (localize is not null) localize.key = key;
            title.Value = Localization.Translation[key];
        }
        if (titleRibbon is not null)
        {
            titleRibbon.Color = isNew ? newColor : classicColor;
            // A new shiny's ribbon runs through the rainbow.
            titleRibbon.Effect = isNew && shiny ? UiEffect.HueCycle : UiEffect.None;
        }
    }

    /// <summary>The entrance, in game time: the backdrop (after the rainbow for a new shiny), then the creature and the labels.</summary>
    public async Task Show()
    {
        var popup = model!;
        var skin = popup.skin;
        bool isNew = skin.IsNew(), shiny = skin.IsShiny();
        var token = DestroyToken;
        BackButton.Block();
        bool unblocked = false;
        try
        {
            Object.SetActive(true);
            await Wait.NextFrame(token);
            rainbowAnimator?.SetTrigger(CLOSE_ID);
            await Wait.NextFrame(token);
            if (shiny && isNew)
            {
                rainbowAnimator?.ResetTrigger(CLOSE_ID);
                rainbowAnimator?.SetTrigger(RAINBOW_ID);
                rainbowSound?.Play();
            }
            await Wait.Seconds(0.1f, token);
            if (!isNew) worldClassic?.SetActive(true);
            if (isNew && !shiny) worldNew?.SetActive(true);
            if (shiny && isNew && worldShiny is not null)
            {
                worldShiny.SetActive(true);
                worldShiny.Transform.GetChild(0).Object.SetActive(true);
                await Wait.Seconds(RAINBOW_TIME, token);
                if (worldShiny.Transform.ChildCount > 1) worldShiny.Transform.GetChild(1).Object.SetActive(true);
                rainbowAnimator?.SetTrigger(CLOSE_ID);
                shinySound?.Play();
            }
            else (isNew ? newSound : revealSound)?.Play();
            uiAnimator?.SetBool(IS_IN_ID, true);
            rotateAnimation?.Trigger();
            await Wait.Seconds(0.4f, token);
            input?.SetActive(true);
            BackButton.Unblock();
            unblocked = true;
        }
        finally
        {
            // Whatever cut the entrance short, the back key is not left blocked.
            if (!unblocked) BackButton.Unblock();
        }
    }

    public void Back() => Close(SkinRewardCloseAction.Back);
    public void Quit() => Close(SkinRewardCloseAction.Quit);
    public void Play() => Close(SkinRewardCloseAction.Play);
    public void OpenGallery() => Close(SkinRewardCloseAction.OpenGallery);

    /// <summary>The player gives the skin back for another try: the creature greys out, and the popup closes a second later.</summary>
    public void Retry()
    {
        if (hideTask is not null) return;
        LockButtons();
        characterModel.LockEffect();
        hideTask = RetryLater();
    }

    private async Task RetryLater()
    {
        await Wait.Seconds(RETRY_DELAY, DestroyToken);
        await HideRoutine();
        model?.Closed(SkinRewardCloseAction.Retry);
    }

    private void Close(SkinRewardCloseAction action)
    {
        if (hideTask is not null) return;
        LockButtons();
        hideTask = HideRoutine();
        model?.Closed(action);
    }

    /// <summary>Plays the exit: the labels and buttons leave and the popup fades.</summary>
    public void Hide() => hideTask ??= HideRoutine();

    private async Task HideRoutine()
    {
        uiAnimator?.SetBool(IS_IN_ID, false);
        input?.SetActive(false);
        if (group is not null) await group.TweenAlpha(0f, HIDE_TIME).SetLink(this).AsTask().SuppressCancellation();
        if (IsAlive) Object.SetActive(false);
    }

    public void LockButtons()
    {
        locked = true;
        foreach (var b in AllButtons) b.Interactable = false;
    }

    public void UnlockButtons()
    {
        locked = false;
        foreach (var b in AllButtons) b.Interactable = true;
    }
}
