namespace engine.ui;

/// <summary>
/// A look a user-interface graphic can be given, as a material would: one colour effect with its colour, strength
/// and speed. Applying it to a graphic replaces that graphic's effect settings.
/// </summary>
public sealed class UiMaterial
{
    public UiEffect effect;
    public Color effectColor = Color.White;
    public float effectAmount = 1f;

    /// <summary>Hue turns or pulses per second, as the effect reads it.</summary>
    public float speed = 0.5f;

    public void ApplyTo(Graphic? graphic)
    {
        if (graphic is not { IsAlive: true }) return;
        graphic.Effect = effect;
        graphic.EffectColor = effectColor;
        graphic.EffectAmount = effectAmount;
        graphic.HueCycleSpeed = speed;
    }
}
