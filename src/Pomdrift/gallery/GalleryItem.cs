using engine;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// One skin of one theme in the carousel: where it stands in its theme's row, whether its theme is shown, whether
/// it is displayed and focused, and the creature it holds while its theme is shown and it is near the centre.
/// </summary>
public class GalleryItem : Model
{
    public readonly PomletSkin skin;
    public Transform? CharacterParent { get; set; }
    public PomletGalleryCharacter? Character { get; private set; }
    private readonly GalleryCharacterPool? charactersPool;
    private bool isEnabled, isCulled, isShown;

    public event Action? OnShow;
    public event Action? OnHide;
    public event Action? OnFocus;
    public event Action? OnLooseFocus;

    public GalleryItem(PomletSkin skin, GalleryCharacterPool? pool, float position)
    {
        this.skin = skin;
        charactersPool = pool;
        Position = position;
    }

    /// <summary>The scroll position at which the item stands in the centre.</summary>
    public float Position { get; }
    /// <summary>The scroll position less <see cref="Position"/>, kept up every frame for the selected theme's items.</summary>
    public float RelativePosition { get; set; }
    public float DistanceToCenter => MathF.Abs(RelativePosition);
    public bool IsFocused { get; set; }
    /// <summary>The next show is immediate, without the grow.</summary>
    public bool IsPreShown { get; set; }

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            SetupCharacter();
        }
    }

    public bool IsCulled
    {
        get => isCulled;
        set
        {
            if (isCulled == value) return;
            isCulled = value;
            SetupCharacter();
        }
    }

    public bool IsShown
    {
        get => isShown;
        set
        {
            if (isShown == value) return;
            isShown = value;
            if (value) OnShow?.Invoke();
            else OnHide?.Invoke();
            SetupCharacter();
        }
    }

    /// <summary>Holds a creature exactly while the theme is shown and the item is not culled.</summary>
    public void SetupCharacter()
    {
        if (!isEnabled || isCulled) ReleaseCharacter();
        else UseCharacter();
    }

    public void UseCharacter()
    {
        if (Character is not null || charactersPool is null) return;
        Character = charactersPool.RequestCharacter(CharacterParent);
        Character.ChangeSkin(skin, false);
    }

    public void ReleaseCharacter()
    {
        if (Character is not { } character) return;
        character.EndInspect();
        charactersPool?.ReleaseCharacter(character);
        Character = null;
    }

    /// <summary>Puts the skin on the held creature again (its look after a purchase).</summary>
    public void RefreshCharacter() => Character?.ChangeSkin(skin, false);

    public void Show() => IsShown = true;

    public void Hide()
    {
        IsPreShown = false;
        IsShown = false;
    }

    public void Focus()
    {
        IsFocused = true;
        OnFocus?.Invoke();
    }

    public void LooseFocus()
    {
        IsFocused = false;
        OnLooseFocus?.Invoke();
    }

    public void BeginInspect() => Character?.BeginInspect();
    public void EndInspect() => Character?.EndInspect();

    public void UpdateScrollPosition(float scroll) => RelativePosition = scroll - Position;
}
