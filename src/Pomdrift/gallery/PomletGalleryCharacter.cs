using engine;
using pomdrift.menu.commons;

namespace pomdrift.gallery;

/// <summary>A menu creature of the gallery's pool: it is lent to an item and given back, and can be inspected close up.</summary>
public class PomletGalleryCharacter : PomletMenuCharacter
{
    public event Action<Transform?>? OnUse;
    public event Action<Transform?>? OnRelease;
    public event Action? OnBeginInspect;
    public event Action? OnEndInspect;

    public void Use(Transform? parent) => OnUse?.Invoke(parent);
    public void Release(Transform? parent) => OnRelease?.Invoke(parent);
    public void BeginInspect() => OnBeginInspect?.Invoke();
    public void EndInspect() => OnEndInspect?.Invoke();
}
