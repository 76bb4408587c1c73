/*
 * Checks how a creature looks from its model down to what is drawn. A shared host loads the
 * content and a profile, and creatures are built from the template so that their views are bound
 * before a skin is chosen. Changing the skin then reads ownership from the profile, prepares the
 * material and notifies the views, which set size, sparkles, face and bound labels. Later tests
 * cover portraits, which film their own creature into a texture, and the splash screen that uses
 * five of them.
 */
using System.Numerics;
using engine;
using pomdrift.character;
using pomdrift.profile;
using pomdrift.shaders;
using pomdrift.skins;
using pomdrift.tests.profile;
using voskador.core;
using static pomdrift.character.PomletCharacter;

namespace pomdrift.tests.character;

/// <summary>A headless host with the game's content, a loaded profile and helpers to make creatures.</summary>
internal sealed class LookHost : IDisposable
{
    public readonly GameTestHost H;

    public LookHost()
    {
        H = new GameTestHost();
        // The profile has to be loaded before a test touches ownership, because the property below
        // assumes it exists.
        H.Run(Services.InitAsync<ProfileService>());
    }

    public Profile Profile => ProfileService.Profile!;

    public SkinsService Catalogue => Services.Get<SkinsService>();

    /// <summary>
    /// Throws when no skin has the power, so a test cannot go on with a missing skin.
    /// </summary>
    public PomletSkin Skin(SkinPower power) => Catalogue.Skins.First(s => s.Power == power);

    /// <summary>
    /// Without a skin the creature is returned undressed, which lets a test subscribe or add views
    /// before the first change of skin.
    /// </summary>
    public (PomletCharacter character, SceneObject obj) Creature(PomletSkin? skin = null, bool forcePower = false)
    {
        var character = new PomletCharacter();
        var obj = PomletTemplate.Create(character);
        if (skin is not null) character.ChangeSkin(skin, forcePower);
        return (character, obj);
    }

    /// <summary>
    /// Writes straight to the profile's record. A creature already wearing the skin shows the new
    /// ownership after its next change of skin, so call this first or change the skin again.
    /// </summary>
    public void Own(PomletSkin skin, bool owned, bool shiny)
    {
        var record = Profile[skin]!;
        record.IsOwned = owned;
        record.IsShiny = shiny;
    }

    public void Dispose() => H.Dispose();
}

public class PomletCharacterTests
{
    private static Transform Look(SceneObject pomlet) => pomlet.Transform.Find(PomletTemplate.LOOK)!;

    [Fact]
    public void Changing_skin_dresses_the_creature_whether_or_not_the_skin_is_owned()
    {
        using var t = new LookHost();
        var skin = t.Skin(SkinPower.fragile);
        t.Own(skin, owned: false, shiny: false);
        var (c, obj) = t.Creature();
        int changed = 0;
        bool materialReady = false;
        // The material is looked at inside the handler, since looking after the call could not
        // tell whether it was ready when the views were told.
        c.OnSkinChanged += () => { changed++; materialReady = c.Material is not null; };
        c.ChangeSkin(skin, false);

        Assert.Same(skin, c.Skin);
        Assert.Equal(1, changed);
        Assert.True(materialReady, "the material is made before the views hear of the change");
        Assert.False(c.HasSpecialPower);
        var renderer = obj.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(c.Renderer, renderer);
        Assert.Same(c.Material, renderer.Material);
        Assert.Same(skin.Texture, c.Material!.GetTexture(SKIN_TEXTURE));
        Assert.Equal(PomletShaders.SKIN, c.Material.Shader.Name);
        Assert.Contains("[DEBUG][PomletCharacter] ChangeSkin " + skin.Name, t.H.Lines);
        Assert.Contains("[DEBUG][PomletCharacter] InstanciateMaterials " + skin.Name, t.H.Lines);
        Assert.Contains("[INFO] [PomletCharacter] Skin behaviour update skin " + skin.Name, t.H.Lines);

        // The same skin again is not a change to be ignored: the forced power may differ and has
        // to be worked out anew.
        c.ChangeSkin(skin, forcePower: true);
        Assert.True(c.HasSpecialPower);
        // Taking the skin off also drops the power that was forced a moment ago.
        c.ChangeSkin(null, false);
        Assert.Null(c.Skin);
        Assert.False(c.HasSpecialPower);
        Assert.Contains("[DEBUG][PomletCharacter] ChangeSkin ", t.H.Lines);
        Assert.Empty(t.H.Errors);
    }

