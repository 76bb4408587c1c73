using System.Numerics;
using engine;
using pomdrift.game.tubes;
using pomdrift.game.character;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using voskador.modules.internet;
using voskador.core;
using static pomdrift.game.character.CreatureSandbox;

namespace pomdrift.tests.gamecharacter;

/// <summary>The game's content and profile, and the creature's sandbox: the creature, its camera, and the endless column when asked.</summary>
internal sealed class CreatureHost : IDisposable
{
    public readonly TestHost H;
    public readonly Sandbox Sandbox;

    /// <param name="window">a real window (under xvfb-run -a) for pictures; otherwise headless</param>
    /// <param name="column">the endless level streamed around the creature; without it the creature is alone in the scene</param>
    public CreatureHost(bool window = false, bool column = true, float frameTime = 1f / 60f, int width = 540, int height = 960)
    {
        H = new TestHost(frameTime: frameTime, width: width, height: height, window: window, title: "Pomlet sandbox");
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
        H.Run(Services.InitAsync<ProfileService>());
        Sandbox = new SceneObject("Sandbox").AddComponent<Sandbox>();
        Sandbox.Build();
        Sandbox.Run.speed = 9f;
        if (column) H.Run(Sandbox.StreamColumn(LEVEL, SEED));
        H.Step();
        if (Sandbox.Character is null) throw new InvalidOperationException("the sandbox failed: " + string.Join("\n", H.Errors.Select(e => e.Message + " " + e.StackTrace)));
    }

    public PomletGameCharacter C => Sandbox.Character;
    public PomletGameRig Rig => Sandbox.Rig;
    public Profile Profile => ProfileService.Profile!;
    public SkinsService Catalogue => Services.Get<SkinsService>();

    public PomletSkin Skin(SkinPower power) => Catalogue.Skins.First(s => s.Power == power);

    /// <summary>Wears a skin with a power, owned as a shiny (the power acts) or not.</summary>
    public void Wear(SkinPower power, bool acts)
    {
        var skin = Skin(power);
        var record = Profile[skin]!;
        record.IsOwned = acts;
        record.IsShiny = acts;
        C.ChangeSkin(skin, false);
    }

    /// <summary>The creature at a depth on the column's axis, idling and falling.</summary>
    public void At(float depth) => H.Run(Sandbox.Reset(depth));

    /// <summary>The kinds of tube that carry colliders of a tag.</summary>
    public static Tube.TubeType TubesWith(ColliderTag tag) => tag switch
    {
        ColliderTag.Obstacle => Tube.TubeType.Obstacle,
        ColliderTag.Saw => Tube.TubeType.Chainsaw | Tube.TubeType.CircularSaw,
        ColliderTag.Lava => Tube.TubeType.Magma,
        ColliderTag.Laser => Tube.TubeType.Laser,
        ColliderTag.Fire => Tube.TubeType.Fire,
        ColliderTag.Resistance => Tube.TubeType.HeatingPipes,
        ColliderTag.Ice => Tube.TubeType.Ice,
        _ => Tube.TubeType.Nothing,
    };

    /// <summary>
    /// Where a creature falling straight down first meets a collider of the tag, in the first tube of the endless
    /// level below <paramref name="from"/> that carries one: the point of that collider's top nearest the axis.
    /// </summary>
    public Vector3? FindDrop(ColliderTag tag, float from, float to = 5000f, Tube.TubeType kinds = Tube.TubeType.Nothing)
    {
        var level = Sandbox.Level!;
        if (kinds == Tube.TubeType.Nothing) kinds = TubesWith(tag);
        int mask = ~((1 << PomletGameRig.CREATURE_LAYER) | (1 << TubeLayers.PICKUPS));
        // The run would stream the column back around the creature.
        Sandbox.Run.Enabled = false;
        try
        {
            for (float depth = from; depth < to; depth += 25f)
            {
                var placement = level.GetTube(depth, depth * level.metersToPoints);
                if (placement is null || (placement.template.description.type & kinds) == 0) continue;
                // Stream there and let its obstacles wake (a fire lights when the creature comes near).
                Sandbox.Levels!.UpdatePosition(placement.start, placement.start * level.metersToPoints);
                H.Step(2);
                for (float top = placement.start; top < placement.end; top += 3f)
                {
                    Vector3? best = null;
                    for (float x = -4.5f; x <= 4.5f; x += 0.5f)
                        for (float z = -4.5f; z <= 4.5f; z += 0.5f)
                        {
                            if (x * x + z * z > 4.5f * 4.5f) continue;
                            if (!Physics.Raycast(new Vector3(x, -top, z), -Vector3.UnitY, out var hit, 3f, mask, TriggerMode.Report)) continue;
                            if (ColliderTagUtils.ToColliderTag(hit.Tag) != tag) continue;
                            if (best is null || x * x + z * z < best.Value.X * best.Value.X + best.Value.Z * best.Value.Z) best = hit.Point;
                        }
                    if (best is not null) return best;
                }
            }
            return null;
        }
        finally { Sandbox.Run.Enabled = true; }
    }

    /// <summary>The creature set a few metres above a point, still, then idling: it falls onto it.</summary>
    public void DropOnto(Vector3 point, float above = 4f)
    {
        At(-point.Y - above);
        Rig.Body.Position = new Vector3(point.X, point.Y + above, point.Z);
    }

    public void Dispose() => H.Dispose();
}
