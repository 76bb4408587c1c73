/*
 * Tests materials, shader registration and PNG reading and writing without a graphics device. The
 * material tests go from the property table of one Material, through MaterialAsset making and
 * resetting instances, to shaders whose sources decide which properties and switches exist. The
 * PNG tests encode and decode in memory, then load broken, missing and good files from the test's
 * data folder. HandMadePng and Chunk build an image byte by byte, so the decoder is also checked
 * against input that Png.Encode did not produce.
 */
using System.Numerics;

namespace engine.tests.Rendering;

public class MaterialAndTextureTests
{
    [Fact]
    public void Material_property_table_keeps_kinds_defaults_and_copies()
    {
        using var t = new TestHost();
        var tex = ProceduralTextures.Checker(8, Color.White, Color.Black);
        var m = new Material(Shaders.Lit, "m");
        Assert.Equal(Color.White, m.Color);                       // unset tint is white
        // Unset values read as a default of their kind, here Clear for a colour and 0 for a float,
        // so callers need not ask HasProperty first.
        Assert.Equal(Color.Clear, m.GetColor("_Tint"));
        Assert.Equal(0f, m.GetFloat("_Ice"));
        Assert.True(m.HasProperty("_Color") && m.HasProperty("_MainTex") && m.HasProperty("_EmissionColor"));
        // Reading "_Ice" above did not add it to the table; setting it below does.
        Assert.False(m.HasProperty("_Ice"));

        m.SetFloat("_Ice", 0.75f);
        m.SetColor("_EmissionColor", Color.Red);
        m.SetTexture("_HeightMap", tex);
        m.MainTexture = tex;
        Assert.True(m.HasProperty("_Ice"));
        Assert.Equal(0.75f, m.GetFloat("_Ice"));
        Assert.Equal(Color.Red, m.GetColor("_EmissionColor"));
        Assert.Same(tex, m.GetTexture("_HeightMap"));
        Assert.Null(m.GetTexture("_Ice"));                        // a float is not a texture

        // The copy has its own values, so writing to it leaves the source alone, but it refers to
        // the same texture object.
        var copy = new Material(m);
        copy.SetFloat("_Ice", 0.1f);
        Assert.Equal(0.75f, m.GetFloat("_Ice"));
        Assert.Equal(0.1f, copy.GetFloat("_Ice"));
        Assert.Same(tex, copy.MainTexture);

        // Version grows when a value changes. The test asks just for a larger number, not for a
        // step of one.
        int v = m.Version;
        m.SetFloat("_Ice", 1f);
        Assert.True(m.Version > v);
        m.Transparent = true;
        Assert.True(m.RenderQueue >= Material.TransparentQueue);
    }