    /// <summary>
    /// The power acts for a skin that is both owned and shiny, or when forced. The third row has
    /// the shiny mark without ownership and stays at scale 1; the fourth has neither and still
    /// grows because it is forced.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 1.5f)]
    [InlineData(true, false, false, 1f)]
    [InlineData(false, true, false, 1f)]
    [InlineData(false, false, true, 1.5f)]
    public void The_big_power_makes_the_look_larger_only_while_it_acts(bool owned, bool shiny, bool forced, float scale)
    {
        using var t = new LookHost();
        var big = t.Skin(SkinPower.big);
        t.Own(big, owned, shiny);
        var (c, obj) = t.Creature(big, forced);
        Assert.Equal(owned && shiny || forced, c.HasSpecialPower);
        Assert.Equal(new Vector3(scale), Look(obj).LocalScale);
        // Another power at the same state keeps the normal size.
        var other = t.Skin(SkinPower.fragile);
        t.Own(other, owned, shiny);
        // The look may be at 1.5 from the big skin, so this change has to set the scale back and
        // not merely leave it alone.
        c.ChangeSkin(other, forced);
        Assert.Equal(Vector3.One, Look(obj).LocalScale);
    }

    [Fact]
    public void The_shiny_look_shows_exactly_for_a_skin_owned_as_a_shiny_and_hiding_puts_everything_away()
    {
        using var t = new LookHost();
        var skin = t.Skin(SkinPower.goldValueUp);
        t.Own(skin, owned: true, shiny: true);
        var (c, obj) = t.Creature(skin);
        var sparkles = Look(obj).Find(PomletTemplate.SPARKLES)!.Object;
        var renderer = c.Renderer!;
        Assert.True(sparkles.ActiveSelf);
        Assert.Equal(1f, c.Material!.GetFloat(PomletShaders.RAINBOW));

        // Hiding covers the sparkles as well as the renderer, and showing brings them back because
        // the skin is still a shiny.
        c.Hide();
        Assert.False(renderer.Enabled);
        Assert.False(sparkles.ActiveSelf);
        c.Show();
        Assert.True(renderer.Enabled);
        Assert.True(sparkles.ActiveSelf);

        t.Own(skin, owned: true, shiny: false);
        // Putting the same skin on again makes the creature read the changed record; both the
        // sparkles and the rainbow value have to be switched off, not only on.
        c.ChangeSkin(skin, false);
        Assert.False(sparkles.ActiveSelf);
        Assert.Equal(0f, c.Material.GetFloat(PomletShaders.RAINBOW));
    }

