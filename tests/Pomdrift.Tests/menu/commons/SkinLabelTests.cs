/*
 * Checks the label that shows a skin's name, its power and its icons. Each test writes the
 * ownership record in the profile, builds a label on the kit's canvas and binds the skin, then
 * compares texts, colours and icons. The label reads the record when it is bound or refreshed, so
 * the record must be written before either. Expected texts come from the same translation table
 * the label uses.
 */
using System.Numerics;
using engine;
using pomdrift.menu.commons;
using pomdrift.skins;
using voskador.modules.localization;

namespace pomdrift.tests.menucharacter;

public class SkinLabelTests
{
    /// <summary>
    /// The test colours differ in every channel, so a mixed-up colour or channel fails. Their
    /// alphas, 0.8 and 0.5, must not reach the power text, which expects 0.9 when dim and 1 when
    /// lit.
    /// </summary>
    private static readonly Color Classic = new(0.2f, 0.4f, 0.6f, 0.8f);
    private static readonly Color Special = new(0.9f, 0.3f, 0.1f, 0.5f);
    private static readonly Color LockedShadow = new(0.3f, 0.2f, 0.4f, 0.6f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The first five values set up the skin and the label; the last five are what must be seen.
    /// </summary>
    public sealed record Case(bool Owned, bool Shiny, bool New, bool Force, bool InGatcha,
        bool Prefixed, bool NameLit, bool PowerShown, Color PowerColor, bool PowerLit);

    /// <summary>
    /// Blend of the first channel: 0.2 + 0.8 * 0.575 = 0.66. Across the rows, a shiny skin gets the
    /// indent and the lit, unblended power; ownership lights the name; the power shows when shiny
    /// or forced; and a skin outside the capsules takes the special colour.
    /// </summary>
    public static TheoryData<string, Case> Cases => new()
    {
        // The power blended 0.575 towards white: classic (0.66, 0.745, 0.83), special (0.9575, 0.7025, 0.6175), alpha 0.4.
        { "owned, plain, capsule skin", new(true, false, false, false, true, false, true, false, new Color(0.66f, 0.745f, 0.83f, 0.9f), false) },
        { "owned, plain, shown anyway", new(true, false, false, true, true, false, true, true, new Color(0.66f, 0.745f, 0.83f, 0.9f), false) },
        { "new shiny from the capsules", new(true, true, true, false, true, true, true, true, new Color(0.2f, 0.4f, 0.6f, 1f), true) },
        { "shiny prize, not from the capsules", new(true, true, false, false, false, true, true, true, new Color(0.9f, 0.3f, 0.1f, 1f), true) },
        { "not owned, special", new(false, false, false, false, false, false, false, false, new Color(0.9575f, 0.7025f, 0.6175f, 0.9f), false) },
        { "not owned, shown anyway", new(false, false, false, true, false, false, false, true, new Color(0.9575f, 0.7025f, 0.6175f, 0.9f), false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_label_follows_ownership_shininess_and_newness(string name, Case c)
    {
        using var k = new MenuCreatureKit();
        // Skins without a power are left out, since the power's text is compared below.
        var skin = k.Skin(s => s.AvailableInGatcha == c.InGatcha && s.Power != SkinPower.none);
        k.Own(skin, c.Owned, c.Shiny, c.New);
        var label = SkinNameLabel.Build(k.Canvas.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 800f);
        label.classicPowerColor = Classic;
        label.specialPowerColor = Special;
        label.shadowLockedColor = LockedShadow;
        label.forceShowDescription = c.Force;
        label.SetModel(skin);
        k.D.Step();

        string shown = Localization.Translation[SkinTexts.NameKey(skin)];
        // A missing translation would match itself in the next comparison, so it is ruled out
        // first.
        Assert.NotEqual(Localization.NO_TRANSLATION, shown);
        var text = label.pomletName!;
        Assert.Equal((c.Prefixed ? "  " : "") + shown, text.PlainText);
        Assert.Equal(c.Shiny, label.rainbowMat!.Enabled);
        Assert.Equal(c.Shiny, text.RichText);
        // The indented name also moves 30 to the left; a plain one sits at zero.
        Assert.Equal(c.Prefixed ? new Vector2(-30f, 0f) : Vector2.Zero, text.RectTransform.AnchoredPosition);
        Assert.Equal(c.NameLit ? Color.White : SkinNameUI.LockedName, text.Color);
        Assert.Equal(c.NameLit ? Black : LockedShadow, text.ShadowColor);
        Assert.Equal(text.ShadowColor, text.OutlineColor);
        Assert.Equal(c.Shiny, label.rainbowIcon!.Enabled);
        Assert.Equal(c.New, label.newIcon!.Enabled);

        var power = label.descriptionName!;
        Assert.Equal(c.PowerShown, power.Enabled);
        Assert.Equal(Localization.Translation[skin.PowerKey], power.Value);
        AssertColor(c.PowerColor, power.Color);
        Assert.Equal(c.PowerLit ? Black : LockedShadow, power.ShadowColor);
        Assert.Equal(power.ShadowColor, power.OutlineColor);
        // The name just tells the rows apart in the test report.
        Assert.NotEmpty(name);
        Assert.Empty(k.Errors);
    }

    [Fact]
    public void The_label_follows_a_change_of_language_and_a_refresh_after_the_skin_was_won()
    {
        using var k = new MenuCreatureKit();
        var skin = k.Skin(s => s.AvailableInGatcha && s.Power != SkinPower.none);
        k.Own(skin, owned: false, shiny: false);
        var label = SkinNameLabel.Build(k.Canvas.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 800f);
        label.SetModel(skin);
        Assert.Equal(SkinNameUI.LockedName, label.pomletName!.Color);
        // The record changes while the label is bound; Refresh has to read it again without a new
        // SetModel.
        k.Own(skin, owned: true, shiny: true, isNew: true);
        label.Refresh();
        Assert.Equal((Color.White, true, true), (label.pomletName.Color, label.rainbowIcon!.Enabled, label.descriptionName!.Enabled));

        // No Refresh this time: one frame after the switch, both texts must be in the new
        // language.
        Localization.Translation.SetLanguage(SystemLanguage.French);
        k.D.Step();
        Assert.Equal("  " + Localization.Translation[SkinTexts.NameKey(skin)], label.pomletName.PlainText);
        Assert.Equal(Localization.Translation[skin.PowerKey], label.descriptionName.Value);
        Assert.NotEqual("NO TRANSLATION", label.descriptionName.Value);
        Assert.Empty(k.Errors);
    }

    /// <summary>
    /// Compares to three decimals, because blended channels carry rounding errors.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
