/*
 * Draws the skin reward popup in a real window and saves one picture per case, covering old, new
 * and shiny skins and three languages. The checks are only that the picture is 540 wide, that the
 * popup is still open and that no errors came, so the look itself is for a person to judge.
 */
using System.Numerics;
using engine;
using pomdrift.rewards.skin;
using pomdrift.testing;
using engine.tests;

namespace pomdrift.tests.skinreward;

/// <summary>The skin reward popup in a real window (under a display or xvfb-run); set POMDRIFT_KEEP_SHOTS to keep the pictures.</summary>
public class SkinRewardWindowTests
{
    /// <summary>
    /// The time picks the moment: 1.0 s is still in the rainbow, 3.1 s is after the reveal.
    /// </summary>
    [Theory]
    [InlineData("duplicate", "skin.mint", false, false, 1.6f, "en-US")]
    [InlineData("new", "skin.orbit", true, false, 1.6f, "en-US")]
    [InlineData("shiny-rainbow", "skin.marshmallow", true, true, 1.0f, "en-US")]
    [InlineData("shiny-reveal", "skin.starlight", true, true, 3.1f, "en-US")]
    [InlineData("shiny-reveal-russian", "skin.glacier", true, true, 3.1f, "ru-RU")]
    [InlineData("new-japanese", "skin.caramel", true, false, 1.6f, "ja-JP")]
    public void The_popup_is_drawn(string name, string skinId, bool isNew, bool shiny, float after, string language)
    {
        if (TestHost.NoDisplay()) return;
        using var k = new SkinRewardKit(window: true, language: language);
        var skin = k.Skin(skinId);
        k.Give(skin, isNew, shiny);
        var run = k.Open(skin, SkinRewardButtons.play | SkinRewardButtons.gallery | SkinRewardButtons.back | SkinRewardButtons.tryAgainIncentived);
        k.Seconds(after);
        var shot = TestHost.Picture(k.D.SaveScreenshot(Path.Combine(k.D.DataFolder, "skin-reward-" + name + ".png")));
        Assert.Equal(540, shot.w);
        Assert.False(run.IsCompleted);
        Assert.Empty(k.Errors);
    }
}
