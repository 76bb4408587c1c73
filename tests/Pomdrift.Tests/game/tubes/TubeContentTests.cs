/*
 * Loads each authored tube from the resources, checks its hidden template for structure, and
 * gathers the tags, gate types, difficulties and tube types found into running unions. The unions
 * are compared after the loop, so a gap there means that no tube supplies the item, not that a
 * particular tube is wrong. Adding a tube kind needs no change here unless it brings a new tag or
 * difficulty.
 */
using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;
using TT = pomdrift.game.tubes.Tube.TubeType;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>The authored tube kinds: each builds, and together they cover every collider tag, mission kind and difficulty.</summary>
public class TubeContentTests
{
    [Fact]
    public void EveryAuthoredTubeBuildsWithOneWallMeshAndPrimitiveObstaclesAndTogetherTheyCoverEverything()
    {
        using var host = new GameDriver();
        // Entries ending in "/looks" share the folder but are not tubes, so they are left out
        // before the loading and the count.
        var names = Resources.List("game/tubes").Where(n => !n.EndsWith("/looks")).ToList();
        Assert.True(names.Count >= 24, $"only {names.Count} tube kinds");
        var tags = new HashSet<string>();
        var gates = TT.Nothing;
        var difficulties = Tube.TubeDifficulty.Nothing;
        var types = TT.Nothing;
        int coinPoints = 0;
        foreach (var name in names)
        {
            var tube = Resources.Load<Tube>(name)!;
            Assert.Equal(System.IO.Path.GetFileName(name), tube.id);
            var root = tube.Template.Object;
            // Because the root is inactive, the searches below pass includeInactive; without it
            // they could miss the parts they check.
            Assert.False(root.ActiveSelf, "templates are made hidden");
            var meshes = root.GetComponentsInChildren<MeshCollider>(includeInactive: true);
            Assert.Single(meshes);
            Assert.False(meshes[0].FollowsTransform);
            foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (c is MeshCollider) continue;
                Assert.True(c is BoxCollider or SphereCollider or CapsuleCollider, $"{tube.id}: {c.GetType().Name}");
                // Tags that map to None are dropped, so a harmless collider with an ordinary tag
                // does not upset the exact list compared at the end.
                if (ColliderTagUtils.ToColliderTag(c.Object.Tag) != ColliderTag.None) tags.Add(c.Object.Tag);
            }
            foreach (var gate in root.GetComponentsInChildren<ObstacleAvoidedTrigger>(includeInactive: true))
            {
                Assert.True(gate.GetComponent<BoxCollider>()!.IsTrigger);
                gates |= gate.obstacleType;
            }
            int points = root.GetComponentsInChildren<CoinPopPoint>(includeInactive: true).Count;
            Assert.InRange(points, 1, 4);
            coinPoints += points;
            bool quiet = (tube.description.type & (TT.Empty | TT.Start)) != 0;
            // This holds both ways: an Empty or Start tube must have no gate, and any other tube
            // must have at least one.
            Assert.Equal(!quiet, root.GetComponentsInChildren<ObstacleAvoidedTrigger>(includeInactive: true).Count > 0);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                Assert.True(r.Mesh!.VertexCount is > 0 and <= Mesh.MaxVertices);
            difficulties |= tube.description.difficulty;
            types |= tube.description.type;
        }
        // Equality is exact, so an eighth obstacle tag would fail as well as a missing one.
        Assert.Equal(new[] { "Fire", "Ice", "Laser", "Lava", "Obstacle", "Resistance", "Saw" }, tags.Order());
        Assert.Equal(Tube.TubeDifficulty.Easy | Tube.TubeDifficulty.Medium | Tube.TubeDifficulty.Hard, difficulties);
        // Avoided-obstacle missions can name each plain shape and each hazard.
        foreach (var t in new[] { TT.Obstacle_X, TT.Obstacle_Y, TT.Obstacle_Triangle, TT.Obstacle_D, TT.Obstacle_I, TT.Obstacle_O, TT.Fire, TT.Magma, TT.Ice, TT.Chainsaw, TT.HeatingPipes, TT.Iris, TT.Laser, TT.Rock, TT.Spiral, TT.CircularSaw })
        {
            // Comparing with t rather than with zero requires all of its bits, should a type
            // combine several flags.
            Assert.True((gates & t) == t, $"no gate reports {t}");
            Assert.True((types & t) == t, $"no tube of type {t}");
        }
        // Each tube has at least one point, so the total already reaches the count; exceeding it
        // needs some tube with two or more.
        Assert.True(coinPoints > names.Count);
        Assert.Empty(host.Errors);
    }
}
