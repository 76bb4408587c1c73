/*
 * Creates GPU copies of textures, render targets and meshes on first use and keeps them current.
 * Each engine object carries a DeviceHandle, which is reused only if its Owner is this device. For
 * textures and meshes a Version that differs from the handle's triggers a new upload, so an edit
 * shows up at the next draw that uses the object. New handles are also registered in the device's
 * _textures, _targets and _meshes lists.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace engine;

internal sealed unsafe partial class RaylibGraphicsDevice
{
    private Texture2D Upload(Texture texture)
    {
        // A texture backed by a render target has no pixels to upload; the target's own colour
        // texture is used.
        if (texture.RenderTarget is { } rt) return Target(rt).Texture;
        if (texture.DeviceHandle is TextureHandle h && h.Owner == this)
        {
            if (h.Version != texture.Version)
            {
                // Overwrites the existing GPU texture in place, so its id stays the same. The
                // smaller mipmap levels still hold the old picture until they are generated again.
                fixed (byte* px = BottomUp(texture)) UpdateTexture(h.Texture, px);
                if (h.Texture.Mipmaps > 1) GenTextureMipmaps(ref h.Texture);
                h.Version = texture.Version;
            }
            return h.Texture;
        }
        h = new TextureHandle { Owner = this, Version = texture.Version };
        // The pixels need to stay pinned only during the load, which copies them to the GPU. The
        // image points at managed memory, so it must not be passed to UnloadImage.
        fixed (byte* px = BottomUp(texture))
        {
            var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            h.Texture = LoadTextureFromImage(img);
        }
        if (texture.Filtered && (texture.Repeat || texture.Mipmaps) && texture.Width > 1 && texture.Height > 1)
        {
            // Repeating textures are seen at grazing angles on walls, and some pictures far smaller than drawn:
            // mipmaps keep them from shimmering.
            GenTextureMipmaps(ref h.Texture);
            SetTextureFilter(h.Texture, TextureFilter.Trilinear);
        }
        else SetTextureFilter(h.Texture, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(h.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.DeviceHandle = h;
        _textures.Add(h);
        return h.Texture;
    }

    /// <summary>
    /// Scratch buffer shared by all uploads. It only grows, so it may be longer than the current
    /// picture, and its contents last until the next BottomUp call.
    /// </summary>
    private byte[] _flipped = Array.Empty<byte>();

    /// <summary>
    /// The pixels with the bottom row first. Every texture on the device is stored bottom-up, as GL draws render
    /// targets, so v-up texture coordinates sample images and render targets alike.
    /// </summary>
    private byte[] BottomUp(Texture texture)
    {
        var src = texture.Pixels;
        if (_flipped.Length < src.Length) _flipped = new byte[src.Length];
        int stride = texture.Width * 4, h = texture.Height;
        // With h = 4, source row 0 lands in row 3 and source row 3 in row 0.
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, y * stride, _flipped, (h - 1 - y) * stride, stride);
        return _flipped;
    }

    /// <summary>
    /// Returns the GPU target, created at the size rt has on first use.
    /// </summary>
    private RenderTexture2D Target(RenderTexture rt)
    {
        if (rt.DeviceHandle is TargetHandle h && h.Owner == this) return h.Target;
        h = new TargetHandle { Owner = this, Target = LoadRenderTexture(rt.Width, rt.Height) };
        SetTextureFilter(h.Target.Texture, TextureFilter.Bilinear);
        rt.DeviceHandle = h;
        _targets.Add(h);
        return h.Target;
    }

    /// <summary>
    /// Returns the mesh's GPU copy: unchanged if the version matches, refilled in place if its
    /// layout still fits, and otherwise rebuilt.
    /// </summary>
    private Rl.Mesh UploadMesh(engine.Mesh mesh)
    {
        if (mesh.DeviceHandle is MeshHandle h && h.Owner == this)
        {
            if (h.Version == mesh.Version) return h.Mesh;
            // The buffers can be reused only if the counts match and vertex colours are present in
            // both or in neither.
            if (h.Mesh.VertexCount == mesh.VertexCount && h.Mesh.TriangleCount == mesh.TriangleCount && (mesh.Colors is null) == (h.Mesh.Colors == null))
            {
                Fill(ref h.Mesh, mesh, indices: false);
                int n = mesh.VertexCount;
                // Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour. Four
                // vertices take 48, 32, 48 and 16 bytes. The second argument is raylib's buffer
                // index: position, texture coordinate, normal, colour.
                UpdateMeshBuffer(h.Mesh, 0, h.Mesh.Vertices, n * 12, 0);
                UpdateMeshBuffer(h.Mesh, 1, h.Mesh.TexCoords, n * 8, 0);
                UpdateMeshBuffer(h.Mesh, 2, h.Mesh.Normals, n * 12, 0);
                if (h.Mesh.Colors != null) UpdateMeshBuffer(h.Mesh, 3, h.Mesh.Colors, n * 4, 0);
                h.Version = mesh.Version;
                return h.Mesh;
            }
            // The old buffers no longer fit, so they are freed and control falls through to build
            // new ones.
            UnloadMesh(h.Mesh);
            _meshes.Remove(h);
        }
        var m = new Rl.Mesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        // These arrays come from raylib's allocator because UnloadMesh later frees them with it.
        // They stay allocated after the upload, and Fill writes into them again on an in-place
        // update.
        m.Vertices = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
        m.TexCoords = (float*)MemAlloc((uint)(mesh.VertexCount * 8));
        m.Normals = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
        if (mesh.Colors is not null) m.Colors = (byte*)MemAlloc((uint)(mesh.VertexCount * 4));
        m.Indices = (ushort*)MemAlloc((uint)(mesh.Triangles.Length * 2));
        Fill(ref m, mesh, indices: true);
        // The upload stores the GPU buffer ids in m, so the handle must be made from m afterwards.
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        h = new MeshHandle { Owner = this, Mesh = m, Version = mesh.Version };
        mesh.DeviceHandle = h;
        _meshes.Add(h);
        return m;
    }

    /// <summary>
    /// Copies the mesh into the raylib arrays, which must already be allocated. Normals and UVs are
    /// read once per vertex, so they need at least as many entries as Vertices.
    /// </summary>
    private static void Fill(ref Rl.Mesh m, engine.Mesh mesh, bool indices)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uvs; var col = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
            if (col is not null && m.Colors != null)
            {
                var c = ToRl(col[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indices)
        {
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        }
    }
}
