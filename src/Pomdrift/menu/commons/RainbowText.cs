using System.Globalization;
using System.Text;
using engine;
using engine.ui;

namespace pomdrift.menu.commons;

/// <summary>
/// The rainbow look of a text (a shiny skin's name): each letter in its own hue, the hues drifting slowly along
/// the word. While the component is enabled it owns its text's value; disabled, the text shows the plain words.
/// </summary>
public sealed class RainbowText : Component
{
    public Text? text;
    /// <summary>Hue step from one letter to the next, in turns.</summary>
    public float hueSpread = 0.085f;
    /// <summary>Hue turns per second along the word (real time).</summary>
    public float speed = 0.3f;
    public float saturation = 0.5f;
    /// <summary>Seconds between two redraws of the colours.</summary>
    public float refresh = 0.08f;

    [NonSerialized] private string plain = "";
    [NonSerialized] private double nextWrite;
    [NonSerialized] private StringBuilder? builder;

    /// <summary>The words shown, in rainbow letters while enabled.</summary>
    public string Plain => plain;

    public void Show(string words)
    {
        plain = words ?? "";
        if (IsActiveAndEnabled) Write();
        else if (text is not null)
        {
            text.RichText = false;
            text.Value = plain;
        }
    }

    protected override void OnEnable() => Write();

    protected override void OnDisable()
    {
        if (text is null) return;
        text.RichText = false;
        text.Value = plain;
    }

    protected override void OnUpdate()
    {
        if (Time.UnscaledTime >= nextWrite) Write();
    }

    private void Write()
    {
        if (text is null) return;
        nextWrite = Time.UnscaledTime + Math.Max(0.02f, refresh);
        float start = (float)(Time.UnscaledTime * speed % 1.0);
        var b = builder ??= new StringBuilder(64);
        b.Clear();
        int letter = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (char.IsWhiteSpace(c) || char.IsLowSurrogate(c)) { b.Append(c); continue; }
            var color = Color.FromHsv((start + letter++ * hueSpread) % 1f, saturation, 1f);
            b.Append("<color=#")
                .Append(((int)(color.R * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture))
                .Append(((int)(color.G * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture))
                .Append(((int)(color.B * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture))
                .Append('>').Append(c);
            if (char.IsHighSurrogate(c) && i + 1 < plain.Length) b.Append(plain[++i]);
            b.Append("</color>");
        }
        text.RichText = true;
        text.Value = b.ToString();
    }
}
