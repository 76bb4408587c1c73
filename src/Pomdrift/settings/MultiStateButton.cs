using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.settings;

/// <summary>
/// A button that steps through the values of an enumeration, one value per click, and shows each value's sprite
/// and two colours. The kinds say which value comes next and where a value's look sits in the three lists.
/// </summary>
public abstract class MultiStateButton<T> : Component where T : struct, Enum
{
    public Button? button;
    public Image? stateImage;
    /// <summary>Tinted with the state's front colour.</summary>
    public Image? frontColor;
    /// <summary>Tinted with the state's back colour.</summary>
    public Image? backColor;
    public List<Sprite?> images = new();
    public List<Color> frontColors = new();
    public List<Color> backColors = new();

    /// <summary>Raised after a click moved the button to its next state.</summary>
    public event Action<T>? OnStateChanged;

    /// <summary>The state shown; its scene value is the state shown at start.</summary>
    public T currentState;

    [NonSerialized] private bool warned;

    public abstract T GetNextState(T state);

    /// <summary>The index of a state's look in <see cref="images"/>, <see cref="frontColors"/> and <see cref="backColors"/>.</summary>
    public abstract int GetStateIndex(T state);

    /// <summary>The state shown; setting it shows its look and raises nothing.</summary>
    public T CurrentState
    {
        get => currentState;
        set
        {
            currentState = value;
            ShowLook();
        }
    }

    protected override void OnStart()
    {
        ShowLook();
        button?.OnClick.AddListener(Click);
    }

    private void Click()
    {
        NextState();
        OnStateChanged?.Invoke(currentState);
    }

    /// <summary>Moves to the next state and shows it.</summary>
    public void NextState()
    {
        currentState = GetNextState(currentState);
        ShowLook();
    }

    private void ShowLook()
    {
        int i = GetStateIndex(currentState);
        bool complete = i >= 0 && i < images.Count && i < frontColors.Count && i < backColors.Count;
        if (!complete)
        {
            // Designer data short of a state: the button keeps its last look rather than show a wrong one.
            if (!warned) Vosklogger.Error(GameSettings.LOG, $"{Object.Name} has no look for the state {currentState} (index {i})");
            warned = true;
            return;
        }
        if (stateImage is not null) stateImage.Sprite = images[i];
        if (frontColor is not null) frontColor.Color = frontColors[i];
        if (backColor is not null) backColor.Color = backColors[i];
    }
}