    [Fact]
    public void Material_assets_make_instances_and_reset_one_to_their_values()
    {
        using var t = new TestHost();
        var asset = DataAsset.Create<MaterialAsset>("glossy");
        // The asset holds the shader's name, and Instantiate turns it into the registered shader
        // object, hence the Same check below.
        asset.shader = Shaders.UnlitName;
        // The queue number alone makes the instance transparent: a.Transparent is true below
        // without being set.
        asset.renderQueue = Material.TransparentQueue;
        asset.floats.Add(new MaterialAsset.FloatValue { name = "_Gloss", value = 0.6f });
        asset.colors.Add(new MaterialAsset.ColorValue { name = "_RimColor", value = Color.Red });
        asset.vectors.Add(new MaterialAsset.VectorValue { name = "_SkinTiling", value = new Vector4(2, 1, 0, 0) });
        var a = asset.Instantiate();
        var b = asset.Instantiate();
        Assert.NotSame(a, b);
        Assert.Same(Shaders.Unlit, a.Shader);
        Assert.Equal(("glossy", true, 0.6f, Color.Red, new Vector4(2, 1, 0, 0)), (a.Name, a.Transparent, a.GetFloat("_Gloss"), a.GetColor("_RimColor"), a.GetVector("_SkinTiling")));

        // An instance worn by another look (other shader, other values) comes back to the asset's values only.
        var worn = new Material(Shaders.Lit, "worn");
        var tex = ProceduralTextures.Checker(4, Color.White, Color.Black);
        worn.SetTexture("_HeightMap", tex);
        worn.SetFloat("_Grey", 1f);
        // These floats are unknown to the asset, so ApplyTo has to drop values as well as write
        // its own. "_Grey" stands for them in the check and must read 0 again.
        for (int i = 0; i < 12; i++) worn.SetFloat("_Extra" + i, i);
        int version = worn.Version;
        asset.ApplyTo(worn);
        // A reset has to raise the version like any other change, or a holder comparing versions
        // would miss it.
        Assert.True(worn.Version > version);
        Assert.Same(Shaders.Unlit, worn.Shader);
        Assert.Equal((0f, 0.6f, Material.TransparentQueue), (worn.GetFloat("_Grey"), worn.GetFloat("_Gloss"), worn.RenderQueue));
        Assert.Null(worn.GetTexture("_HeightMap"));
        a.SetFloat("_Gloss", 0.1f);
        Assert.Equal(0.6f, b.GetFloat("_Gloss"));
        // Resetting again reuses the instance's own storage.
        worn.SetTexture("_HeightMap", tex);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The earlier ApplyTo has already brought the storage to its size, and the texture is set
        // before counting starts. The difference is taken before Assert.Equal runs, so the
        // assert's own allocations are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        asset.ApplyTo(worn);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Shader_registry_adds_variants_and_falls_back_for_unknown_names()
    {
        using var t = new TestHost();
        var frost = Shaders.Register("frost", ShaderSources.LitVertex, "#version 330\nuniform float _IceEffect;\nout vec4 finalColor;\nvoid main(){finalColor=vec4(_IceEffect);}", lit: false);
        Assert.Same(frost, Shaders.Get("frost"));
        // Nothing was set on this material: the property exists because the fragment source
        // declares a uniform of that name.
        Assert.True(new Material(frost).HasProperty("_IceEffect"));
        // An unknown name gives the Lit shader and a log message instead of null, so a material
        // can still be made from the result.
        Assert.Same(Shaders.Lit, Shaders.Get("no such shader"));
        Assert.Contains(t.Logs, l => l.Message.Contains("no such shader"));
        Assert.Equal(Shaders.All.Count, Shaders.WarmUp());   // the null device has nothing to compile
    }

    [Fact]
    public void A_material_switches_a_shader_off_only_while_every_switch_is_zero()
    {
        using var t = new TestHost();
        var glow = Shaders.Register("glowing", ShaderSources.LitVertex,
            "#version 330\nuniform vec4 _EmissionColor;\nuniform float _Pulse;\nout vec4 finalColor;\nvoid main(){\n#ifndef SWITCHED_OFF\nfinalColor=_EmissionColor*_Pulse;\n#endif\n}",
            lit: false, switches: new[] { Material.EmissionProperty, "_Pulse" });
        // The define goes in right after the version line, because GLSL requires #version to come
        // before other code. With it set, the #ifndef block drops out of the shader.
        Assert.StartsWith("#version 330\n#define SWITCHED_OFF\n", glow.SwitchedOffFragmentSource);
        var m = new Material(glow);
        // Neither switch has been set, and unset values read as zero, so the shader counts as off.
        Assert.True(glow.AllSwitchedOff(m));
        // A black glow is off whatever its alpha; the least colour or a negative value turns it on.
        m.SetColor(Material.EmissionProperty, new Color(0f, 0f, 0f, 1f));
        Assert.True(glow.AllSwitchedOff(m));
        m.SetColor(Material.EmissionProperty, new Color(0f, 0f, 0.001f, 0f));
        Assert.False(glow.AllSwitchedOff(m));
        // Takes the colour back to zero so that the pulse alone decides. A value of -1 counts as
        // on: the test is for being non-zero, not for being above zero.
        m.SetColor(Material.EmissionProperty, Color.Clear);
        m.SetFloat("_Pulse", -1f);
        Assert.False(glow.AllSwitchedOff(m));
        // A shader without switches always draws whole.
        Assert.False(Shaders.Lit.AllSwitchedOff(new Material(Shaders.Lit)));
    }

    [Fact]
    public void A_shader_tells_its_own_uniforms_from_the_material_aliases()
    {
        using var t = new TestHost();
        // The tint is "_Color" for every shader; a screen effect may declare a uniform of that very name.
        var screen = Shaders.Register("tinted screen", ShaderSources.ScreenVertex,
            "#version 330\nuniform vec4 _Color;\n" + ShaderSources.ValueNoise + "out vec4 finalColor;\nvoid main(){finalColor=_Color*fbm(vec2(valueNoise(vec2(vnHash(vec2(1.0))))));}", lit: false);
        // Both answers are true because the source itself contains "uniform vec4 _Color".
        Assert.True(screen.DeclaresUniform(Material.ColorProperty) && screen.DeclaresOwnUniform(Material.ColorProperty));
        // Unlit accepts "_Color" as the material's name for its tint, while the uniform in its
        // source is called colDiffuse.
        Assert.True(Shaders.Unlit.DeclaresUniform(Material.ColorProperty));
        Assert.False(Shaders.Unlit.DeclaresOwnUniform(Material.ColorProperty));
        Assert.True(Shaders.Unlit.DeclaresOwnUniform("colDiffuse"));
    }

    [Fact]
    public void Png_round_trips_rgba_and_decodes_other_colour_types()
    {
        // An odd size and colours running from transparent to opaque, so the round trip covers
        // alpha as well as colour.
        var tex = ProceduralTextures.Noise(33, new Color(0, 0, 0, 0), new Color(1, 0.5f, 0.25f, 1), cells: 4, seed: 7);
        var (w, h, rgba) = Png.Decode(Png.Encode(tex.Width, tex.Height, tex.Pixels));
        Assert.Equal((33, 33), (w, h));
        Assert.Equal(tex.Pixels, rgba);

        // A 2×2 RGB image with Sub and Up filters, written by hand: red, green / blue, white.
        byte[] raw = { 1, 255, 0, 0, 1, 255, 0, 2, 1, 0, 255, 255, 0, 255 };
        // Each row starts with its filter number. Row one, Sub, adds the pixel to the left:
        // (255,0,0) + (1,255,0) wraps at 256 to (0,255,0), green. Row two, Up, adds the pixel
        // above: (1,0,255) + (255,0,0) gives blue, and (255,0,255) + (0,255,0) gives white. The
        // decoder then supplies alpha 255, which RGB data lacks.
        var decoded = Png.Decode(HandMadePng(2, 2, colorType: 2, raw)).Rgba;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, decoded);
    }

