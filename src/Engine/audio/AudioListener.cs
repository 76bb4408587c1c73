namespace engine;

/// <summary>
/// The ears of the scene: 3D sources are heard from this object's position and orientation.
/// One listener is heard at a time. When several are enabled, the most recently enabled one is heard
/// (with a warning); when it is disabled the one enabled before it takes over. Without any listener,
/// 3D sources are heard as 2D.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The listener heard now, or none.</summary>
    public static AudioListener? Active => AudioSystem.ActiveListener;

    protected override void OnEnable() => AudioSystem.AddListener(this);

    protected override void OnDisable() => AudioSystem.RemoveListener(this);
}
