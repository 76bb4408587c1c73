/*
 * Checks when shaders are compiled, by handing the renderer a device that only records the names
 * it is asked to prepare. Each test installs that device before the shader service starts or a
 * collection is warmed, because the requests go to whichever device the renderer holds at that
 * moment. Two tests go through the service and its start-up setting; the third warms hand-made
 * collections directly. A collection counts as warm only for the current device and the shaders
 * now registered under its names.
 */
using engine;
using pomdrift.shaders;
using pomdrift.tests.profile;
using voskador.core;

namespace pomdrift.tests.shaders;

public class ShaderWarmUpTests
{
    /// <summary>A device that counts the shaders it is asked to compile.</summary>
    private sealed class CompilingDevice : IGraphicsDevice
    {
        public readonly List<string> Prepared = new();
        public int Width => 540;
        public int Height => 960;
        public void Draw2D(DrawList2D list) { }
        /// <summary>
        /// Repeats are kept in the list, so a shader compiled twice would show up as a longer list;
        /// true reports a successful compile.
        /// </summary>
        public bool PrepareShader(Shader shader) { Prepared.Add(shader.Name); return true; }
    }

    [Fact]
    public void The_game_shaders_are_compiled_once_at_start_and_the_game_screen_finds_them_warm()
    {
        using var h = new GameTestHost();
        var device = new CompilingDevice();
        Renderer.UseDevice(device);
        var settings = Settings.Get<ShaderSettings>();
        Assert.True(settings.warmUpOnStart);
        Assert.Equal(new[] { "PlatformShaders", "PomletShaders" }, settings.variants.Select(v => v.Name));
        h.Run(Services.InitAsync<pomdrift.shaders.Shaders>());
        Assert.Equal(new[] { "lit", "unlit", PomletShaders.SKIN, PomletShaders.FACE, PomletShaders.DEATH }, device.Prepared);
        // The second call must add nothing: the count stays at the 5 names listed above.
        pomdrift.shaders.Shaders.WarmUpShaders();
        Assert.Equal(5, device.Prepared.Count);
        Assert.True(settings.variants.All(v => v.IsWarmedUp));
        // The face is drawn over the body with the same geometry: its vertex stage pulls it forward.
        Assert.Contains("gl_Position.z -=", PomletShaders.Face.VertexSource);
        // Another device (a new window) is cold again.
        var other = new CompilingDevice();
        Renderer.UseDevice(other);
        pomdrift.shaders.Shaders.WarmUpShaders();
        Assert.Equal(5, other.Prepared.Count);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Without_warming_at_start_the_service_compiles_nothing_until_asked()
    {
        using var h = new GameTestHost();
        var device = new CompilingDevice();
        Renderer.UseDevice(device);
        // Cleared before the service starts, since the start is what acts on it; the explicit call
        // below still compiles all 5.
        Settings.Get<ShaderSettings>().warmUpOnStart = false;
        h.Run(Services.InitAsync<pomdrift.shaders.Shaders>());
        Assert.Empty(device.Prepared);
        pomdrift.shaders.Shaders.WarmUpShaders();
        Assert.Equal(5, device.Prepared.Count);
    }

    [Fact]
    public void A_collection_naming_a_shader_the_registry_lacks_warms_the_others_and_says_which()
    {
        using var h = new GameTestHost();
        var device = new CompilingDevice();
        Renderer.UseDevice(device);
        var odd = DataAsset.Create<ShaderVariantCollection>("Odd");
        // Of the three names only "lit" resolves, so WarmUp returns 1 and the collection stays
        // cold.
        odd.shaders.AddRange(new[] { "lit", "no such shader", "" });
        Assert.Equal(1, odd.WarmUp());
        Assert.Equal(new[] { "lit" }, device.Prepared);
        Assert.False(odd.IsWarmedUp);
        Assert.Contains(h.Errors, e => e.Message.Contains("\"no such shader\""));
        // A shader registered anew under a name of a warm collection makes it cold.
        var plain = DataAsset.Create<ShaderVariantCollection>("Plain");
        plain.shaders.Add("unlit");
        plain.WarmUp();
        Assert.True(plain.IsWarmedUp);
        // The collection refers to its shader by name, so replacing the registration alone undoes
        // its warm state.
        engine.Shaders.Register("unlit", ShaderSources.LitVertex, ShaderSources.UnlitFragment, lit: false);
        Assert.False(plain.IsWarmedUp);
    }
}
