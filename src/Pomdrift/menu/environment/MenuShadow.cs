using System.Numerics;
using engine;

namespace pomdrift.menu.environment;

/// <summary>
/// The creature's soft shadow on the floor: it stays under the creature, shrinks and fades as the creature rises,
/// and goes with it when the creature hides.
/// </summary>
public sealed class MenuShadow : Component
{
    public Transform? target;
    /// <summary>The renderer whose visibility the shadow follows.</summary>
    public MeshRenderer? caster;
    public Material? material;
    /// <summary>Height of the floor the shadow lies on.</summary>
    public float floorHeight;
    /// <summary>Height of the creature's centre when it sits on the floor.</summary>
    public float restHeight = 1f;
    /// <summary>Rise in metres at which the shadow is smallest and faintest.</summary>
    public float fadeHeight = 2.5f;
    public Vector2 size = new(2.4f, 1.6f);
    public float maxAlpha = 0.55f;

    protected override void OnLateUpdate()
    {
        if (target is null || material is null) return;
        var at = target.Position;
        float rise = Math.Clamp((at.Y - restHeight) / fadeHeight, 0f, 1f);
        float k = 1f - 0.45f * rise;
        Transform.Position = new Vector3(at.X, floorHeight, at.Z);
        Transform.LocalScale = new Vector3(size.X * k, size.Y * k, 1f);
        bool visible = caster is null || caster.Enabled && caster.Object.ActiveInHierarchy;
        var c = material.Color;
        c.A = visible ? maxAlpha * (1f - 0.7f * rise) : 0f;
        material.Color = c;
    }
}
