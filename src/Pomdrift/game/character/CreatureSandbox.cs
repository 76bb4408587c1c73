using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// A debug scene for the creature alone in the column: the endless level streamed by the levels screen, the
/// creature with its camera, shadow, input and frost, and a small run loop of its own that keeps it falling at the level's
/// speed and starts it again at the top a moment after each death. Drag to steer. The game never loads it; tests
/// and developers do (<see cref="SCENE"/>).
/// </summary>
public static class CreatureSandbox
{
    public const string SCENE = "Creature Sandbox";
    public const string LEVEL = "endless";
    public const int SEED = 7;

    /// <summary>The sandbox of the loaded scenes, once built.</summary>
    public static Sandbox? Current
    {
        get
        {
            foreach (var scene in SceneManager.OpenScenes)
                if (scene.FindObjectOfType<Sandbox>() is { } found) return found;
            return null;
        }
    }

    public static void Build(Scene scene)
    {
        var sandbox = new SceneObject("Sandbox").AddComponent<Sandbox>();
        sandbox.Build();
        sandbox.Run.restartAfterDeath = true;
        sandbox.StreamColumn(LEVEL, SEED).Forget();
    }

    /// <summary>The built sandbox: its creature, camera and rig, and the column once streamed.</summary>
    public sealed class Sandbox : Component
    {
        public PomletGameRig Rig = null!;
        public PomletGameCharacter Character = null!;
        public GameCamera Camera = null!;
        public SandboxRun Run = null!;
        public LevelsScreen? Levels;
        public Level? Level;

        /// <summary>Builds the creature, with the profile's skin, idling at the top of an empty scene.</summary>
        public void Build()
        {
            ColliderTagUtils.RegisterTags();
            Rig = PomletGameRig.Build();
            Character = new PomletGameCharacter();
            Camera = new GameCamera();
            var skin = ProfileService.Profile?.CurrentSkin ?? Services.Get<SkinsService>().Skins.FirstOrDefault();
            Character.ChangeSkin(skin, false);
            Rig.Bind(Character, Camera);
            Run = Object.AddComponent<SandboxRun>();
            Run.sandbox = this;
        }

        /// <summary>Streams an authored level around the creature with a seed; the column's light comes with it.</summary>
        public async Task StreamColumn(string level, int seed)
        {
            Levels = Screens.Get<LevelsScreen>();
            await Levels.LoadAsync();
            Level = LevelScenes.Load(level);
            if (Level is null)
            {
                Vosklogger.Error(PomletGameCharacter.LOG, "The sandbox has no level \"" + level + "\"");
                return;
            }
            Level.seed = seed;
            Levels.LoadLevel(Level);
            Levels.SetActiveLevel(Level);
            Levels.Execute();
            if (Level.envSettings is { fog: true } env) Rig.Camera.BackgroundColor = env.fogColor;
            Levels.UpdatePosition(Character.Position, Points);
        }

        public float Points => Level is null ? 0f : Character.Position * Level.metersToPoints;

        /// <summary>Puts the creature at a depth, still, with a fresh look; then it idles, falling.</summary>
        public async Task Reset(float depth)
        {
            Character.Position = depth;
            Levels?.UpdatePosition(depth, Points);
            await Character.ResetMotion();
            Character.ResetAppearance();
            Character.ChangeMotionState(MotionState.Idle);
        }
    }

    /// <summary>
    /// Stands in for the game's run loop: while the creature idles or plays it falls at the level's speed (or at
    /// <see cref="speed"/> when set) and the column streams around it.
    /// </summary>
    public sealed class SandboxRun : Component
    {
        public Sandbox? sandbox;
        /// <summary>A fixed speed; 0 or less follows the level's speed curve.</summary>
        public float speed;
        public bool restartAfterDeath;
        private bool restarting;

        protected override void OnPhysicsStep()
        {
            var s = sandbox;
            if (s is null) return;
            var c = s.Character;
            if (c.MotionState is MotionState.Idle or MotionState.Playing)
                c.UpdateSpeed(speed > 0f || s.Level is null ? speed : s.Level.GetSpeed(s.Points));
            s.Levels?.UpdatePosition(c.Position, s.Points);
            if (restartAfterDeath && c.GameLost && !restarting) Restart().Forget();
        }

        private async Task Restart()
        {
            restarting = true;
            try
            {
                await Wait.Seconds(0.5f);
                if (sandbox is not null) await sandbox.Reset(0f);
            }
            finally { restarting = false; }
        }
    }
}
