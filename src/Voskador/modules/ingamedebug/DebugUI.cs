using engine;
using voskador.core;

namespace voskador.modules.ingamedebug;

public enum DebugUIMode { Disabled = 0, DebugOnly = 1, Release = 2 }

/// <summary>Whether the debug overlay exists: never, in development builds, or in every build the build allows.</summary>
public class DebugUISettings : Settings
{
    public DebugUIMode mode = DebugUIMode.DebugOnly;

    /// <summary>
    /// A release build shows the overlay only when it was built with VOSKADOR_RELEASE_DEBUG_UI defined: the
    /// overlay gives gold and resets timers, so an authored setting alone must not ship it to players.
    /// </summary>
    [ProcessWide("how the build was made, the same for every host")]
    internal static bool buildAllowsRelease =
#if VOSKADOR_RELEASE_DEBUG_UI
        true;
#else
        false;
#endif

    public bool IsDebugEnabled => mode switch
    {
        DebugUIMode.DebugOnly => Application.IsDevelopmentBuild,
        DebugUIMode.Release => Application.IsDevelopmentBuild || buildAllowsRelease,
        _ => false,
    };
}

/// <summary>
/// The in-game debug overlay: a hidden window of controls that features register at start through the static
/// calls, opened and closed with F2, F6, minus or a four-finger tap. Disabled, every call does nothing and
/// returns none, so features register unconditionally.
/// </summary>
public class DebugUI : Service<DebugUISettings>
{
    public const string LOG_TAG = "DEBUG UI";
    public const string DEBUG_CANVAS = "DebugCanvas";
    public const string DEBUG_SLIDER = "DebugSlider";
    public const string DEBUG_TOGGLE = "DebugToggle";
    public const string DEBUG_LABEL = "DebugLabel";
    public const string DEBUG_ENUM_POPUP = "DebugEnumPopup";
    public const string DEBUG_BUTTON = "DebugButton";
    public const string DEBUG_REGION = "DebugRegion";
    public const string DEBUG_ROW = "DebugRow";

    public DebugCanvas? debugCanvas;
    public DebugSlider? sliderTemplate;
    public DebugToggle? toggleTemplate;
    public DebugEnumPopup? enumPopupTemplate;
    public DebugButton? debugButtonTemplate;
    public DebugLabel? labelTemplate;
    public DebugRegion? regionTemplate;
    public DebugRow? rowTemplate;
    public CursorLockMode cursorlockMode;
    public bool cursorVisible;

    private static DebugUI? _instance;
    private bool enabled;
    // Touches seen last frame, to notice a finger lifted from a four-finger touch.
    private readonly int[] lastTouchIds = new int[4];
    private int lastTouchCount;

    static DebugUI() => EngineHost.RegisterReset(() => _instance = null);

    public static DebugUI Instance => _instance ??= Services.Get<DebugUI>();

    /// <summary>True when the overlay exists: enabled by its settings and every template found.</summary>
    public bool IsEnabled => enabled;

    /// <summary>The window's object, or none while the overlay is disabled.</summary>
    public static SceneObject? Window => Instance.debugCanvas?.Object;

    public static bool IsOpen => Instance.debugCanvas is { IsAlive: true } c && c.Object.ActiveInHierarchy;

    protected override Task DoInit()
    {
        _instance = this;
        if (!settings.IsDebugEnabled)
        {
            if (settings.mode == DebugUIMode.Release)
                Vosklogger.Warn(LOG_TAG, "RELEASE MODE IS NOT ALLOWED BY THIS BUILD, THE DEBUG OVERLAY IS DISABLED");
            return Task.CompletedTask;
        }
        if (!GenerateWindow()) return Task.CompletedTask;
        enabled = true;
        ListenForOpening();
        return Task.CompletedTask;
    }

    private bool GenerateWindow()
    {
        var missing = new List<string>();
        var canvas = Template<DebugCanvas>(DEBUG_CANVAS, missing);
        sliderTemplate = Template<DebugSlider>(DEBUG_SLIDER, missing);
        toggleTemplate = Template<DebugToggle>(DEBUG_TOGGLE, missing);
        labelTemplate = Template<DebugLabel>(DEBUG_LABEL, missing);
        enumPopupTemplate = Template<DebugEnumPopup>(DEBUG_ENUM_POPUP, missing);
        debugButtonTemplate = Template<DebugButton>(DEBUG_BUTTON, missing);
        regionTemplate = Template<DebugRegion>(DEBUG_REGION, missing);
        rowTemplate = Template<DebugRow>(DEBUG_ROW, missing);
        if (missing.Count > 0 || canvas is null || agent is null)
        {
            // One line, and the services that register their buttons carry on as with the overlay off.
            Vosklogger.Error(LOG_TAG, missing.Count > 0
                ? "MISSING DEBUG TEMPLATES " + string.Join(", ", missing) + ", THE DEBUG OVERLAY IS DISABLED"
                : "NO AGENT TO HOLD THE DEBUG WINDOW, THE DEBUG OVERLAY IS DISABLED");
            sliderTemplate = null; toggleTemplate = null; labelTemplate = null; enumPopupTemplate = null;
            debugButtonTemplate = null; regionTemplate = null; rowTemplate = null;
            return false;
        }
        debugCanvas = SceneObject.Instantiate(canvas, agent.Transform, worldPositionStays: false);
        debugCanvas.Object.SetActive(false);
        return true;
    }

