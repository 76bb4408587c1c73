/*
 * Checks labels, the material and tag replacers, and the lighting presets through the state they
 * leave in the engine. Label tests install a LabelsSettings asset before asking for the Labels
 * service, which resolves names and ids against it. Replacer tests fill a table of rows, run it
 * over the active scene and look at which objects changed. Lighting tests write two contrasting
 * presets into the static RenderSettings, either at once or blended over stepped frames, and read
 * the values back. The last test loads the shipped presets through a host of its own.
 */
using engine;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class LabelsTests
{
    /// <summary>
    /// Builds a settings asset with one label per name, in the given order; repeated names are kept
    /// as separate labels.
    /// </summary>
    private static LabelsSettings Settings(params string[] names)
    {
        var s = DataAsset.Create<LabelsSettings>();
        foreach (var n in names) s.labels.Add(new Label { name = n });
        return s;
    }

    [Fact]
    public void LabelsAreAddedOnceByNameAndRemovedAgain()
    {
        using var t = new CoreTestHost();
        t.UseSettings(Settings("A", "B"));
        var go = new SceneObject("go");
        go.AddLabel("A");
        go.AddLabel("A");
        // The settings hold no such label, so the call adds nothing and does not throw; the query
        // below still finds only A.
        go.AddLabel("nobody");
        Assert.True(go.HasLabel("A"));
        Assert.Equal(new[] { "A" }, go.Labels());
        var service = Services.Get<Labels>();
        Assert.Equal(new[] { go }, service.GetGameObjectsWithLabel(service.GetLabelByName("A")!));
        go.RemoveLabel("A");
        Assert.False(go.HasLabel("A"));
        // Without an argument HasLabel asks whether the object has any label at all.
        Assert.False(go.HasLabel());

        var other = new SceneObject("other");
        other.AddLabel("nobody");
        Assert.False(other.HasLabel());
        Assert.Equal(36, service.GetLabelByName("B")!.Id.Length);
    }

    [Fact]
    public void TheLaterOfTwoLabelsWithOneNameWins()
    {
        using var t = new CoreTestHost();
        var s = Settings("A", "A");
        t.UseSettings(s);
        // Lookup by name must return the second A, so a duplicate name hides the earlier label;
        // that one can then be told apart only by its id.
        Assert.Same(s.labels[1], Services.Get<Labels>().GetLabelByName("A"));
    }

    [Fact]
    public void ObjectLabelsReachTheWholeSubtreeAndDestroyedObjectsLeaveTheQueries()
    {
        using var t = new CoreTestHost();
        var s = Settings("Enemy");
        t.UseSettings(s);
        var template = SceneObject.CreateTemplate("root");
        var child = new SceneObject("child", template);
        new SceneObject("grandchild", child);
        var marker = template.AddComponent<GOLabels>();
        // The marker sits on the root alone and names its labels by id; this flag is what carries
        // them down to child and grandchild.
        marker.applyLabelsToChildren = true;
        marker.labelIds.Add(s.labels[0].id);
        var root = SceneObject.Instantiate(template);
        var service = Services.Get<Labels>();
        // Three names and not six: the template's own objects stay out of the query, and only the
        // instantiated copies are listed, parents before children.
        Assert.Equal(new[] { "root", "child", "grandchild" }, service.GetGameObjectsWithLabel(s.labels[0].id).Select(o => o.Name));
        // Destroying the child takes the grandchild with it, so both must drop out of the query
        // without any RemoveLabel call.
        SceneObject.DestroyImmediate(root.Transform.GetChild(0).Object);
        Assert.Equal(new[] { "root" }, service.GetGameObjectsWithLabel(s.labels[0]).Select(o => o.Name));
    }
}

public class ReplacerTests
{
    [Fact]
    public void MaterialsAreSwappedOnActiveRenderersOnlyAndNotChained()
    {
        using var t = new CoreTestHost();
        Material a = Material.Unlit(Color.Red, name: "a"), b = Material.Unlit(Color.Green, name: "b"), c = Material.Unlit(Color.Blue, name: "c");
        var replacer = DataAsset.Create<MaterialReplacer>();
        replacer.materials.Add(new MaterialReplacer.ReplacementItem { original = a, replacement = b });
        // A row without an original cannot match anything; it is skipped with a warning, and the
        // rows after it still count.
        replacer.materials.Add(new MaterialReplacer.ReplacementItem { original = null, replacement = c });
        replacer.materials.Add(new MaterialReplacer.ReplacementItem { original = b, replacement = c });
        var root = new SceneObject("root");
        var r = MeshRenderer.Attach(root, Mesh.Box(), a);
        // Slots one and two match the first row, while c matches no row and must stay as it is.
        r.Materials = new Material?[] { a, a, c };
        var hidden = new SceneObject("hidden", root);
        var hr = MeshRenderer.Attach(hidden, Mesh.Box(), a);
        hidden.SetActive(false);
        replacer.ReplaceMaterialsInActiveScene();
        // Each slot is replaced once from its starting material. If rows were applied one after
        // another, a would become b and then c, giving c in all three slots.
        Assert.Equal(new Material?[] { b, b, c }, r.Materials);
        // The inactive object keeps its material, whereas the tag replacer below does reach
        // inactive objects.
        Assert.Same(a, hr.Material);
        Assert.Contains(t.Warnings, w => w.Message.Contains("HAS NO ORIGINAL MATERIAL"));
    }

