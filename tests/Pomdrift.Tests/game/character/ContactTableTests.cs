using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;
using pomdrift.skins;

namespace pomdrift.tests.gamecharacter;

/// <summary>
/// What touching each kind of collider does, through the physics: a bone steered into a solid collider, or the
/// sensor meeting a trigger ahead of the falling creature, for each tag, without a power and with the fragile and
/// lava-resistant powers acting, at an ice level of 0.5 and of 0.6.
/// </summary>
public class ContactTableTests
{
    /// <summary>Keeps the creature's ice level where it is each step, as a continued freeze does, and steers it.</summary>
    private sealed class Hold : Component
    {
        public PomletGameCharacter? creature;
        public Vector2 steer;

        protected override void OnPhysicsStep()
        {
            if (creature is null) return;
            creature.Freeze(0f);
            creature.InputVel = steer;
        }
    }

    private enum Path { Bone, Sensor }

    // Per tag and path, the outcome for: no power at ice 0.5, at 0.6; fragile at 0.5, 0.6; lava resistant at 0.5, 0.6.
    public static TheoryData<string, string> Table => new()
    {
        { "Bone Obstacle", "hit hit Splat Splat hit hit" },
        { "Bone Laser", "- - - - - -" },
        { "Bone Fire", "- - - - - -" },
        { "Bone Ice", "freeze freeze freeze freeze freeze freeze" },
        { "Bone Saw", "Sawed Sawed Sawed Sawed Sawed Sawed" },
        { "Bone Lava", "Lava Lava Lava Lava hit hit" },
        { "Bone Resistance", "HeatingPipe HeatingPipe HeatingPipe HeatingPipe HeatingPipe HeatingPipe" },
        { "Bone None", "- - - - - -" },
        { "Sensor Obstacle", "Splat Splat Splat Splat Splat Splat" },
        { "Sensor Laser", "Laser Laser Laser Laser Laser Laser" },
        { "Sensor Fire", "Fire defrost Fire defrost Fire defrost" },
        { "Sensor Ice", "- - - - - -" },
        { "Sensor Saw", "Sawed Sawed Sawed Sawed Sawed Sawed" },
        { "Sensor Lava", "Lava defrost Lava defrost - defrost" },
        { "Sensor Resistance", "HeatingPipe defrost HeatingPipe defrost HeatingPipe defrost" },
        { "Sensor None", "- - - - - -" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_contact_gives_the_hit_freeze_defrost_or_death_of_its_tag_power_and_ice(string row, string expected)
    {
        var parts = row.Split(' ');
        var path = Enum.Parse<Path>(parts[0]);
        var tag = Enum.Parse<ColliderTag>(parts[1]);
        using var t = new CreatureHost(column: false);
        var hold = t.Sandbox.Object.AddComponent<Hold>();
        hold.creature = t.C;
        t.Rig.Controls.SetModel(null);
        string outcome = "";
        t.C.OnCollisionHit += _ => Note("hit");
        t.C.OnFreezeHit += () => Note("freeze");
        t.C.OnDefrost += () => Note("defrost");
        t.C.OnKill += d => Note(d.ToString());
        void Note(string what) { if (outcome.Length == 0) outcome = what; }

        var seen = new List<string>();
        foreach (var power in new[] { SkinPower.none, SkinPower.fragile, SkinPower.lavaResistant })
        {
            foreach (var ice in new[] { 0.5f, 0.6f })
            {
                hold.steer = Vector2.Zero;
                t.H.Run(t.C.NewGameReset());
                t.Wear(power, acts: true);
                // Longer than the minimum between two bone contacts, since the last case.
                t.H.Step(20);
                t.C.Freeze(ice - t.C.IceLevel);
                t.H.Step(2);
                Assert.Equal(ice, t.C.IceLevel);
                var obstacle = Obstacle(path, tag);
                outcome = "";
                t.C.ChangeMotionState(MotionState.Idle);
                if (path == Path.Bone) hold.steer = new Vector2(4f, 0f);
                for (int i = 0; i < 90 && outcome.Length == 0; i++) t.H.Step();
                seen.Add(outcome.Length == 0 ? "-" : outcome);
                SceneObject.Destroy(obstacle);
                t.H.Step();
            }
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Empty(t.H.Errors);
    }

    /// <summary>A solid wall beside the creature for a bone to meet, or a trigger sheet below it for the sensor.</summary>
    private static SceneObject Obstacle(Path path, ColliderTag tag)
    {
        var o = new SceneObject("Obstacle " + tag) { Tag = ColliderTagUtils.ToTagText(tag) };
        var box = o.AddComponent<BoxCollider>();
        if (path == Path.Bone)
        {
            o.Transform.Position = new Vector3(2f, -4f, 0f);
            box.Size = new Vector3(2f, 12f, 4f);
        }
        else
        {
            o.Transform.Position = new Vector3(0f, -3f, 0f);
            box.Size = new Vector3(8f, 0.2f, 8f);
            box.IsTrigger = true;
        }
        return o;
    }

    [Theory]
    [InlineData(ColliderTag.Obstacle, "Splat")]
    [InlineData(ColliderTag.Saw, "Sawed")]
    [InlineData(ColliderTag.Ice, "-")]
    public void Landing_across_two_bars_with_the_ray_between_them_is_meeting_them(ColliderTag tag, string expected)
    {
        using var t = new CreatureHost(column: false);
        t.Rig.Controls.SetModel(null);
        t.H.Step(20);
        var kills = new List<DeathType>();
        t.C.OnKill += kills.Add;
        // Two bars a metre apart under the creature: narrower than its body, wider than its ray.
        foreach (float z in new[] { -0.75f, 0.75f })
        {
            var bar = new SceneObject("Bar") { Tag = ColliderTagUtils.ToTagText(tag) };
            bar.Transform.Position = new Vector3(0f, -3f, z);
            bar.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.4f, 0.5f);
        }
        t.C.ChangeMotionState(MotionState.Idle);
        t.H.Step(60);
        Assert.Equal(expected, kills.Count == 0 ? "-" : kills[0].ToString());
        Assert.True(kills.Count <= 1);
        if (kills.Count == 0) Assert.InRange(t.C.Position, 1.5f, 3f);
    }
}
