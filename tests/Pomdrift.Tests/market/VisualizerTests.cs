/*
 * Drives the store-picture tool through its own scene, opened by a fresh VisualizerKit in the
 * tests that need one. They set values on the tool's lists and fields as a user would, then read
 * the creature, the stored size, the status text and the log. The last test needs no scene,
 * because the field of view is worked out by a static method.
 */
using engine;
using pomdrift.market;
using pomdrift.skins;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.market;

/// <summary>The store-picture tool headless: its lists, its size fields, and no picture without a window.</summary>
public class VisualizerTests
{
    [Fact]
    public void The_lists_hold_the_catalogue_and_the_faces_and_another_skin_keeps_the_face_chosen()
    {
        using var k = new VisualizerKit();
        var tool = k.Tool;
        var catalogue = Services.Get<SkinsService>().Skins;
        Assert.Equal(catalogue.Select(s => s.Name), tool.skinsDrop!.Options);
        Assert.Equal(new[] { "Smile", "Blink", "Hit", "Dead", "Sleep" }, tool.facesDrop!.Options);
        Assert.Same(catalogue[0], tool.character!.Skin);
        Assert.Equal(PomletFace.Smile, tool.character.Face);
        Assert.Equal(0, tool.facesDrop.Value);
        Assert.Equal(("1080", "1080"), (tool.widthInput!.Value, tool.heightInput!.Value));

        tool.facesDrop.Value = 3;
        Assert.Equal(PomletFace.Dead, tool.character.Face);
        // The face was chosen first, so a skin change that reset it to Smile would be caught
        // below.
        tool.skinsDrop.Value = 2;
        Assert.Same(catalogue[2], tool.character.Skin);
        Assert.Equal(PomletFace.Dead, tool.character.Face);
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void A_drag_over_the_creature_turns_it()
    {
        using var k = new VisualizerKit();
        var pomlet = k.Tool.pomletGO!.Transform;
        var before = pomlet.LocalRotation;
        k.D.Drag(new[] { new System.Numerics.Vector2(150f, 650f), new System.Numerics.Vector2(420f, 640f) });
        k.D.Host.RunSeconds(0.5f);
        // The dot product of two rotations is the cosine of half the angle between them: below
        // 0.995 means a turn of more than about 11.5 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(before, pomlet.LocalRotation) < 0.995f, "the creature did not turn");
    }

    [Fact]
    public void A_size_field_takes_whole_numbers_only_and_without_a_window_no_picture_is_written()
    {
        using var k = new VisualizerKit();
        var tool = k.Tool;
        tool.widthInput!.Value = "640";
        Assert.Equal(640, tool.width);
        foreach (var text in new[] { "", "-", "12.5" })
        {
            // None of these texts is a whole number, so the last good width, 640, stays.
            tool.widthInput.Value = text;
            Assert.Equal(640, tool.width);
        }
        // Zero is a whole number and is stored as typed; the limit of 1 is applied later, when the
        // picture is taken.
        tool.heightInput!.Value = "0";
        Assert.Equal(0, tool.height);

        Assert.Null(k.D.Run(tool.Screenshot()));
        Assert.True(k.D.Logged("The picture's height 0 is outside 1 to 8192 pixels; taking 1"));
        Assert.True(k.D.Logged("No picture of the camera \"Picture Camera\""));
        Assert.Equal("No picture could be taken", tool.status!.Value);
        Assert.Empty(k.Pictures());
        Assert.Empty(Directory.GetFiles(k.D.DataFolder, "*.png"));
    }

    /// <summary>
    /// From an aspect of 1 upwards the angle stays 26. At 0.5 the tangent of half the angle is
    /// divided by the aspect: tan 13 = 0.2309, over 0.5 is 0.4617, whose angle is 24.785, doubled
    /// 49.57.
    /// </summary>
    [Theory]
    [InlineData(1f, 26f)]
    [InlineData(2f, 26f)]
    [InlineData(0.5f, 49.57f)]
    public void A_tall_picture_widens_the_view_so_the_creature_keeps_its_sides(float aspect, float fieldOfView) =>
        Assert.Equal(fieldOfView, Visualizer.FitFieldOfView(26f, aspect), 1);
}
