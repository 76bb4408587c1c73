/*
 * Draws the 3D part of a frame, one camera view at a time. BeginView stores the view and lighting,
 * selects the target, clears it and sets the matrices; DrawMesh and DrawBillboards then draw with
 * that state, and EndView flushes and returns to 2D. _inView guards the order: outside a view the
 * draw calls do nothing. Each draw that changes depth writing, culling or blending puts it back
 * before returning, since the next one relies on the state BeginView set.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    public void BeginView(in ViewState view, in SceneLighting lighting)
    {
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _lighting = lighting;
        // Marks the lighting uniforms of all programs as stale, since both camera and lights may
        // have changed.
        _lightingStamp++;
        _inView = true;
        if (view.Target is { } rt) BeginTextureMode(Target(rt));
        else
        {
            // The first camera on the window clears it when it fills it with a colour; otherwise the device does first.
            bool fills = view.Clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && view.ViewportX == 0 && view.ViewportY == 0
                && view.ViewportWidth >= Width && view.ViewportHeight >= Height;
            if (fills && !_windowCleared) CountWindowClear();
            else EnsureWindowCleared();
        }
        Rlgl.Viewport(view.ViewportX, view.ViewportY, view.ViewportWidth, view.ViewportHeight);
        if (view.Clear != CameraClearFlags.Nothing)
        {
            // A GL clear ignores the viewport but obeys the scissor, so without this a
            // split-screen view would wipe its neighbours.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.ViewportX, view.ViewportY, view.ViewportWidth, view.ViewportHeight);
            var c = view.ClearColor;
            Rlgl.ClearColor(ToRl(c).R, ToRl(c).G, ToRl(c).B, ToRl(c).A);
            // ClearScreenBuffers clears colour and depth together; masking the colour writes
            // leaves the picture untouched.
            if (view.Clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (view.Clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        float aspect = view.Aspect;
        // OrthographicSize is half the height: size 5 at aspect 1.6 spans -8..8 across and -5..5
        // up.
        var projection = view.Orthographic
            ? Raymath.MatrixOrtho(-view.OrthographicSize * aspect, view.OrthographicSize * aspect, -view.OrthographicSize, view.OrthographicSize, view.Near, view.Far)
            : Raymath.MatrixPerspective(view.FieldOfView * MathUtil.Deg2Rad, aspect, view.Near, view.Far);
        Rlgl.SetMatrixProjection(projection);
        // The one place where the left-handed world meets GL: mirror Z in the view, cull the other faces.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Culls front faces, because mirroring Z reverses the winding of each triangle. EndView
        // sets it back to back faces.
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Draws one mesh at once, uploading it and compiling its shader first if needed.
    /// </summary>
    public void DrawMesh(engine.Mesh mesh, engine.Material material, in Matrix4x4 world)
    {
        if (!_inView) return;
        var rm = UploadMesh(mesh);
        var h = GetShader(material.Shader, material);
        if (material.Shader.Lit) ApplyLighting(h);
        ApplyMaterial(h, material);
        bool transparent = material.Transparent;
        // Transparent surfaces are still depth-tested but write no depth, so they don't hide what
        // is drawn behind them later.
        if (transparent) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        // System.Numerics keeps the translation in the last row and raylib in the last column,
        // hence the transpose.
        Raylib.DrawMesh(rm, h.Material, Matrix4x4.Transpose(world));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (transparent) Rlgl.EnableDepthMask();
        MeshDrawCalls++;
    }

    /// <summary>
    /// Draws camera-facing quads in a single batch, in the order given.
    /// </summary>
    public void DrawBillboards(ReadOnlySpan<Billboard> items, Texture? texture, bool additive)
    {
        if (!_inView || items.Length == 0) return;
        var tex = Upload(texture ?? Texture.White);
        // Flushes what was queued before, so the changed depth, culling and blend state applies to
        // the billboards alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var right = _view.Right; var up = _view.Up;
        foreach (ref readonly var b in items)
        {
            // ax and ay are the quad's half-size axes, turned within the camera plane. With Size
            // 2, rotation 0 gives ax = right and ay = up; a quarter turn gives ax = up and ay =
            // -right, which is counterclockwise on screen.
            float h = b.Size * 0.5f;
            float cs = MathF.Cos(b.Rotation) * h, sn = MathF.Sin(b.Rotation) * h;
            var ax = right * cs + up * sn;
            var ay = up * cs - right * sn;
            var c = ToRl(b.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex3(b.Position - ax + ay, 0, 1);
            Vertex3(b.Position - ax - ay, 0, 0);
            Vertex3(b.Position + ax - ay, 1, 0);
            Vertex3(b.Position + ax + ay, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn before blending, culling and depth writing are restored.
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex3(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void EndView()
    {
        // Without an open view there is nothing to end, so a second call is harmless.
        if (!_inView) return;
        // Queued geometry needs this view's matrices and target, so it goes out before either
        // changes.
        Rlgl.DrawRenderBatchActive();
        _inView = false;
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (_view.Target is not null) EndTextureMode();
        Setup2D();
    }

    /// <summary>
    /// Sets a viewport over the whole window and a projection with (0, 0) at the top left and y
    /// growing downwards, one unit per render pixel.
    /// </summary>
    private static void Setup2D()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
