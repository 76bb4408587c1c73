using engine;
using pomdrift.economy;
using pomdrift.gallery;
using pomdrift.gatcha;
using pomdrift.profile;
using pomdrift.rewards.skin;
using pomdrift.skins;
using voskador.core;
using static pomdrift.gatcha.Gatcha;

namespace pomdrift.tests.gatcha;

/// <summary>The draw, its payment, its retries and its exits, played through the machine's buttons and the reward popup.</summary>
public class GatchaDrawTests
{
    private const string Mint = "skin.mint";
    private const string Sky = "skin.sky";
    private const string Starlight = "skin.starlight";

    public enum Before { NotOwned, Owned, Shiny }

    private static void Give(Profile profile, PomletSkin skin, Before state)
    {
        var record = profile[skin]!;
        record.IsOwned = state != Before.NotOwned;
        record.IsShiny = state == Before.Shiny;
        record.IsNew = false;
    }

    private static (bool owned, bool shiny, bool isNew) Record(Profile profile, PomletSkin skin)
    {
        var r = profile[skin]!;
        return (r.IsOwned, r.IsShiny, r.IsNew);
    }

    [Theory]
    // The skin as the player had it, the draw, what a retry must undo.
    [InlineData(Before.NotOwned, false, RetryProcedure.removeSkin)]
    [InlineData(Before.Owned, false, RetryProcedure.none)]
    [InlineData(Before.Shiny, false, RetryProcedure.none)]
    [InlineData(Before.Owned, true, RetryProcedure.removeShinyness)]
    [InlineData(Before.Shiny, true, RetryProcedure.none)]
    // A shiny of a skin not owned at all is taken back whole.
    [InlineData(Before.NotOwned, true, RetryProcedure.removeSkin)]
    public void A_retry_undoes_the_draw_before_it_and_never_gives_its_skin_again(Before before, bool shiny, RetryProcedure procedure)
    {
        using var k = new GatchaKit(gold: 300);
        var mint = GatchaKit.Skin(Mint);
        // The free-retry power: a shiny skin that gives it.
        Give(k.Profile, GatchaKit.Skin(Starlight), Before.Shiny);
        Give(k.Profile, mint, before);
        var kept = Record(k.Profile, mint);
        GatchaKit.ScriptSkin(mint, shiny);
        k.Open();
        k.Draw();

        Assert.Same(mint, k.Machine.pickedSkin);
        Assert.Equal(procedure, k.Machine.retryProcedure);
        Assert.Equal(200, k.Profile.Gold);
        k.T.Click("RetryFree");
        k.T.RunUntil(() => k.Machine.isFree && !k.Machine.handleBlocked, "the retry's free draw");

        // The next draw takes the first skin back as the procedure says, and draws another.
        GatchaKit.Script(shiny ? 0f : 0.999f, 0);
        var popup = k.Draw();
        Assert.NotSame(mint, popup.skin);
        // Taking the skin back, or leaving a duplicate alone, gives the record as it was before the draw.
        var expected = procedure == RetryProcedure.removeShinyness ? (true, false, false) : kept;
        Assert.Equal(expected, Record(k.Profile, mint));
        // The retry was free, and it offers no second one.
        Assert.Equal(200, k.Profile.Gold);
        Assert.Equal(SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back, popup.buttons);
        Assert.Empty(k.T.Errors);
    }
}
