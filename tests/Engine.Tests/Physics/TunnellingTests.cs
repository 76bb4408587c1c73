/*
 * Checks that fast bodies are not lost between two steps, first with a ray cast ahead by a
 * component and then with the body's continuous collision setting. At 50 m/s a step covers 1 m,
 * while the plate is only 0.2 thick with its top at y = 0.1.
 */
using System.Numerics;

namespace engine.tests.physics;

public class TunnellingTests
{
    /// <summary>Each step, casts ahead by the step's travel plus the radius, as the falling creature's sensor does.</summary>
    private sealed class Sensor : Component
    {
        public Rigidbody Body = null!;
        public float Speed, Radius;
        public bool Found;
        public float FoundAt = float.NaN;

        protected override void OnPhysicsStep()
        {
            // Set before the early return, so the ball keeps falling at the same speed after the
            // plate is found.
            Body.Velocity = new Vector3(0f, -Speed, 0f);
            if (Found) return;
            // With 50 × 0.02 + 0.3 = 1.3 the plate is seen once the centre is at or below 1.4. A
            // centre above that moves down 1 m and is still above 0.4, clear of the plate.
            float reach = Speed * Time.FixedDeltaTime + Radius;
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, reach) && hit.Collider!.Name == "plate")
            {
                Found = true;
                FoundAt = Transform.Position.Y;
            }
        }
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.13f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(0.81f)]
    [InlineData(0.999f)]
    public void FastFallingSphereFindsTheThinPlateBeforePassingIt(float phase)
    {
        using var t = Kit.Host();
        const float speed = 50f, radius = 0.3f;
        // The start height shifts where the plate falls between two step positions.
        Kit.Static<BoxCollider>("plate", Vector3.Zero, b => b.Size = new Vector3(4f, 0.2f, 4f));
        // A phase of 0.5 gives centres at 1.5 and then 0.5, so the plate is found at 0.5, still
        // 0.1 clear of its top.
        var ball = Kit.Ball("ball", new Vector3(0.2f, 20f + phase * speed * Time.FixedDeltaTime, -0.1f), radius);
        ball.UseGravity = false;
        var sensor = ball.Object.AddComponent<Sensor>();
        sensor.Body = ball;
        sensor.Speed = speed;
        sensor.Radius = radius;
        for (int i = 0; i < 40 && !sensor.Found; i++)
        {
            t.Host.Step();
            Assert.True(sensor.Found || ball.Transform.Position.Y - radius > 0.1f, $"passed the plate unseen at {ball.Transform.Position}");
        }
        Assert.True(sensor.Found);
        Assert.True(sensor.FoundAt - radius > 0.1f, $"found too late at {sensor.FoundAt}");
    }
}

public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ContinuousCollisionStopsAFastBodyAtAThinPlate(bool continuous, bool stopped)
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        Kit.Static<BoxCollider>("plate", Vector3.Zero, b => b.Size = new Vector3(4f, 0.2f, 4f));
        // Steps of 1 m: the 0.6 m ball starts where its step positions straddle the plate.
        var ball = Kit.Ball("ball", new Vector3(0f, 5.5f, 0f), radius: 0.3f);
        ball.ContinuousCollision = continuous;
        ball.Velocity = new Vector3(0f, -50f, 0f);
        t.Host.RunFrames(20);
        // The case without continuous collision must really pass through, ending far below zero.
        // This proves that the scene would tunnel and that the setting is what stops the ball.
        Assert.Equal(stopped, ball.Transform.Position.Y > 0f);
    }
}
