using engine;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>The gallery's sounds during a visit: a tick as the focus moves, a pop for an inspection, a chime for a new theme.</summary>
public class GallerySounds : ModelBehaviour<Gallery>
{
    public AudioSource? focusSound;
    public AudioSource? inspectSound;
    public AudioSource? themeSound;

    private Action<PomletSkin>? onFocus;
    private Action? onInspect;
    private Action<Theme>? onTheme;

    protected override void OnWireModel()
    {
        onFocus ??= _ => Play(focusSound);
        onInspect ??= () => Play(inspectSound);
        onTheme ??= _ => Play(themeSound);
        model!.OnFocusChange += onFocus;
        model.OnToggleInspect += onInspect;
        model.OnThemeChanged += onTheme;
    }

    protected override void OnUnwireModel()
    {
        model!.OnFocusChange -= onFocus;
        model.OnToggleInspect -= onInspect;
        model.OnThemeChanged -= onTheme;
    }

    // Only what the player does during a visit makes a sound, not the set-up before it.
    private void Play(AudioSource? source)
    {
        if (source is null || model is not { State: ScreenState.Executing } || !IsActiveAndEnabled) return;
        source.Play();
    }
}
