using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace voskador.modules.uicomponents;

/// <summary>
/// Turns an object under a drag: it keeps looking at a point that the drag pushes around a resting point in
/// front of it, follows that point with a spring, holds it near the rest with a friction curve, and swings
/// back when the finger is lifted.
/// </summary>
public class UIOrbitRotator : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float smooth = 0.3f;
    public float radius = 5f;
    public float sensivity = 1f;
    public FloatCurve circularFriction = new();
    public Vector3 lookTarget;
    public Vector3 lookPosition;
    public Vector3 lookCenter;

    private enum Routine { None, Follow, Return, Idle }

    [NonSerialized] private Routine routine;
    [NonSerialized] private Vector3 positionVelocity, targetVelocity;

    /// <summary>The look point's routine now: following the drag, returning, idle or none.</summary>
    public string CurrentRoutine => routine.ToString();

    protected override void OnCreate()
    {
        lookCenter = Transform.Position + 200f * Vector3.UnitZ;
        lookPosition = lookCenter;
        lookTarget = lookCenter;
    }

    public void OnBeginDrag(PointerEventData e) => BeginDrag();

    public void OnDrag(PointerEventData e) => Drag(e.Delta);

    public void OnEndDrag(PointerEventData e) => EndDrag();

    public void BeginDrag()
    {
        if (IsActiveAndEnabled) Start(Routine.Follow);
    }

    public void EndDrag()
    {
        if (IsActiveAndEnabled) Start(Routine.Return);
    }

    /// <summary>One drag step with the pointer's movement in pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (!IsActiveAndEnabled) return;
        var m = new Vector3(delta.X * sensivity, delta.Y * sensivity, 0f);
        var o = lookTarget - lookCenter;
        float oo = o.LengthSquared();
        var p = oo < float.Epsilon ? Vector3.Zero : Vector3.Dot(m, o) / oo * o;
        var pDamped = p;
        if (Vector3.Dot(o, p) < 0f)
        {
            float k = Math.Clamp(1f - circularFriction.Evaluate((o + p).Length() / radius), 0f, 1f);
            pDamped = k * p;
        }
        lookTarget.X -= m.X - p.X + pDamped.X;
        lookTarget.Y -= m.Y - p.Y + pDamped.Y;
        // Developer lines, shown only behind the gizmo switch so that players never see them.
        if (DebugDraw.GizmosEnabled)
        {
            DebugExtensions.DrawLine(lookCenter, lookTarget, Color.Red);
            DebugExtensions.DrawLine(lookTarget, lookTarget + pDamped * 10f, Color.Green);
            DebugExtensions.DrawLine(lookTarget, lookTarget + (m - p) * 10f, Color.Green);
        }
    }

    private void Start(Routine next)
    {
        routine = next;
        positionVelocity = Vector3.Zero;
        targetVelocity = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        switch (routine)
        {
            case Routine.Follow:
                lookPosition = SmoothDamp.Step(lookPosition, lookTarget, ref positionVelocity, smooth, dt);
                Transform.LookAt(lookPosition, Vector3.UnitY);
                break;
            case Routine.Return:
                lookPosition = SmoothDamp.Step(lookPosition, lookCenter, ref positionVelocity, smooth, dt);
                lookTarget = SmoothDamp.Step(lookTarget, lookCenter, ref targetVelocity, smooth * 0.5f, dt);
                Transform.LookAt(lookPosition, Vector3.UnitY);
                if (Vector3.Distance(lookPosition, lookCenter) < 0.01f) Start(Routine.Idle);
                break;
        }
    }

    protected override void OnDisable()
    {
        routine = Routine.None;
        Transform.LookAt(lookCenter, Vector3.UnitY);
    }
}

/// <summary>A platform and a flag.</summary>
[Serializable]
public class PlatformSpecificBool
{
    public RuntimePlatform platform;
    public bool isOn;
}

/// <summary>Switches its object on or off by the platform the game runs on.</summary>
public class PlatformSpecificEnable : Component
{
    public bool defaultIsEnabled;
    public List<PlatformSpecificBool> isEnabled = new();

    protected override void OnCreate()
    {
        bool on = defaultIsEnabled;
        foreach (var entry in isEnabled)
            if (entry is not null && entry.platform == Platform.Current) { on = entry.isOn; break; }
        Object.SetActive(on);
    }
}

/// <summary>A platform and a colour.</summary>
[Serializable]
public class PlatformSpecificColor
{
    public RuntimePlatform platform;
    public Color color;
}

/// <summary>Tints its object's image by the platform the game runs on.</summary>
public class PlatformSpecificImageColor : Component
{
    public Color defaultColor = Color.White;
    public List<PlatformSpecificColor> colors = new();

    protected override void OnCreate()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        var color = defaultColor;
        foreach (var entry in colors)
            if (entry is not null && entry.platform == Platform.Current) { color = entry.color; break; }
        image.Color = color;
    }
}
