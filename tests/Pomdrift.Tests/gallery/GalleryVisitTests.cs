/*
 * Drives the gallery screen through whole visits, entered from the menu or by coming home from a
 * game with a skin requested, and checks what a visit leaves behind. A GalleryKit starts the game
 * and gives the tests the screen, its row of skins and its theme bar. Bar positions run from 0 to
 * 1 with the themes spread evenly, so the catalogue's four themes give thirds. A glide takes
 * frames, so tests wait for IsSnapping to end before reading where it stopped, while a jump is
 * checked after a single step.
 */
using pomdrift.gallery;
using pomdrift.game.screen;
using pomdrift.skins;
using pomdrift.skins.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;
using Xunit;

namespace pomdrift.tests.gallery;

/// <summary>A visit's seen marks and its one save, and the theme bar's positions, glides and jumps.</summary>
public class GalleryVisitTests
{
    [Fact]
    public void Every_skin_focused_during_a_visit_and_the_one_it_opened_on_is_seen_afterwards_with_one_save()
    {
        // Filled by the callback, which must have run before the constructor returns, as the skin
        // is passed to SetFocusedSkin below.
        PomletSkin drawn = null!;
        using var k = new GalleryKit(open: false, beforeOpen: () =>
        {
            // Just drawn at the capsule machine: new, and the gallery opens on it.
            drawn = GalleryKit.Skin("skin.zebra");
            GalleryKit.Profile.UnlockSkin(drawn, false);
        });
        foreach (var id in new[] { "skin.sky", "skin.checkers", "skin.rubber" }) GalleryKit.Profile.UnlockSkin(GalleryKit.Skin(id), false);
        k.T.Click("Play");
        k.T.WaitFor<GameScreen>();
        // The flag makes the way home end in the gallery with no click on the menu's Pomlets
        // button; which skin it opens on comes from SetFocusedSkin.
        k.Menu.openOnGallery = true;
        Screens.Get<Gallery>().SetFocusedSkin(drawn);
        k.T.PlayAndGoHome();
        k.Gallery = k.T.WaitFor<Gallery>();
        k.T.RunUntil(() => k.Items.scrollingEnabled, "the carousel");
        Assert.Same(drawn, k.Gallery.FocusedSkin);
        Assert.Same(drawn, k.Items.SelectedItem!.skin);
        Assert.Contains(drawn, k.Gallery.FocusedSkins);

        // The focus passes the sky (2) on its way to the checkers (4); the rubber (5) is never focused.
        k.Items.PositionTo(k.Item(2));
        k.Items.PositionTo(k.Item(4));
        k.T.Host.RunSeconds(0.5f);
        Assert.True(GalleryKit.Skin("skin.rubber").IsNew());
        // Counted after the focus has moved, so the one save allowed below is that of leaving; the
        // extra second before the check gives a surplus save time to show.
        int saves = k.Saves;
        k.T.Click("Back");
        k.T.RunUntil(() => k.T.FindButton("Play") is not null, "the menu");
        k.T.Host.RunSeconds(1f);
        Assert.Equal(saves + 1, k.Saves);
        Assert.False(drawn.IsNew());
        Assert.False(GalleryKit.Skin("skin.sky").IsNew());
        Assert.False(GalleryKit.Skin("skin.checkers").IsNew());
        Assert.True(GalleryKit.Skin("skin.rubber").IsNew());
        Assert.Empty(k.T.Errors);
    }

    [Fact]
    public void The_bar_stands_each_theme_in_the_middle_and_a_single_theme_stays_at_zero()
    {
        using var k = new GalleryKit();
        var bar = k.Bar;
        var themes = k.Gallery.Themes;
        Assert.Equal(4, themes.Count);
        // With four themes the positions are 0, 1/3, 2/3 and 1: the index over the count less one,
        // which for a single theme would be 0/0.
        for (int i = 0; i < themes.Count; i++) Assert.Equal(i / 3f, bar.PositionOf(i));
        Assert.Equal(0f, bar.scrollRect!.HorizontalNormalizedPosition, 3);
        k.T.Click("Back");
        k.T.RunUntil(() => k.T.FindButton("Pomlets") is not null, "the menu");

        // A catalogue of one theme: no division by zero, no glide.
        var all = themes.ToList();
        // The list is cut in place, so the bar and the reopened gallery see one theme; the copy
        // taken above refills it at the end.
        themes.RemoveRange(1, themes.Count - 1);
        Assert.Equal(0f, bar.PositionOf(0));
        k.Open();
        bar.OnEndDrag(null!);
        Assert.False(bar.IsSnapping);
        Assert.False(float.IsNaN(bar.scrollRect.HorizontalNormalizedPosition));
        themes.Clear();
        themes.AddRange(all);
    }

    public enum Release { Still, MovingLeft, MovingRight }