    [Fact]
    public void A_bad_png_logs_one_error_and_gives_a_magenta_texture()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, "broken.png");
        // WriteAllBytes does not create folders, so the data folder must exist first.
        Directory.CreateDirectory(t.DataFolder);
        var good = Png.Encode(4, 4, new byte[64]);
        // The closing IEND chunk takes 12 bytes, so cutting 20 also removes the last 8 bytes of
        // the chunk before it.
        File.WriteAllBytes(path, good[..(good.Length - 20)]);
        var tex = Png.LoadTexture(path);
        Assert.Single(t.Errors);
        Assert.Equal((255, 0, 255), (tex.Pixels[0], tex.Pixels[1], tex.Pixels[2]));
        var missing = Png.LoadTexture(Path.Combine(t.DataFolder, "missing.png"));
        // The count includes the error from the broken file: each failed load adds one.
        Assert.Equal(2, t.Errors.Count());
        Assert.Equal(255, missing.Pixels[0]);

        var file = Path.Combine(t.DataFolder, "ok.png");
        Png.Save(ProceduralTextures.Stripes(8, 2, Color.Red, Color.Blue, 2), file);
        var loaded = Png.LoadTexture(file);
        Assert.Equal((8, 2), (loaded.Width, loaded.Height));
        Assert.Equal((255, 0, 0), (loaded.Pixels[0], loaded.Pixels[1], loaded.Pixels[2]));
        // Four bytes per pixel put byte 8 at pixel 2, the first one of the second stripe when
        // stripes are 2 wide.
        Assert.Equal((0, 0, 255), (loaded.Pixels[8], loaded.Pixels[9], loaded.Pixels[10]));
    }

    /// <summary>
    /// Writes the signature, then one IHDR, one IDAT and one IEND chunk. The rows must already be
    /// filtered, each with its filter byte in front, because they are compressed as given.
    /// </summary>
    private static byte[] HandMadePng(int w, int h, byte colorType, byte[] filteredRows)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel. The three bytes after the colour type stay 0: standard
        // compression, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = colorType;
        Chunk(ms, "IHDR", ihdr);
        using var z = new MemoryStream();
        // The inner using closes the compressor before z is read. Without that, its last block and
        // checksum would be missing from the IDAT data.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, true)) zs.Write(filteredRows);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: big-endian data length, type, data, checksum. The type must be four
    /// ASCII characters to fit the second half of the 8-byte head.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, so the first four bytes are
        // skipped. For the empty IEND chunk that leaves just the type.
        var crcInput = head.AsSpan(4).ToArray().Concat(data).ToArray();
        // CRC-32 as PNG uses it, worked out bit by bit with the lowest bit first. It starts with
        // all bits set and is inverted when written.
        uint crc = 0xFFFFFFFF;
        foreach (var b in crcInput)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }
}
