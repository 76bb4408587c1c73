/*
 * Builds the hosts, colliders and bodies that the physics tests use, and records the callbacks
 * those scenes produce. A ContactLog has to sit on an object before the steps of interest, since
 * it only knows what it was called with.
 */
using System.Numerics;

namespace engine.tests.physics;

/// <summary>Builders and recorders shared by the physics tests.</summary>
internal static class Kit
{
    /// <summary>
    /// A frame lasts exactly one fixed step, so tests can turn a frame count directly into
    /// simulated time.
    /// </summary>
    public static TestHost Host() => new(frameTime: Time.FixedDeltaTime);

    public static SceneObject Static<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        // Runs after the collider is added and before any step, so the first step already sees the
        // configured shape.
        setup?.Invoke(c);
        return o;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static MeshCollider Tube(string name, Vector3 basePosition, float radius, float height, int segments = 24, int rings = 4)
    {
        var o = new SceneObject(name);
        o.Transform.Position = basePosition;
        var m = o.AddComponent<MeshCollider>();
        var (v, i) = PhysicsMeshes.Tube(radius, height, segments, rings);
        m.SetMesh(v, i);
        return m;
    }
}

/// <summary>Writes every contact and trigger callback it receives as a line.</summary>
internal sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Filled by collision callbacks only, so its indices differ from those of Lines once triggers
    /// report. Clearing Lines leaves it untouched.
    /// </summary>
    public readonly List<(string Kind, Vector3 Point, Vector3 Normal, Vector3 Impulse, Vector3 RelativeVelocity, string OtherTag)> Collisions = new();

    public void OnCollisionEnter(Collision c) => Add("enter", c);
    public void OnCollisionStay(Collision c) => Add("stay", c);
    public void OnCollisionExit(Collision c) => Add("exit", c);
    public void OnTriggerEnter(Collider other) => Lines.Add($"trigger-enter {other.Name}");
    public void OnTriggerStay(Collider other) => Lines.Add($"trigger-stay {other.Name}");
    public void OnTriggerExit(Collider other) => Lines.Add($"trigger-exit {other.Name}");

    private void Add(string kind, Collision c)
    {
        Lines.Add($"{kind} {c.OtherCollider.Name}");
        Collisions.Add((kind, c.Point, c.Normal, c.Impulse, c.RelativeVelocity, c.OtherTag));
    }

    /// <summary>The lines without repeated stays, so sequences read as enter, stay, exit.</summary>
    public List<string> Compact()
    {
        var r = new List<string>();
        // Skips a line only if it repeats the one just kept and contains "stay". Enter, stay,
        // stay, exit becomes three lines, while a doubled enter or exit remains visible to the
        // test.
        foreach (var l in Lines)
            if (r.Count == 0 || r[^1] != l || !l.Contains("stay")) r.Add(l);
        return r;
    }
}
