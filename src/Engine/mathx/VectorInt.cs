using System.Numerics;

namespace engine;

/// <summary>A 2D vector of ints.</summary>
public record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;
    public readonly Vector2 ToVector2() => new(X, Y);
}

/// <summary>A 3D vector of ints.</summary>
public record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int Zero => default;
    public readonly Vector3 ToVector3() => new(X, Y, Z);
}