    [Fact]
    public void One_material_serves_every_change_of_skin_and_missing_materials_fall_back_with_a_log_line()
    {
        using var t = new LookHost();
        var (c, _) = t.Creature(t.Catalogue.Skins[0]);
        var first = c.Material!;
        // Stands for a value left behind by an earlier look. As the material is reused, the next
        // skin must clear it or the creature would stay grey.
        first.SetFloat(PomletShaders.GREY, 1f);
        var second = t.Catalogue.Skins[1];
        c.ChangeSkin(second, false);
        Assert.Same(first, c.Material);
        Assert.Equal(0f, first.GetFloat(PomletShaders.GREY));
        Assert.Same(second.Texture, first.GetTexture(SKIN_TEXTURE));

        // A skin without a menu material wears the catalogue's default; one naming a missing material too, with an error.
        var odd = DataAsset.Create<PomletSkin>("Odd");
        // The path leads to no material. The creature must still end up with the skin shader and
        // this skin's texture, while the error names the path.
        odd.galleryMaterial = "character/materials/NoSuchMaterial";
        c.ChangeSkin(odd, false);
        Assert.Same(first, c.Material);
        Assert.Equal(PomletShaders.SKIN, first.Shader.Name);
        Assert.Same(odd.Texture, first.GetTexture(SKIN_TEXTURE));
        Assert.Contains(t.H.Errors, e => e.Message.Contains("No material \"character/materials/NoSuchMaterial\""));
    }

    [Fact]
    public void Setting_the_same_face_twice_tells_the_views_once()
    {
        using var t = new LookHost();
        var c = new PomletCharacter();
        // A new model starts at the enum's zero value, so the first Smile below counts as a
        // change.
        Assert.Equal((PomletFace)0, c.Face);
        var seen = new List<PomletFace>();
        c.OnFaceChanged += seen.Add;
        c.Face = PomletFace.Smile;
        c.Face = PomletFace.Smile;
        c.Face = PomletFace.Hit;
        Assert.Equal(new[] { PomletFace.Smile, PomletFace.Hit }, seen);
    }

    [Fact]
    public void A_face_changed_while_the_creature_is_inactive_draws_when_its_face_view_is_enabled_again()
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature(t.Catalogue.Skins[0]);
        var faces = obj.GetComponentInChildren<FaceEffects>()!;
        c.Face = PomletFace.Sleep;
        Assert.Equal(5f, faces.FaceState);
        obj.SetActive(false);
        // The model takes the new face at once, but the inactive view keeps drawing state 5. It
        // must read the model when enabled, as it does not act on the change made meanwhile.
        c.Face = PomletFace.Dead;
        Assert.Equal(5f, faces.FaceState);
        obj.SetActive(true);
        Assert.Equal(4f, faces.FaceState);
    }

    [Fact]
    public void The_face_view_keeps_one_face_material_of_its_own_through_every_bind()
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature(t.Catalogue.Skins[0]);
        var (_, other) = t.Creature(t.Catalogue.Skins[0]);
        var renderer = c.Renderer!;
        var face = renderer.Materials[1]!;
        // The face state is drawn through this material, so sharing it would give every creature
        // the same face. The next check compares two creatures for the same reason.
        Assert.NotSame(PomletFaceMaterial.Shared, face);
        Assert.NotSame(face, other.GetComponentInChildren<MeshRenderer>()!.Materials[1]);
        Assert.Equal(PomletShaders.FACE, face.Shader.Name);
        // Binding another model and then the first again runs the view's binding twice; a new
        // material each time would fail the last check.
        obj.SetModel(new PomletCharacter());
        obj.SetModel(c);
        Assert.Same(face, renderer.Materials[1]);
    }

    [Fact]
    public void The_creatures_skin_reaches_the_skin_bound_views_next_to_it()
    {
        using var t = new LookHost();
        var (c, obj) = t.Creature();
        // The label is added after the creature was bound and before it has a skin, so its model
        // can only come from the changes below.
        var label = new SceneObject("Name", obj).AddComponent<SkinLabel>();
        c.ChangeSkin(t.Catalogue.Skins[2], false);
        Assert.Same(t.Catalogue.Skins[2], label.Model);
        c.ChangeSkin(t.Catalogue.Skins[3], false);
        Assert.Same(t.Catalogue.Skins[3], label.Model);
    }

    /// <summary>
    /// Needs no code of its own: the base class holds the bound model that the test reads.
    /// </summary>
    private sealed class SkinLabel : ModelBehaviour<PomletSkin> { }
}

