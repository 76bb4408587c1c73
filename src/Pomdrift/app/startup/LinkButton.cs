using engine;
using engine.ui;

namespace pomdrift;

/// <summary>Opens a configured web address when its button is clicked.</summary>
public class LinkButton : Component
{
    public string url = "";
    public Button? button;

    protected override void OnCreate()
    {
        if (button is not null) button.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (string.IsNullOrEmpty(url)) return;
        Application.OpenUrl(url);
    }
}
