/*
 * Tests the skin reward popup without a window: its buttons and their answers, the retry, the
 * three backdrops, and who turns the creature. Each test builds a SkinRewardKit, puts the skin
 * into the wanted state with Give, and calls Open, which returns the open task of the popup's
 * answer. Time is then moved in small amounts, because many checks hold only between two moments
 * of the entrance or the exit. Give has to come before Open, since the popup reads from the
 * profile whether the skin is new or shiny.
 */
using System.Numerics;
using engine;
using pomdrift.menu.commons;
using pomdrift.menu.goldcounter;
using pomdrift.pomlet.character;
using pomdrift.rewards.skin;
using pomdrift.shaders;
using voskador.core;
using static pomdrift.rewards.skin.SkinRewardButtons;

namespace pomdrift.tests.skinreward;

public class SkinRewardPopupTests
{
    private const string Skin = "skin.orbit";

    /// <summary>Runs the entrance to its end: the labels and buttons are in and the back key is free again.</summary>
    private static void Entered(SkinRewardKit k) => k.Seconds(1.2f);

    /// <summary>
    /// The names are written in ordinal order because the test sorts what it finds before
    /// comparing. The position of the buttons on the screen is not checked.
    /// </summary>
    public static TheoryData<SkinRewardButtons, string[]> Flags => new()
    {
        { quit, new[] { "Ok" } },
        { play | back, new[] { "Back", "Play" } },
        { play | SkinRewardButtons.gallery | back, new[] { "Back", "Gallery", "Play" } },
        { play | SkinRewardButtons.gallery | back | tryAgainIncentived, new[] { "Back", "Gallery", "Play", "Try Again" } },
        { play | SkinRewardButtons.gallery | back | tryAgainFree, new[] { "Back", "Gallery", "Play", "Try Again Free" } },
    };

