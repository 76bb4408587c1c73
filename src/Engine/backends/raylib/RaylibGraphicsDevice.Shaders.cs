/*
 * Compiles shaders into device handles and writes lighting and material values into their
 * uniforms. A draw asks GetShader for the handle that fits its material, then calls ApplyMaterial,
 * and ApplyLighting for lit meshes; both return early when the handle already holds the current
 * values. Handles are cached on the shader and registered in _shaders. A shader that does not
 * compile borrows the handle of Shaders.Lit, or gets raylib's default program if that fails too.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    /// <summary>
    /// Compiles the shader ahead of its first draw, along with its switched-off variant if it has
    /// switches, and tells whether its own source compiled.
    /// </summary>
    public bool PrepareShader(engine.Shader shader)
    {
        var h = GetShader(shader);
        // Valid alone is not enough: a failed shader may hold the valid handle of Shaders.Lit, and
        // only Compiled = false gives that away.
        bool ok = h.Valid && shader.Compiled != false;
        if (ok && shader.Switches.Count > 0) SwitchedOff(shader, h);
        return ok;
    }

    /// <summary>The program that draws the material: the shader's variant without its switched parts when the
    /// material switches none of them on.</summary>
    private ShaderHandle GetShader(engine.Shader shader, engine.Material material)
    {
        var h = GetShader(shader);
        // Compiled must be true here because a borrowed fallback handle belongs to another shader,
        // and this shader's variant must not be cached on it.
        return h.Valid && shader.Compiled == true && shader.AllSwitchedOff(material) ? SwitchedOff(shader, h) : h;
    }

    /// <summary>
    /// Returns the variant compiled without the switched parts, building it on first use and
    /// caching it on the full handle.
    /// </summary>
    private ShaderHandle SwitchedOff(engine.Shader shader, ShaderHandle full)
    {
        if (full.SwitchedOff is { } done) return done;
        var program = LoadShaderFromMemory(shader.VertexSource, shader.SwitchedOffFragmentSource);
        // raylib may answer a failed compile with its default program, so the id is compared as
        // well. That program is shared and must not be unloaded.
        if (!IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault())
        {
            // The whole shader still draws every material right, only slower.
            Log.Warning($"Shader \"{shader.Name}\" did not compile with {engine.Shader.SwitchedOffDefine}; drawing with every part of it");
            if (program.Id != Rlgl.GetShaderIdDefault()) UnloadShader(program);
            // Caching the full handle as its own variant keeps the failed compile from being
            // repeated at each draw.
            return full.SwitchedOff = full;
        }
        var h = Handle(program);
        h.Valid = true;
        _shaders.Add(h);
        return full.SwitchedOff = h;
    }

    /// <summary>
    /// Returns the shader's full program, compiling it once per device: a handle made by another
    /// device fails the Owner test and is replaced.
    /// </summary>
    private ShaderHandle GetShader(engine.Shader shader)
    {
        if (shader.DeviceHandle is ShaderHandle h && h.Owner == this) return h;
        var program = LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        bool valid = IsShaderValid(program) && program.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Log.Error($"Shader \"{shader.Name}\" did not compile; drawing its materials with the built-in shader");
            if (program.Id != Rlgl.GetShaderIdDefault()) UnloadShader(program);
            // Shaders.Lit has no fallback of its own, which ends the recursion if it is the one
            // that failed.
            var fallback = shader.Name == Shaders.LitName ? null : Shaders.Lit;
            if (fallback is not null && GetShader(fallback) is { Valid: true } fb)
            {
                // The borrowed handle is cached here too, so the failed source is not compiled
                // again. It is already in _shaders and must not be added twice.
                shader.DeviceHandle = fb;
                shader.Compiled = false;
                return fb;
            }
            // Last resort: raylib's default program in a handle marked not valid.
            program = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        h = Handle(program);
        h.Valid = valid;
        shader.DeviceHandle = h;
        shader.Compiled = h.Valid;
        _shaders.Add(h);
        return h;
    }

    /// <summary>A handle around a loaded program: its material and the scene uniforms' places.</summary>
    private ShaderHandle Handle(Rl.Shader program)
    {
        var h = new ShaderHandle { Owner = this };
        h.Program = program;
        h.Material = LoadMaterialDefault();
        h.Material.Shader = program;
        // A uniform the program lacks gets location -1, which the setters below skip.
        h.CameraPos = GetShaderLocation(program, "u_CameraPos");
        h.AmbientMode = GetShaderLocation(program, "u_AmbientMode");
        h.AmbientSky = GetShaderLocation(program, "u_AmbientSky");
        h.AmbientEquator = GetShaderLocation(program, "u_AmbientEquator");
        h.AmbientGround = GetShaderLocation(program, "u_AmbientGround");
        h.LightDir = GetShaderLocation(program, "u_LightDir");
        h.LightColor = GetShaderLocation(program, "u_LightColor");
        h.FogMode = GetShaderLocation(program, "u_FogMode");
        h.FogColor = GetShaderLocation(program, "u_FogColor");
        h.FogParams = GetShaderLocation(program, "u_FogParams");
        return h;
    }

    /// <summary>
    /// The setters ignore negative locations, so callers can write the full set of uniforms to a
    /// shader that declares only some.
    /// </summary>
    private static void SetVec3(Rl.Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    private static void SetVec4(Rl.Shader s, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }
    private static void SetFloat(Rl.Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    private static void SetInt(Rl.Shader s, int loc, int v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Int); }
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Writes camera, ambient, light and fog values, at most once per program and view: BeginView
    /// raises _lightingStamp, and a handle with the same stamp is up to date.
    /// </summary>
    private void ApplyLighting(ShaderHandle h)
    {
        if (h.LightingStamp == _lightingStamp) return;
        h.LightingStamp = _lightingStamp;
        var p = h.Program;
        ref var l = ref _lighting;
        SetVec3(p, h.CameraPos, _view.Position);
        SetInt(p, h.AmbientMode, l.GradientAmbient ? 1 : 0);
        SetVec3(p, h.AmbientSky, Rgb(l.AmbientSky));
        SetVec3(p, h.AmbientEquator, Rgb(l.AmbientEquator));
        SetVec3(p, h.AmbientGround, Rgb(l.AmbientGround));
        // Normalizing a zero vector would give NaN, so a missing direction becomes straight down.
        SetVec3(p, h.LightDir, l.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(l.LightDirection) : -Vector3.UnitY);
        SetVec3(p, h.LightColor, Rgb(l.LightColor));
        SetInt(p, h.FogMode, l.FogMode);
        SetVec3(p, h.FogColor, Rgb(l.FogColor));
        SetVec3(p, h.FogParams, new Vector3(l.FogDensity, l.FogStart, l.FogEnd));
    }

    /// <summary>Writes a material's values into its shader's uniforms; values of the previous material it lacks go back to zero.</summary>
    private void ApplyMaterial(ShaderHandle h, engine.Material material)
    {
        // Relies on Version changing with each edit of the material; the same material at the same
        // version is already in the uniforms.
        if (ReferenceEquals(h.LastMaterial, material) && h.LastMaterialVersion == material.Version) return;
        var p = h.Program;
        // Uniforms keep their values in the program, so what the previous material wrote must be
        // zeroed or it would leak into this one.
        foreach (var (loc, vec) in h.Written)
            if (vec) SetVec4(p, loc, Vector4.Zero); else SetFloat(p, loc, 0f);
        h.Written.Clear();
        foreach (var slot in h.TextureSlots)
        {
            h.Material.Maps[slot].Texture = default;
            // Locs is a pointer, so writing through the copy in p also changes h.Program and
            // h.Material.Shader.
            p.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = -1;
        }
        h.TextureSlots.Clear();

        h.Material.Maps[0].Color = Rl.Color.White;
        h.Material.Maps[0].Texture = Upload(Texture.White);
        // Slot 0 belongs to the main texture; other textures take slots from 1 up.
        int nextSlot = 1;
        for (int i = 0; i < material.PropertyCount; i++)
        {
            ref var prop = ref material.PropertyAt(i);
            if (prop.Name == engine.Material.ColorProperty && prop.Kind != engine.Material.Kind.Texture)
            {
                h.Material.Maps[0].Color = ToRl(Color.FromVector4(prop.Value));
                // The tint reaches meshes as "colDiffuse", but the 2D batch writes that uniform white: a screen
                // effect reads its "_Color" from a uniform of that name, when its shader declares one.
                if (!material.Shader.DeclaresOwnUniform(engine.Material.ColorProperty)) continue;
            }
            if (prop.Name == engine.Material.MainTextureProperty && prop.Kind == engine.Material.Kind.Texture)
            {
                h.Material.Maps[0].Texture = Upload(prop.Texture ?? Texture.White);
                continue;
            }
            // A location holds for one program only. It is looked up again when the material is
            // drawn with another handle, such as the switched-off variant.
            if (!ReferenceEquals(prop.LocationOwner, h))
            {
                prop.Location = GetShaderLocation(p, prop.Name);
                prop.LocationOwner = h;
            }
            int loc = prop.Location;
            if (loc < 0) continue;
            switch (prop.Kind)
            {
                // Written records the location and whether it is a vector, so the next material's
                // reset uses the matching setter.
                case engine.Material.Kind.Float: SetFloat(p, loc, prop.Value.X); h.Written.Add((loc, false)); break;
                case engine.Material.Kind.Vector: SetVec4(p, loc, prop.Value); h.Written.Add((loc, true)); break;
                case engine.Material.Kind.Texture:
                    // Slots 1 to 10 are available; textures beyond the tenth are skipped.
                    if (nextSlot >= 11) break;
                    h.Material.Maps[nextSlot].Texture = Upload(prop.Texture ?? Texture.White);
                    // Tells raylib which sampler uniform reads this slot when it draws a mesh.
                    p.Locs[(int)ShaderLocationIndex.MapAlbedo + nextSlot] = loc;
                    h.TextureSlots.Add(nextSlot);
                    nextSlot++;
                    break;
            }
        }
        h.LastMaterial = material;
        h.LastMaterialVersion = material.Version;
    }

    /// <summary>
    /// Clamps each channel to 0..1 and rounds to a byte: 0.5 gives 127.5, which becomes 128, and
    /// 1.7 gives 255.
    /// </summary>
    private static Rl.Color ToRl(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