    [Fact]
    public void TagsBelowTheRootsAreRenamedAndBadRowsAreSkipped()
    {
        using var t = new CoreTestHost();
        Tags.Register("Old");
        Tags.Register("New");
        var replacer = DataAsset.Create<TagReplacer>();
        replacer.tags.Add(new TagReplacer.ReplacementItem { original = "Old", replacement = "New" });
        // The replacement was never registered as a tag, so the row is skipped and the player
        // keeps its tag.
        replacer.tags.Add(new TagReplacer.ReplacementItem { original = "Player", replacement = "NotATag" });
        replacer.tags.Add(new TagReplacer.ReplacementItem { original = "", replacement = "New" });
        var root = new SceneObject("root") { Tag = "Old" };
        var child = new SceneObject("child", root) { Tag = "Old" };
        child.SetActive(false);
        var player = new SceneObject("player", root) { Tag = "Player" };
        replacer.ReplaceTagsInActiveScene();
        // Roots are left alone even when their tag matches a row; only objects below them are
        // renamed.
        Assert.Equal("Old", root.Tag);
        Assert.Equal("New", child.Tag);
        Assert.Equal("Player", player.Tag);
        // One warning for the unregistered replacement and one for the empty original.
        Assert.Equal(2, t.Warnings.Count());
        replacer.ReplaceTagsInActiveScene();
        Assert.Equal("New", child.Tag);
    }
}

public class LightingPresetTests
{
    /// <summary>
    /// Derives the numbers from v, so that presets with v at 0 and 1 make a blended value show the
    /// blend factor directly: halo strength equals it, and fog end is 100 times it. The colours use
    /// different channels, which shows which colour was picked once v is above 0.
    /// </summary>
    private static EnvironmentLightingSettings Preset(float v, AmbientMode ambient, bool fog, SkyboxResolution res)
    {
        var p = DataAsset.Create<EnvironmentLightingSettings>();
        p.ambientSource = ambient;
        p.ambientIntensityMultiplier = v;
        p.ambientColor = new Color(v, 0, 0, 1);
        p.skyColor = new Color(0, v, 0, 1);
        p.equatorColor = new Color(0, 0, v, 1);
        p.groundColor = new Color(v, v, 0, 1);
        p.shadowColor = new Color(v, v, v, 1);
        p.fog = fog;
        p.fogMode = fog ? FogMode.Linear : FogMode.Exponential;
        p.fogColor = new Color(v, 0, v, 1);
        p.fogStart = 10 * v;
        p.fogEnd = 100 * v;
        p.fogDensity = v / 10;
        p.resolution = res;
        p.bounces = (int)(v * 4);
        p.reflectionIntensityMultiplier = v;
        p.haloStrength = v;
        p.flareFadeSpeed = v;
        p.flareStrength = v;
        return p;
    }

    [Fact]
    public void LerpClampsSwitchesDiscreteSettingsPastTheMiddleAndTruncatesCounts()
    {
        using var t = new CoreTestHost();
        var a = Preset(0f, AmbientMode.Trilight, false, SkyboxResolution._16);
        var b = Preset(1f, AmbientMode.Flat, true, SkyboxResolution._32);

        // The factor is clamped to the range 0 to 1, so -2 gives the first preset.
        EnvironmentLightingSettings.Lerp(a, b, -2f);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        Assert.Equal(a.ambientColor, RenderSettings.AmbientSkyColor); // the target's flat source picks the ambient colour
        Assert.Equal(16, RenderSettings.DefaultReflectionResolution);

        EnvironmentLightingSettings.Lerp(a, b, 0.5f);
        // Fog, an on/off setting, changes only above the middle: at exactly 0.5 it is still the
        // first preset's, at 0.51 it is the second's.
        Assert.False(RenderSettings.Fog);
        // Halfway values: resolution 16 to 32 gives 24, bounces 0 to 4 give 2, and density 0 to
        // 0.1 gives 0.05, scaled by ten for the comparison.
        Assert.Equal(24, RenderSettings.DefaultReflectionResolution);
        Assert.Equal(2, RenderSettings.ReflectionBounces);
        Assert.Equal(0.5f, RenderSettings.FogDensity * 10, 5);

        EnvironmentLightingSettings.Lerp(a, b, 0.51f);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);