public class PomletPortraitTests
{
    [Fact]
    public void A_portrait_draws_its_own_creature_apart_and_cleans_up_after_itself()
    {
        using var t = new LookHost();
        var canvas = engine.ui.Canvas.Create("UI");
        var box = Ui.Box(canvas.Object, "Hero", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var portrait = PomletPortrait.Add(box, "skin.mint", PomletFace.Sleep, size: 64);
        var image = box.Object.GetComponent<engine.ui.RawImage>()!;
        // Only the portrait's camera draws into a texture, which tells it from other cameras;
        // Single fails if a portrait were to make two.
        var camera = Renderer.AllCameras.Single(c => c.TargetTexture is not null);
        Assert.Same(camera.TargetTexture!.Texture, image.Texture);
        // A size of 64 gives a texture 128 wide, twice the size asked for.
        Assert.Equal(128, camera.TargetTexture.Width);
        Assert.NotNull(camera.LightingOverride);
        // The mask is a single bit, so the camera sees the portrait layer and nothing else in the
        // scene.
        Assert.Equal(1 << PomletPortrait.LAYER, camera.CullingMask);
        Assert.Equal("skin.mint", portrait.Character!.Skin!.Id);
        Assert.Equal(PomletFace.Sleep, portrait.Character.Face);
        t.H.Host.RunFrames(3);
        Assert.True(portrait.Character.Renderer!.IsVisible);

        box.Object.SetActive(false);
        // A portrait that is not shown must not cost a camera, so the camera leaves the list while
        // the box is inactive and the same one returns with it.
        Assert.DoesNotContain(camera, Renderer.AllCameras);
        box.Object.SetActive(true);
        Assert.Contains(camera, Renderer.AllCameras);
        SceneObject.Destroy(box.Object);
        // The check waits for a step after the destroy call, so the clean-up has to be complete by
        // then. The camera must go too, not only the box that holds the image.
        t.H.Host.Step();
        Assert.DoesNotContain(Renderer.AllCameras, c => c.TargetTexture is not null);

        // An unknown skin id is not fatal: the portrait takes the first skin of the catalogue and
        // logs a warning with the id.
        var odd = PomletPortrait.Add(Ui.Box(canvas.Object, "Odd", Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f)), "skin.nothing");
        Assert.Same(t.Catalogue.Skins[0], odd.Character!.Skin);
        Assert.Contains(t.H.Warnings, w => w.Message.Contains("\"skin.nothing\""));
    }
}

public class SplashLookTests
{
    [Fact]
    public void The_splash_shows_real_pomlets_and_lets_them_go_with_it_while_the_shaders_warm_up()
    {
        using var t = new pomdrift.testing.GameDriver(FTUEStep.Over);
        t.Boot();
        t.WaitFor<SplashScreen>();
        // Inactive objects are included so that a portrait not yet shown is still counted. The
        // comparison below also fixes the order in which they are found.
        var portraits = SceneManager.GetSceneByName(SplashScene.NAME)!.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<PomletPortrait>(includeInactive: true)).ToList();
        Assert.Equal(new[] { "skin.bubblegum", "skin.mint", "skin.honey", "skin.sky", "skin.nebula" }, portraits.Select(p => p.Character!.Skin!.Id));
        Assert.All(portraits, p => Assert.Equal(PomletFace.Smile, p.Character!.Face));
        // One camera for each portrait, so none of them shares a picture with another.
        Assert.Equal(5, Renderer.AllCameras.Count(c => c.TargetTexture is not null));

        // Reaching the menu means the splash has ended, so its cameras must be gone and the shader
        // variants must be ready by this point.
        t.WaitFor<pomdrift.mainmenu.MainMenu>();
        Assert.DoesNotContain(Renderer.AllCameras, c => c.TargetTexture is not null);
        Assert.True(Settings.Get<ShaderSettings>().variants.All(v => v.IsWarmedUp));
        Assert.Empty(t.Errors);
    }
}
