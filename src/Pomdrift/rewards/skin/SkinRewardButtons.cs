namespace pomdrift.rewards.skin;

/// <summary>The buttons the skin reward popup shows; the caller combines them.</summary>
[Flags]
public enum SkinRewardButtons
{
    /// <summary>Play with the skin.</summary>
    play = 1,
    /// <summary>Open the gallery.</summary>
    gallery = 2,
    /// <summary>Try again against a rewarded advertisement that the caller shows.</summary>
    tryAgainIncentived = 4,
    /// <summary>Try again for free; both try-again buttons close with <see cref="SkinRewardCloseAction.Retry"/>.</summary>
    tryAgainFree = 8,
    /// <summary>Close.</summary>
    quit = 16,
    /// <summary>Back, which also lets the device back key close the popup.</summary>
    back = 32,
}

/// <summary>How the player left the skin reward popup.</summary>
public enum SkinRewardCloseAction
{
    Quit = 0,
    Back = 1,
    Retry = 2,
    Play = 3,
    OpenGallery = 4,
}
