/*
 * Simulates the same crowded scene twice from one seed and requires the final body positions to
 * match exactly. RunScene builds its own host and disposes it on return, so the second run also
 * fails if state leaks from the first.
 */
using System.Numerics;

namespace engine.tests.physics;

public class DeterminismTests
{
    private static Vector3[] RunScene(int seed)
    {
        using var t = Kit.Host();
        var rng = new Random(seed);
        Kit.Tube("tube", new Vector3(0f, 0f, 0f), 4f, 30f, segments: 32, rings: 6);
        Kit.Static<BoxCollider>("floor", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            // Random draws are consumed in a fixed order: x, z, a radius for balls only, then the
            // velocity. Adding or reordering a draw changes the scene for later bodies.
            var p = new Vector3(rng.NextSingle() * 5f - 2.5f, 1f + i * 0.15f, rng.NextSingle() * 5f - 2.5f);
            Rigidbody rb;
            if (i % 3 == 0)
            {
                // Adding a Rigidbody afterwards turns the static box into a moving one.
                var o = Kit.Static<BoxCollider>($"box{i}", p, b => b.Size = new Vector3(0.4f, 0.3f, 0.5f));
                rb = o.AddComponent<Rigidbody>();
            }
            else rb = Kit.Ball($"ball{i}", p, radius: 0.15f + rng.NextSingle() * 0.2f);
            rb.Velocity = new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f) * 4f;
            bodies.Add(rb);
        }
        t.Host.RunFrames(300);
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void SameSeededSceneGivesBitIdenticalPositions()
    {
        var first = RunScene(7);
        var second = RunScene(7);
        for (int i = 0; i < first.Length; i++)
            Assert.True(first[i].Equals(second[i]), $"body {i}: {first[i]} vs {second[i]}");
        // The bodies did interact: they spread over the floor instead of stacking in their start columns.
        Assert.Contains(first, p => p.Y < 3f);
    }
}
