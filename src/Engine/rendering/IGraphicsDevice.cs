namespace engine;

/// <summary>
/// The drawing side of a backend. The renderer (cameras, meshes, materials, particles) and the 2D draw list
/// go through it; the headless backend's device draws nothing. Its full surface belongs to the rendering layer.
/// </summary>
public interface IGraphicsDevice
{
    int Width { get; }
    int Height { get; }

    /// <summary>Replays a list of 2D commands over what is drawn so far.</summary>
    void Draw2D(DrawList2D list);
}