    // A name nobody registered is missing; asking the resources for it would add a content-file error line.
    private static T? Template<T>(string name, List<string> missing) where T : Component
    {
        var template = Resources.IsRegistered(name) ? Resources.Load<SceneObject>(name)?.GetComponent<T>() : null;
        if (template is null) missing.Add(name);
        return template;
    }

    private void ListenForOpening()
    {
        var obj = agent!.Object;
        obj.Name = "[VOSKADOR][DEBUG UI]";
        obj.HideFlags = HideFlags.DontSave;
        agent.onUpdate += CheckInput;
    }

    private void CheckInput()
    {
        if (FourFingerTap() || Input.GetKeyDown(Key.F2) || Input.GetKeyDown(Key.F6) || Input.GetKeyDown(Key.Minus))
        {
            if (debugCanvas is { IsAlive: true } c && c.Object.ActiveInHierarchy) CloseWindow();
            else OpenWindow();
        }
    }

    private bool FourFingerTap()
    {
        int count = Input.TouchCount;
        bool tapped = false;
        if (lastTouchCount >= 4)
        {
            for (int i = 0; i < 4 && !tapped; i++)
            {
                bool still = false;
                for (int j = 0; j < count; j++)
                    if (Input.GetTouch(j).Id == lastTouchIds[i]) { still = true; break; }
                tapped = !still;
            }
        }
        lastTouchCount = count;
        for (int i = 0; i < 4 && i < count; i++) lastTouchIds[i] = Input.GetTouch(i).Id;
        return tapped;
    }

    public void OpenWindow()
    {
        if (!enabled || debugCanvas is not { IsAlive: true } || debugCanvas.Object.ActiveSelf) return;
        debugCanvas.Object.SetActive(true);
        cursorlockMode = Cursor.LockState;
        Cursor.LockState = CursorLockMode.None;
        cursorVisible = Cursor.Visible;
        Cursor.Visible = true;
    }

    /// <summary>Closes the window and gives the cursor back the state it had when the window opened.</summary>
    public void CloseWindow()
    {
        if (!enabled) return;
        // Only an open window saved the cursor; restoring otherwise would hide it for no reason.
        if (debugCanvas is not { IsAlive: true } c || !c.Object.ActiveSelf) return;
        c.Object.SetActive(false);
        Cursor.LockState = cursorlockMode;
        Cursor.Visible = cursorVisible;
    }

    public void AddElement(DebugElement element, DebugContainer? parent)
    {
        if (parent is null || !parent.IsAlive) parent = debugCanvas;
        if (parent is null || !parent.IsAlive) return;
        parent.AddElement(element);
    }

    private T? Make<T>(T? template, DebugContainer? parent) where T : DebugElement
    {
        if (!enabled || template is null) return null;
        var element = SceneObject.Instantiate(template);
        AddElement(element, parent);
        return element;
    }

    // ------------------------------------------------------------ static registration calls

    public static DebugContainer? Region(string label, DebugContainer? parent = null)
    {
        var ui = Instance;
        var region = ui.Make(ui.regionTemplate, parent);
        if (region is not null) region.Label = label;
        return region;
    }

    public static DebugContainer? Row(DebugContainer? parent = null)
    {
        var ui = Instance;
        return ui.Make(ui.rowTemplate, parent);
    }

    public static void Label(string label, DebugContainer? parent = null)
    {
        var ui = Instance;
        var element = ui.Make(ui.labelTemplate, parent);
        if (element is not null) element.Text = label;
    }

    public static void Button(string label, Action onClick, DebugContainer? parent = null)
    {
        var ui = Instance;
        ui.Make(ui.debugButtonTemplate, parent)?.Init(label, onClick);
    }

    public static void ToggleField(string label, Func<bool> getter, Action<bool> setter, DebugContainer? parent = null)
    {
        var ui = Instance;
        ui.Make(ui.toggleTemplate, parent)?.Init(label, getter, setter);
    }

    public static void SliderField(string label, Func<float> getter, Action<float> setter, float min, float max, DebugContainer? parent = null)
    {
        var ui = Instance;
        ui.Make(ui.sliderTemplate, parent)?.Init(label, getter, setter, min, max);
    }

    public static void EnumPopup<T>(string label, Func<T> getter, Action<T> setter, DebugContainer? parent = null) where T : struct, Enum
    {
        var ui = Instance;
        ui.Make(ui.enumPopupTemplate, parent)?.Init(label, getter, setter);
    }

    public static void Clear()
    {
        if (Instance.debugCanvas is { IsAlive: true } c) c.Clear();
    }

    public static void Close() => Instance.CloseWindow();

    /// <summary>The buttons in the window now, in any order (tools and scripted checks).</summary>
    public static List<DebugButton> Buttons() =>
        Window?.GetComponentsInChildren<DebugButton>(includeInactive: true) ?? new List<DebugButton>();
}
