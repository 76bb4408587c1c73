using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>Stand-in for a kind of tube of the column, until it lives in game/tubes: here only its flag set of types.</summary>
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
}
