// Stand-ins for the column's and the creature's types that missions and challenges use: the flag set of
// tube kinds and the tags of obstacle colliders with their authored values, a level as the list of its
// modifiers with their four hooks, the tube instance, and the creature's position, freezing and forced
// power. The real ones live in game/level, game/tubes and game/character.
using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.level
{
    /// <summary>A kind of tube of the column; here only its flag set of types.</summary>
    public class Tube : ScriptableModel
    {
        [Flags]
        public enum TubeType
        {
            Nothing = 0,
            Obstacle_X = 1,
            Obstacle_Y = 2,
            Obstacle_Triangle = 4,
            Obstacle_D = 8,
            Obstacle_I = 16,
            Obstacle_O = 32,
            Obstacle = Obstacle_X | Obstacle_Y | Obstacle_Triangle | Obstacle_D | Obstacle_I | Obstacle_O,
            Fire = 1024,
            Magma = 2048,
            Ice = 4096,
            Chainsaw = 8192,
            HeatingPipes = 16384,
            Iris = 32768,
            Laser = 65536,
            Rock = 131072,
            Spiral = 262144,
            CircularSaw = 524288,
            Water = 1048576,
            Empty = 1 << 30,
            Start = int.MinValue,
        }
    }

    /// <summary>A level of the column; here only its modifiers, called in list order, empty entries skipped.</summary>
    public class Level : ScriptableModel
    {
        public List<LevelMod?> mods = new();

        public void OnLevelStart(pomdrift.game.character.PomletGameCharacter character)
        {
            foreach (var mod in mods) mod?.OnLevelStart(character);
        }

        public void OnInstantiateTube(pomdrift.game.tubes.TubeBehaviour tube)
        {
            foreach (var mod in mods) mod?.OnInstantiateTube(tube);
        }

        public void OnLevelUpdate(pomdrift.game.character.PomletGameCharacter character, float deltaTime)
        {
            foreach (var mod in mods) mod?.OnLevelUpdate(character, deltaTime);
        }

        public void OnLevelEnd()
        {
            foreach (var mod in mods) mod?.OnLevelEnd();
        }
    }

    /// <summary>A change to how a level plays, held by the level and called by the run and the tube pool.</summary>
    public abstract class LevelMod
    {
        public virtual void OnLevelStart(pomdrift.game.character.PomletGameCharacter character) { }
        public virtual void OnInstantiateTube(pomdrift.game.tubes.TubeBehaviour tube) { }
        public virtual void OnLevelUpdate(pomdrift.game.character.PomletGameCharacter character, float deltaTime) { }
        public virtual void OnLevelEnd() { }
    }
}

namespace pomdrift.game.character
{
    /// <summary>The creature in play; here only what the level modifiers read and call.</summary>
    public class PomletGameCharacter : Model
    {
        /// <summary>The body's world position, written each physics step.</summary>
        public Vector3 WorldPosition;

        /// <summary>The skin's power acts whatever the profile says of the skin.</summary>
        public bool forceHasPower;

        public event Action<float>? OnFreeze;

        /// <summary>Freezes the creature gradually by the amount (negative thaws).</summary>
        public void Freeze(float amount) => OnFreeze?.Invoke(amount);
    }
}

namespace pomdrift.game.tubes
{
    /// <summary>The root component of a tube instance.</summary>
    public class TubeBehaviour : ModelBehaviour<pomdrift.game.level.Tube> { }

    /// <summary>What an obstacle collider is, read from its tag.</summary>
    public enum ColliderTag
    {
        None = -1,
        Obstacle = 0,
        Laser = 1,
        Fire = 2,
        Ice = 3,
        Saw = 4,
        Lava = 5,
        Resistance = 6,
    }
}