        EnvironmentLightingSettings.Lerp(a, b, 7f);
        Assert.Equal(b.fogEnd, RenderSettings.FogEndDistance);
        // The second preset's ambient colour is red and its sky colour green, so this tells which
        // of the two a flat source uses.
        Assert.Equal(b.ambientColor, RenderSettings.AmbientSkyColor);

        b.Apply();
        var saved = DataAsset.Create<EnvironmentLightingSettings>();
        saved.Save();
        // The applied preset had different ambient and sky colours, yet Save gives equal ones:
        // both fields are filled from the single sky colour held in RenderSettings.
        Assert.Equal(saved.ambientColor, saved.skyColor);
        Assert.Equal(b.fogStart, saved.fogStart);
    }

    [Fact]
    public void ABlendRunsOnGameTimeAndEndsAtTheTarget()
    {
        using var t = new CoreTestHost(0.25f);
        var a = Preset(0f, AmbientMode.Trilight, false, SkyboxResolution._16);
        var b = Preset(1f, AmbientMode.Trilight, true, SkyboxResolution._64);
        a.Apply();
        // A blend of 1 s at 0.25 s a frame moves a quarter of the way per step; the call itself
        // leaves the starting value in place.
        var blend = b.AnimateApply(1f);
        Assert.Equal(0f, RenderSettings.HaloStrength);
        t.Host.Step();
        Assert.Equal(0.25f, RenderSettings.HaloStrength, 5);
        // With the game blocked, ten frames pass without progress, so the blend follows game time
        // and continues from 0.25 after unblocking.
        VoskTime.BlockGame();
        t.Host.RunFrames(10);
        Assert.Equal(0.25f, RenderSettings.HaloStrength, 5);
        VoskTime.UnblockGame();
        t.Host.RunUntilComplete(blend, 10);
        Assert.Equal(1f, RenderSettings.HaloStrength, 5);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(64, RenderSettings.DefaultReflectionResolution);
        Assert.Equal(b.skyColor, RenderSettings.AmbientSkyColor);
    }

    [Fact]
    public void AZeroBlendAppliesAtOnceAndANewBlendReplacesARunningOne()
    {
        using var t = new CoreTestHost(0.25f);
        var a = Preset(0f, AmbientMode.Trilight, false, SkyboxResolution._16);
        var b = Preset(1f, AmbientMode.Trilight, true, SkyboxResolution._64);
        a.Apply();
        Assert.True(b.AnimateApply(0f).IsCompletedSuccessfully);
        Assert.Equal(1f, RenderSettings.HaloStrength);
        // Elapsed time over a zero duration would be 0 / 0, which is NaN and would spread into
        // every blended number.
        Assert.False(float.IsNaN(RenderSettings.FogDensity));

        var first = a.AnimateApply(10f);
        t.Host.Step();
        var second = b.AnimateApply(1f);
        t.Host.RunUntilComplete(second, 10);
        // The replaced blend ends as completed, neither cancelled nor left pending, so code
        // awaiting it carries on.
        Assert.True(first.IsCompletedSuccessfully);
        // Four further frames would show a first blend that was still writing, as it would pull
        // the strength from 1 back towards 0.
        t.Host.RunFrames(4);
        Assert.Equal(1f, RenderSettings.HaloStrength, 5);
    }

    [Fact]
    public void ThePresetsInTheContentLoad()
    {
        // Climbs five levels from the output folder, through framework, configuration, bin,
        // project and tests, to the repository root; a different output layout would break this
        // path.
        var folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Pomdrift", "content");
        var data = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Type is LogType.Error or LogType.Exception) errors.Add(e.Message); }
        // Subscribed before the host is created so that errors logged during start-up count too,
        // and removed at the end because the event is static and outlives the test.
        Log.MessageLogged += Listen;
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataFolder = data, ContentFolder = folder, QuietLog = true });
        var names = Resources.List("lighting");
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var preset = Resources.Load<EnvironmentLightingSettings>(name);
            Assert.NotNull(preset);
            Assert.True(preset!.ambientIntensityMultiplier > 0f, name);
            // An enum field can hold a number that no member has, so a preset that loads may still
            // carry an unusable resolution.
            Assert.True(Enum.IsDefined(preset.resolution), name);
        }
        Log.MessageLogged -= Listen;
        Assert.Empty(errors);
    }
}
