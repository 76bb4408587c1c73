namespace pomdrift;

/// <summary>
/// The draw order of every canvas of the game, bottom to top, in one table: a canvas with a higher order is drawn
/// over one with a lower order and takes the pointer first. Canvases of the same order are drawn in the order they
/// were created, the later one on top; every such tie below is written as one entry naming the other, so that it
/// is seen and chosen, not fallen into. The framework's debug overlay (its console at 30000, the frame monitor just above) lies
/// over all of these.
/// </summary>
public static class CanvasOrder
{
    // The world's layers, under every screen.

    /// <summary>The run's input zone, over which the creature's frost lies; below every screen of the run.</summary>
    public const int CreatureOverlay = 5;

    /// <summary>The zone behind the menus where a tap makes the creature hop, under the menu's buttons.</summary>
    public const int MenuZone = 10;

    /// <summary>The level tester's controls, a development scene of its own.</summary>
    public const int LevelTester = 50;

    // Full screens.

    public const int MainMenu = 100;

    /// <summary>The splash. Tie with <see cref="MainMenu"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Splash = MainMenu;

    /// <summary>The intro of a first start. Tie with <see cref="MainMenu"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Intro = MainMenu;

    /// <summary>The store-picture tool, a program of its own. Tie with <see cref="MainMenu"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Visualizer = MainMenu;

    /// <summary>The skin gallery, over the menu it opens from.</summary>
    public const int Gallery = 200;

    /// <summary>The capsule machine's interface. Tie with <see cref="Gallery"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Gatcha = Gallery;

    // The run's layers.

    /// <summary>The water that rises over the end of a run, under the score.</summary>
    public const int Water = 250;

    /// <summary>The flames of a score step, under the score's digits.</summary>
    public const int ScoreFlames = 265;

    public const int Score = 270;

    /// <summary>The steering hint at the start of a run.</summary>
    public const int SteeringHint = 300;

    /// <summary>
    /// The gold counter of the menus and the machine. Tie with <see cref="SteeringHint"/>, decided by creation: where both stand, the one created later is drawn on top.
    /// </summary>
    public const int GoldCounter = SteeringHint;

    /// <summary>The mission of the moment over the start of a run. Tie with <see cref="SteeringHint"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Mission = SteeringHint;

    /// <summary>The day's challenge during its run.</summary>
    public const int ChallengeOverlay = 310;

    /// <summary>The day's challenge offered before a run.</summary>
    public const int ChallengeOffer = 320;

    /// <summary>The day's challenge's result after its run.</summary>
    public const int ChallengeResult = 330;

    public const int Pause = 350;

    /// <summary>The countdown after the pause, over the pause panel it closes.</summary>
    public const int Countdown = 360;

    // Menus and popups over the screens.

    public const int Settings = 400;

    public const int GameEnd = 450;

    public const int RewardCalendar = 500;

    /// <summary>The revive offer. Tie with <see cref="RewardCalendar"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int Revive = RewardCalendar;

    /// <summary>The lucky wheel, over the game-end screen that offers it.</summary>
    public const int LuckySpin = 550;

    /// <summary>The lucky cards. Tie with <see cref="LuckySpin"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int LuckyCards = LuckySpin;

    /// <summary>The gold popup, over the wheel, the cards, the calendar and the missions that give gold.</summary>
    public const int GoldReward = 600;

    /// <summary>
    /// The skin popup. Tie with <see cref="GoldReward"/>, decided by creation: where both stand, the one created later is drawn on top.
    /// </summary>
    public const int SkinReward = GoldReward;

    /// <summary>The new-best banner over the run. Tie with <see cref="GoldReward"/>, decided by creation: where both stand, the one created later is drawn on top.</summary>
    public const int BestScore = GoldReward;

    /// <summary>The rainbow day's popup.</summary>
    public const int RainbowDay = 900;

    /// <summary>
    /// The popup flow's overlay (loading, errors, the consent and the advertisement questions). Tie with
    /// <see cref="RainbowDay"/>, decided by creation: where both stand, the one created later is drawn on top.
    /// </summary>
    public const int PopupFlow = RainbowDay;

    public const int RateMe = 950;

    /// <summary>The notice that progress could not be opened or is not being saved, over whatever screen is up.</summary>
    public const int SaveNotice = 990;

    /// <summary>The loading transition's fade, above every screen and popup.</summary>
    public const int Transition = 5000;
}