    /// <summary>
    /// Only the first row lacks the back flag, and there the press must leave the popup open. In
    /// the others it closes the popup with Back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public void The_popup_shows_the_buttons_its_caller_asks_for_and_the_back_key_works_only_with_back(SkinRewardButtons buttons, string[] shown)
    {
        using var k = new SkinRewardKit();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew: true, shiny: false);
        var run = k.Open(skin, buttons);
        Entered(k);
        Assert.Equal(shown, k.D.VisibleButtons().Select(b => b.Name).OrderBy(n => n, StringComparer.Ordinal));
        k.PressBack();
        k.Seconds(0.1f);
        // Tests the single back bit within the combined flags.
        Assert.Equal((buttons & back) != 0, run.IsCompleted);
        if ((buttons & back) != 0) Assert.Equal(SkinRewardCloseAction.Back, run.Result);
        Assert.Empty(k.Errors);
    }

    /// <summary>
    /// All five buttons are shown at once in each case, so a press could reach the wrong action or
    /// a second one.
    /// </summary>
    [Theory]
    [InlineData("Ok", SkinRewardCloseAction.Quit)]
    [InlineData("Back", SkinRewardCloseAction.Back)]
    [InlineData("Play", SkinRewardCloseAction.Play)]
    [InlineData("Gallery", SkinRewardCloseAction.OpenGallery)]
    [InlineData("Try Again Free", SkinRewardCloseAction.Retry)]
    public void Each_button_closes_with_its_action_and_locks_the_others(string button, SkinRewardCloseAction action)
    {
        using var k = new SkinRewardKit();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew: false, shiny: false);
        var popup = k.Popup;
        var closed = new List<SkinRewardCloseAction>();
        // Subscribed before the popup opens, so that no closing can be missed.
        popup.OnClosed += closed.Add;
        var run = k.Open(skin, quit | play | SkinRewardButtons.gallery | back | tryAgainFree);
        Entered(k);
        k.D.Click(button);
        // The buttons lock with the press itself, while the popup is still closing, so a second
        // press cannot give another answer.
        Assert.All(popup.View!.AllButtons, b => Assert.False(b.Interactable));
        Assert.Equal(action, k.D.Run(run, 200));
        // A list and not a flag, so that an event raised twice would fail the test.
        Assert.Equal(new[] { action }, closed);
        k.D.Run(popup.UnloadAsync());
        // BackButton is shared by the screens, so the popup has to take back both its action and
        // its blocks.
        Assert.Equal(0, BackButton.Instance.Count);
        Assert.Equal(0u, BackButton.Instance.BlockCount);
    }

    /// <summary>
    /// The times add up from the press: 0.45 s for the half-grey creature, 0.92 s still whole, 1.1
    /// s fading, then HIDE_TIME more for the fade to end.
    /// </summary>
    [Fact]
    public void A_retry_greys_the_creature_out_returns_after_a_second_and_the_back_key_meanwhile_changes_nothing()
    {
        using var k = new SkinRewardKit();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew: true, shiny: false);
        var run = k.Open(skin, play | back | tryAgainIncentived);
        Entered(k);
        var character = k.Popup.View!.characterModel;
        // 0 is full colour and 1 is fully grey.
        Assert.Equal(0f, character.Material!.GetFloat(PomletShaders.GREY));
        k.D.Click("Try Again");
        // Back is among this popup's buttons and would close it at other times; here the result
        // must still be Retry.
        k.PressBack();
        k.Seconds(0.45f);
        // A range, because the greying is under way and its exact value depends on the frame.
        Assert.InRange(character.Material.GetFloat(PomletShaders.GREY), 0.4f, 0.99f);
        Assert.Equal(pomdrift.character.PomletCharacter.PomletFace.Sleep, character.Face);
        // The popup starts going a second after the press: still whole at 0.92 s, fading by 1.1 s, gone after its fade.
        var group = k.Popup.View!.GetComponent<engine.ui.CanvasGroup>()!;
        k.Seconds(0.47f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(run.IsCompleted);
        k.Seconds(0.18f);
        Assert.True(group.Alpha < 1f, "alpha " + group.Alpha);
        k.Seconds(pomdrift.rewards.skin.SkinRewardPopupBehaviour.HIDE_TIME);
        Assert.True(run.IsCompleted);
        Assert.Equal(SkinRewardCloseAction.Retry, run.Result);
        Assert.Equal(1f, character.Material.GetFloat(PomletShaders.GREY));
    }

    /// <summary>
    /// Shiny matters only for a new skin: one the player already had gets the classic backdrop
    /// either way.
    /// </summary>
    public static TheoryData<bool, bool, string, bool> Cases => new()
    {
        // new, shiny: the backdrop shown, and whether the store's review is asked for
        { false, false, "World Classic", false },
        { false, true, "World Classic", false },
        { true, false, "World New", false },
        { true, true, "World Shiny", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_backdrop_tells_a_skin_the_player_had_a_new_one_and_a_new_shiny_apart(bool isNew, bool shiny, string world, bool review)
    {
        using var k = new SkinRewardKit();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew, shiny);
        var run = k.Open(skin, quit);
        var view = k.Popup.View!;
        var worlds = new[] { view.worldClassic!, view.worldNew!, view.worldShiny! };
        // The review is prepared as soon as a new shiny is shown, but requested only after the
        // popup has closed, as the last check shows.
        Assert.Equal(review, k.D.Logged("Preparing review flow"));
        k.Seconds(0.2f);
        // Comparing the whole list also proves that the other two backdrops are off.
        Assert.Equal(new[] { world }, worlds.Where(w => w.ActiveSelf).Select(w => w.Name));
        if (isNew && shiny)
        {
            // The shiny backdrop has two stages as its first two children. The second comes on
            // when the rainbow gives way to the flash.
            var first = view.worldShiny!.Transform.GetChild(0).Object;
            var second = view.worldShiny.Transform.GetChild(1).Object;
            Assert.Equal("Rainbow", view.rainbowAnimator!.CurrentState.Name);
            Assert.True(first.ActiveSelf);
            Assert.False(second.ActiveSelf);
            // The creature waits, invisible, for the rainbow.
            Assert.Equal(Vector3.Zero, view.characterGO!.Transform.LocalScale);
            // With the 0.2 s above this is 1.7 s after opening, and the next step makes it 1.8 s,
            // so the second stage has to start between the two.
            k.Seconds(1.5f);
            Assert.False(second.ActiveSelf);
            k.Seconds(0.1f);
            Assert.True(second.ActiveSelf);
            Assert.Equal("Flash", view.rainbowAnimator.CurrentState.Name);
        }
        else Assert.Equal("Idle", view.rainbowAnimator!.CurrentState.Name);
        Entered(k);
        // In all four cases the creature ends at full size, also after waiting at zero for the
        // rainbow.
        Assert.Equal(Vector3.One, view.characterGO!.Transform.LocalScale);
        Assert.Equal(review, k.D.Logged("Preparing review flow"));
        Assert.False(k.D.Logged("Requesting review flow"));
        k.D.Click("Ok");
        k.D.Run(run);
        Assert.Equal(review, k.D.Logged("Requesting review flow"));
    }

    /// <summary>
    /// A touch during the entrance must end it cleanly: the spin stops, the creature stands at full
    /// size and the finger turns it from then on.
    /// </summary>
    [Fact]
    public void The_back_key_is_held_during_the_entrance_and_a_touch_on_the_creature_stops_its_spin_and_hands_it_to_the_finger()
    {
        using var k = new SkinRewardKit();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew: true, shiny: false);
        var run = k.Open(skin, play | back);
        var view = k.Popup.View!;
        var creature = view.characterGO!;
        var look = creature.GetComponent<PomletLookAround>()!;
        var rotate = creature.GetComponent<PomletManualRotate>()!;
        // Still inside the entrance, so the press must be swallowed although the popup has a back
        // button.
        k.Seconds(0.3f);
        k.PressBack();
        Assert.False(run.IsCompleted);
        // The zone shows 0.4 s into the entrance, which lasts longer: a touch then stops the spin where it is.
        k.D.RunUntil(() => view.input!.ActiveSelf, "the finger's zone");
        k.D.Step(2);
        Assert.True(view.rotateAnimation!.IsPlaying);
        // Read before the touch and compared below with no rotation at all, which proves that the
        // spin had already turned the creature.
        var turned = creature.Transform.Rotation;
        k.D.MovePointer(new Vector2(270f, 560f));
        // Down and up each get a frame of their own, so that the popup can see the touch.
        k.D.SetPointerDown(true);
        k.D.Step();
        k.D.SetPointerDown(false);
        k.D.Step();
        Assert.True(view.rotateAnimation.stopRotation);
        Assert.False(view.rotateAnimation.IsPlaying);
        // Turning by finger and looking around both move the creature, so only one of them is
        // enabled at a time.
        Assert.True(rotate.Enabled);
        Assert.False(look.Enabled);
        Assert.Equal(Vector3.One, creature.Transform.LocalScale);
        // Long enough for the untouched entrance to have ended. Its end must not switch the
        // looking around back on after a touch.
        k.Seconds(1.5f);
        Assert.False(look.Enabled);
        Assert.NotEqual(turned, Quaternion.Identity);
        k.PressBack();
        Assert.Equal(SkinRewardCloseAction.Back, k.D.Run(run, 60));
    }

    [Fact]
    public void Untouched_the_creature_spins_in_and_then_looks_around_and_the_gold_counter_hides_while_the_popup_shows()
    {
        using var k = new SkinRewardKit();
        // The counter has to be executing before the popup opens, or there would be nothing to
        // pause.
        var counter = Screens.Get<GoldCounter>();
        k.D.Run(counter.LoadAsync());
        counter.Execute();
        var skin = k.Skin(Skin);
        k.Give(skin, isNew: true, shiny: false);
        var run = k.Open(skin, quit);
        Assert.Equal(ScreenState.Paused, counter.State);
        var creature = k.Popup.View!.characterGO!;
        k.Seconds(1.4f);
        Assert.True(creature.GetComponent<PomletLookAround>()!.Enabled);
        Assert.False(creature.GetComponent<PomletManualRotate>()!.Enabled);
        k.D.Click("Ok");
        k.D.Run(run);
        // The counter comes back when the popup closes; the popup need not be unloaded first.
        Assert.Equal(ScreenState.Executing, counter.State);
        Assert.Empty(k.Errors);
    }
}