    /// <summary>
    /// The start at 0.5 lies exactly between candy at 1/3 and space at 2/3, so the still case pins
    /// the tie to the later tab.
    /// </summary>
    [Theory]
    [InlineData(Release.Still, "THEME_SPACE")]
    [InlineData(Release.MovingRight, "THEME_CANDY")]
    [InlineData(Release.MovingLeft, "THEME_SPACE")]
    public void A_released_bar_glides_to_the_tab_in_its_direction_and_selects_that_theme(Release release, string expected)
    {
        using var k = new GalleryKit();
        var bar = k.Bar;
        var scroll = bar.scrollRect!;
        // Half-way between the second and the third tab; a moving bar coasts a little on its own first.
        scroll.HorizontalNormalizedPosition = 0.5f;
        // A positive velocity carries the content right and so brings earlier tabs into view:
        // moving right ends on candy, index 1, and moving left on space, index 2.
        scroll.Velocity = new System.Numerics.Vector2(release switch { Release.MovingRight => 300f, Release.MovingLeft => -300f, _ => 0f }, 0f);
        bar.OnEndDrag(null!);
        Assert.True(bar.IsSnapping);
        k.T.RunUntil(() => !bar.IsSnapping, "the glide");
        Assert.Same(GalleryKit.Theme(expected), k.Gallery.SelectedTheme);
        // The glide ends once it is slow, a hair before its tab.
        float target = bar.PositionOf(k.Gallery.Themes.IndexOf(k.Gallery.SelectedTheme!));
        Assert.InRange(scroll.HorizontalNormalizedPosition, target - 0.001f, target + 0.001f);
    }

    [Fact]
    public void A_tab_tapped_selects_its_theme_at_once_then_the_bar_glides_there_and_the_row_starts_at_its_first_skin()
    {
        using var k = new GalleryKit();
        var changes = new List<Theme>();
        k.Gallery.OnThemeChanged += changes.Add;
        var classics = k.Gallery.SelectedTheme!;
        // The tab is found by its whole label, count included, so unlocking a candy skin
        // beforehand would change the text to click.
        k.T.Click("0/6 Candy");
        Assert.Same(GalleryKit.Theme("THEME_CANDY"), k.Gallery.SelectedTheme);
        // The event hands over the theme being left, not the new one, and came once.
        Assert.Equal(new[] { classics }, changes);
        Assert.True(k.Bar.IsSnapping);
        k.T.RunUntil(() => !k.Bar.IsSnapping, "the glide");
        Assert.InRange(k.Bar.scrollRect!.HorizontalNormalizedPosition, 1f / 3f - 0.001f, 1f / 3f + 0.001f);
        Assert.Equal(0f, k.Items.scrollPosition);
        Assert.Same(GalleryKit.Skin("skin.bubblegum"), k.Gallery.FocusedSkin);
        // The previous theme's creatures went back to the pool; the new ones grow in.
        Assert.All(k.Items.Items[classics], item => Assert.Null(item.Character));
        Assert.All(k.Items.ThemeItems, item => Assert.True(item.IsShown && item.Character is not null));
    }

    [Fact]
    public void Opening_on_a_skin_of_another_theme_jumps_the_bar_and_the_row_without_a_theme_change()
    {
        using var k = new GalleryKit(open: false);
        var gallery = Screens.Get<Gallery>();
        var changes = 0;
        gallery.OnThemeChanged += _ => changes++;
        var orbit = GalleryKit.Skin("skin.orbit");
        gallery.SetFocusedSkin(orbit);
        // The menu's button opens on the current skin; the capsule machine's request opens on its skin.
        k.T.Click("Play");
        k.T.WaitFor<GameScreen>();
        k.Menu.openOnGallery = true;
        gallery.SetFocusedSkin(orbit);
        k.T.PlayAndGoHome();
        k.Gallery = k.T.WaitFor<Gallery>();
        // One step is enough for a jump to land, whereas a glide would still be on its way with
        // IsSnapping set.
        k.T.Step();
        Assert.Same(GalleryKit.Theme("THEME_SPACE"), gallery.SelectedTheme);
        Assert.Equal(2f / 3f, k.Bar.scrollRect!.HorizontalNormalizedPosition, 3);
        Assert.False(k.Bar.IsSnapping);
        Assert.Same(orbit, k.Items.SelectedItem!.skin);
        Assert.Equal(k.Items.SelectedItem.Position, k.Items.scrollPosition);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_theme_change_while_inspecting_ends_the_inspection_first_and_a_new_language_renames_the_tabs()
    {
        using var k = new GalleryKit();
        k.T.ClickAt(GalleryKit.Middle);
        Assert.True(k.Gallery.IsInspecting);
        k.Gallery.SelectedTheme = GalleryKit.Theme("THEME_CANDY");
        Assert.False(k.Gallery.IsInspecting);
        // The inspect action went from the back key's stack: the next back closes the visit.
        k.T.Host.RunSeconds(0.5f);
        Localization.Translation.SetLanguage(SystemLanguage.French);
        var names = k.View.themesUI!.themeUIList.Select(tab => tab.themeNameText!.Value).ToList();
        Assert.Equal(k.Gallery.Themes.Select(t => Localization.Translation[t.ThemeName]), names);
        // A fixed word as well, because the comparison above would also pass if neither side were
        // translated.
        Assert.Equal("Bonbons", names[1]);
        k.T.Tap(engine.Key.Escape);
        // A single press must do: had the inspect action stayed on the stack, it would have taken
        // this press and the wait would run out.
        k.T.RunUntil(() => k.Gallery.State != ScreenState.Executing, "the visit's end");
    }
}
