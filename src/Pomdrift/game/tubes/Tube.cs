using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>
/// One kind of tube segment: its key, its length, what it is (type, length class, difficulty) and the recipe its
/// object template is built from. The pool copies the asset for every scene instance, so <see cref="Placement"/>
/// and <see cref="PomletPosition"/> belong to one instance.
/// </summary>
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
        Obstacle = 63,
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
        Empty = 1073741824,
        Start = -2147483648,
    }

    [Flags]
    public enum TubeLength { Nothing = 0, Short = 1, Normal = 2, Long = 4 }

    [Flags]
    public enum TubeDifficulty { Nothing = 0, Easy = 1, Medium = 2, Hard = 4 }

    /// <summary>Three independent bit sets: a tube's own description, or the set of descriptions a draw accepts.</summary>
    public class TubeFilter
    {
        public TubeType type;
        public TubeLength length;
        public TubeDifficulty difficulty;

        public TubeFilter() { }

        public TubeFilter(TubeType type, TubeLength length, TubeDifficulty difficulty)
        {
            this.type = type;
            this.length = length;
            this.difficulty = difficulty;
        }

        public static TubeFilter Empty => new();

        public static TubeFilter Everything => new((TubeType)(-1), (TubeLength)(-1), (TubeDifficulty)(-1));

        /// <summary>Every bit of the other's three sets is in this one's; a description of zeros is always contained.</summary>
        public bool Contains(TubeFilter other) =>
            (type & other.type) == other.type &&
            (length & other.length) == other.length &&
            (difficulty & other.difficulty) == other.difficulty;

        public void Combine(TubeFilter other)
        {
            type |= other.type;
            length |= other.length;
            difficulty |= other.difficulty;
        }

        public void Remove(TubeFilter other)
        {
            type &= ~other.type;
            length &= ~other.length;
            difficulty &= ~other.difficulty;
        }

        public void Clear()
        {
            type = TubeType.Nothing;
            length = TubeLength.Nothing;
            difficulty = TubeDifficulty.Nothing;
        }

        internal void Set(TubeType t, TubeLength l, TubeDifficulty d)
        {
            type = t;
            length = l;
            difficulty = d;
        }

        public override string ToString() => $"{type}, {length}, {difficulty}";
    }

    /// <summary>One generated placement of a tube kind in a level's column; compared by identity.</summary>
    public sealed class Position
    {
        public int index;
        public float start;
        public float rotation;
        public Tube template = null!;

        public float end => start + template.length;

        public override string ToString() => $"#{index} {template?.id} [{start}, {end}] {rotation}°";
    }

    public string id = "";
    // Built from the recipe below; a component cannot be written as content.
    [NotSerialized] public TubeBehaviour? template;
    public int length = 50;
    public TubeFilter description = new();
    /// <summary>The obstacles, decorations and coin points the template is built from, top to bottom.</summary>
    public List<TubePiece> pieces = new();
    public List<CoinPlacement> coins = new();

    [NotSerialized] public Position? Placement;
    [NotSerialized] public float PomletPosition;

    public event Action<Transform, Vector3, Quaternion>? OnPlace;
    public event Action<Transform>? OnRelease;

    public string Id => id;
    public int Length => length;
    public TubeFilter Description => description;

    /// <summary>The object template of this kind, built from its recipe on first use.</summary>
    public TubeBehaviour Template => template ??= TubeTemplates.Build(this);

    public void Place(Transform parent, Vector3 localPosition, Quaternion rotation) => OnPlace?.Invoke(parent, localPosition, rotation);

    public void Release(Transform parent) => OnRelease?.Invoke(parent);

    /// <summary>A private copy for one scene instance: the authored fields and the template, without listeners.</summary>
    public Tube CopyForInstance()
    {
        var copy = Clone<Tube>();
        copy.template = Template;
        return copy;
    }

    protected override void OnEnable()
    {
        if (length <= 0)
        {
            Vosklogger.Error(TubeTemplates.LOG, $"The tube {Name} has the length {length}; tubes must be at least 1 m long, it is now 50 m");
            length = 50;
        }
        description ??= new TubeFilter();
        pieces ??= new List<TubePiece>();
        coins ??= new List<CoinPlacement>();
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? id : Name;
}
