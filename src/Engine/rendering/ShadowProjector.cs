using System.Numerics;

namespace engine;

/// <summary>
/// Throws a soft round shadow along its forward axis onto the first surface it meets: the shadow lies on that
/// surface, sized as the caster's silhouette would be at that distance, and fades with distance. Stands in for a
/// texture projector; what it casts through (the caster itself) and what it ignores are set by its layer mask.
/// </summary>
public sealed class ShadowProjector : Component
{
    /// <summary>The shadow's surface; made on first use.</summary>
    public MeshRenderer? decal;
    public int mask = Physics.AllLayers;
    public float range = 16f;
    /// <summary>Radius of what casts the shadow, and its distance from the projector, for the shadow's size.</summary>
    public float casterRadius = 1f;
    public float casterDistance = 3.5f;
    public float maxAlpha = 0.55f;
    public Color color = new(0.05f, 0.03f, 0.08f, 1f);

    private Material? material;

    /// <summary>Where the shadow lies now (valid while it shows).</summary>
    public Vector3 ShadowPoint { get; private set; }

    public bool ShadowShown => decal is { Enabled: true };

    protected override void OnCreate() => Made();

    private void Made()
    {
        if (decal is not null) return;
        var obj = new SceneObject("Shadow Decal");
        material = Material.Unlit(color, ProceduralTextures.SoftDot, "shadow");
        material.Transparent = true;
        material.DoubleSided = true;
        decal = MeshRenderer.Attach(obj, Mesh.Quad(2f, 2f), material);
        decal.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (decal is not null) decal.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (decal is { IsAlive: true }) SceneObject.Destroy(decal.Object);
    }

    protected override void OnLateUpdate()
    {
        Made();
        var from = Transform.Position;
        var along = Transform.Forward;
        if (!Physics.Raycast(from, along, out var hit, range, mask, TriggerMode.Ignore))
        {
            decal!.Enabled = false;
            return;
        }
        ShadowPoint = hit.Point;
        float scale = casterRadius * MathF.Max(hit.Distance, casterDistance) / MathF.Max(casterDistance, 0.01f);
        // Full strength up to the caster, fading out towards the end of the reach.
        float fade = 1f - MathUtil.Clamp01((hit.Distance - casterDistance) / MathF.Max(range - casterDistance, 0.01f));
        var t = decal!.Transform;
        t.Position = hit.Point + hit.Normal * 0.03f;
        t.Rotation = MathUtil.LookRotation(-hit.Normal, MathF.Abs(hit.Normal.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitZ);
        t.LocalScale = new Vector3(scale, scale, 1f);
        material!.Color = new Color(color.R, color.G, color.B, maxAlpha * fade);
        decal.Enabled = true;
    }
}
