/*
 * Checks the questions a skin or theme answers from the player's profile: owned, shiny, new,
 * complete. The answers come from the skin's record there, so the tests change records directly or
 * through UnlockSkin and then ask the skin or theme. LookHost supplies a profile and a catalogue;
 * the last test uses a plain host in which no profile is loaded.
 */
using engine;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.skins.profile;
using pomdrift.tests.character;

namespace pomdrift.tests.skins;

public class SkinProfileQueryTests
{
    /// <summary>
    /// The last two columns are the expected answers: the special power needs a skin both owned and
    /// shiny, so shiny alone gives false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, false, false, false)]
    public void A_skin_answers_from_its_record(bool owned, bool shiny, bool isNew, bool ownedAnswer, bool power)
    {
        using var t = new LookHost();
        var skin = t.Catalogue.Skins[3];
        var record = t.Profile[skin]!;
        (record.IsOwned, record.IsShiny, record.IsNew) = (owned, shiny, isNew);
        Assert.Equal(ownedAnswer, skin.IsOwned());
        Assert.Equal(shiny, skin.IsShiny());
        Assert.Equal(isNew, skin.IsNew());
        Assert.Equal(power, skin.HasSpecialPower());
        skin.SetOld();
        Assert.False(skin.IsNew());
        Assert.Equal(owned, record.IsOwned);
    }

    [Fact]
    public void Asking_about_an_unknown_skin_gives_it_a_blank_record()
    {
        using var t = new LookHost();
        var stranger = DataAsset.Create<PomletSkin>("Stranger");
        int before = t.Profile.Skins.Count();
        // The question itself changes the profile: a skin without a record gets one appended, with
        // all three flags false.
        Assert.False(stranger.HasSpecialPower());
        Assert.Equal(before + 1, t.Profile.Skins.Count());
        var record = t.Profile.Skins.Last();
        Assert.Same(stranger, record.Skin);
        Assert.Equal((false, false, false), (record.IsOwned, record.IsShiny, record.IsNew));
        // Callable on null because IsOwned is an extension method; it answers false.
        Assert.False(((PomletSkin?)null).IsOwned());
    }

    [Fact]
    public void Themes_count_what_is_owned_and_new()
    {
        using var t = new LookHost();
        var empty = DataAsset.Create<Theme>("Empty");
        // With no skins, none is missing, so an empty theme counts as complete.
        Assert.True(empty.IsComplete());
        Assert.False(empty.HasNewSkins());
        Assert.Equal(0, empty.OwnedSkinsCount());

        var theme = t.Catalogue.Themes[1];
        // Clears ownership first, so the counts below don't depend on what the profile starts
        // with.
        foreach (var s in theme.skins) t.Own(s, owned: false, shiny: false);
        Assert.Equal(0, theme.OwnedSkinsCount());
        // Skins 0 and 2 become owned and skin 1 does not, which gives a count of 2 and an
        // incomplete theme.
        t.Profile.UnlockSkin(theme.skins[0], isShiny: false);
        t.Profile.UnlockSkin(theme.skins[2], isShiny: true);
        Assert.Equal(2, theme.OwnedSkinsCount());
        Assert.True(theme.HasNewSkins());
        Assert.False(theme.IsComplete());
        // SetOld comes after the unlock, so that no new mark is left when the theme is asked.
        foreach (var s in theme.skins) { t.Profile.UnlockSkin(s, false); s.SetOld(); }
        Assert.True(theme.IsComplete());
        Assert.False(theme.HasNewSkins());
    }

    [Fact]
    public void Before_the_profile_is_loaded_every_answer_is_no()
    {
        using var h = new pomdrift.tests.profile.GameTestHost();
        var skin = voskador.core.Services.Get<SkinsService>().Skins[0];
        Assert.Null(ProfileService.Profile);
        Assert.False(skin.IsOwned() || skin.IsShiny() || skin.IsNew() || skin.HasSpecialPower());
        Assert.False(skin.Theme!.HasNewSkins());
        // Passes simply by not throwing while there is no profile to write to.
        skin.SetOld();
    }
}
