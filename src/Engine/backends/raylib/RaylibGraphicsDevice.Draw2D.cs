/*
 * Plays back a recorded 2D draw list through raylib's immediate-mode batch. Draw2D walks the
 * commands in order and sends each to a quad overload, to DrawText, to a callback, or to the clip
 * stack in _clips, whose top entry ApplyClip turns into the GL scissor rectangle. The batch draws
 * late, with whatever state is current when it is flushed, so each change of scissor or shader is
 * preceded by DrawRenderBatchActive. List coordinates have y up from the bottom, while the
 * projection from Setup2D has y down from the top, so the quads flip y as they emit vertices.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    public void Draw2D(DrawList2D list)
    {
        // Geometry queued earlier must go out before Setup2D replaces the viewport and matrices it
        // was meant for.
        Rlgl.DrawRenderBatchActive();
        EnsureWindowCleared();
        Setup2D();
        Rlgl.DisableDepthTest();
        // A quad's corners may arrive in either winding, for instance when mirrored, so culling
        // would drop some of them.
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                switch (c.Kind)
                {
                    case DrawList2D.CommandKind.Quad:
                        if (c.Material is { } material) DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.UvMin, c.UvMax, c.Color, c.Texture, material);
                        else if (c.CornerUvs) DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3, c.Color, c.Texture);
                        else DrawQuad2D(c.P0, c.P1, c.P2, c.P3, c.UvMin, c.UvMax, c.Color, c.Texture);
                        break;
                    case DrawList2D.CommandKind.Text:
                        if (c.Text is not null && c.Font is not null) DrawText(c.Text, c.Font, c.P0, c.Size, c.Spacing, c.Color, c.ScaleX);
                        break;
                    case DrawList2D.CommandKind.PushClip:
                        {
                            var min = c.P0; var max = c.P1;
                            // A nested clip can only shrink its parent: inside (0,0)-(100,100), a
                            // push of (50,50)-(200,80) is stored as (50,50)-(100,80). The stack
                            // holds these finished intersections, so a pop needs no recomputing.
                            if (_clips.Count > 0)
                            {
                                var (pmin, pmax) = _clips[^1];
                                min = Vector2.Max(min, pmin);
                                max = Vector2.Min(max, pmax);
                            }
                            _clips.Add((min, max));
                            ApplyClip();
                            break;
                        }
                    case DrawList2D.CommandKind.PopClip:
                        // A pop on an empty stack is ignored, and ApplyClip then just turns the
                        // scissor off.
                        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                        ApplyClip();
                        break;
                    case DrawList2D.CommandKind.Custom:
                        // A failing callback is logged here so that the commands after it still
                        // draw.
                        try { c.Custom?.Invoke(this); }
                        catch (Exception e) { Log.Exception(e); }
                        break;
                }
            }
        }
        finally
        {
            // The flush comes before the scissor is disabled, or the last clipped quads would be
            // drawn uncut. Clearing the stack keeps a push without a pop from reaching the next
            // list.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
            _clips.Clear();
        }
    }

    /// <summary>
    /// Makes the top of the clip stack the scissor rectangle, after flushing what was queued under
    /// the previous one.
    /// </summary>
    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var (min, max) = _clips[^1];
        // Our 2D coordinates and GL's scissor both start at the bottom-left.
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        // Edges round outwards so that partly covered pixels stay visible: X from 10.4 to 20.2
        // gives x = 10 and w = 21 - 10 = 11. Clips that don't overlap leave max below min, and the
        // clamp makes that an empty rectangle instead of a negative size.
        int w = Math.Max(0, (int)MathF.Ceiling(max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(max.Y) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>
    /// Spreads the UV rectangle over the corners: p0 gets the minimum, p1 (max u, min v), p2 the
    /// maximum and p3 (min u, max v).
    /// </summary>
    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture) =>
        DrawQuad2D(p0, p1, p2, p3, uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), color, texture);

    /// <summary>A quad with texture coordinates per corner (v up, as the draw list's).</summary>
    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture? texture)
    {
        // Without a texture the default one is bound, so the quad shows its plain colour.
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        float hgt = GetScreenHeight();
        var c = ToRl(color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // On a screen 720 high, a corner at Y = 0 becomes 720, the bottom edge. Each texture
        // coordinate must come before its vertex, because the vertex call takes the current one.
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, hgt - p3.Y);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, hgt - p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, hgt - p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, hgt - p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws one quad with a material's shader by flushing before and after it, so each such quad
    /// costs its own batch.
    /// </summary>
    public void DrawQuad2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture, engine.Material material)
    {
        var h = GetShader(material.Shader, material);
        // The quads so far go out with the plain shader; this one alone with the material's.
        Rlgl.DrawRenderBatchActive();
        ApplyMaterial(h, material);
        BeginShaderMode(h.Program);
        // The batch never writes the tint uniform, which meshes get from their material: a screen effect's
        // "_Color" reaches its shader only through this.
        SetVec4(h.Program, h.Program.Locs[(int)ShaderLocationIndex.ColorDiffuse], material.Color.ToVector4());
        DrawQuad2D(p0, p1, p2, p3, uvMin, uvMax, color, texture);
        // The quad is only queued until this flush, which must happen while the material's shader
        // is still active.
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }
}
