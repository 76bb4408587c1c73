using pomdrift.skins;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// Stand-in for the skin gallery, until it lives in gallery/: it only remembers the skin the next visit must show
/// first, which the capsule machine sets.
/// </summary>
public class Gallery : SceneScreen
{
    public PomletSkin? FocusedSkin { get; private set; }

    public void SetFocusedSkin(PomletSkin? skin) => FocusedSkin = skin;
}
