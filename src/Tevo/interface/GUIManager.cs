using System.Collections;
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>The interface manager: spawns every screen once per process under the interface root, measures the
/// screen, shows and hides screens after their delays in unscaled time, keeps the list of running transitions that
/// turns interface input off, runs the full-screen black fade and fades day-and-night widgets.</summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public const float DefaultTransitionSpeed = 0.5f;

    public GuiScreenTemplate[] screenTemplates = [];
    public static bool screensSpawned;
    public UIRoot? uiRoot;
    public UICamera? uiCamScript;
    public GuiScreen? fadeToBlack;
    /// <summary>Duration of transitions that use the default.</summary>
    public float defaultTransitionSpeed = DefaultTransitionSpeed;
    /// <summary>Objects whose transition runs now.</summary>
    public List<GameObject> currentTransitions = new();
    public Vector2 screenSizePixels;
    public Vector2 screenSizeUI;
    public float screenScaleFactor;
    public float invertFadeSpeed = 2f;
    public Color dayBold = new(0f, 0f, 0f, 0.8f), nightBold = new(1f, 1f, 1f, 0.6f);
    public Color dayLight = new(0f, 0f, 0f, 0.6f), nightLight = new(1f, 1f, 1f, 0.4f);
    public Color dayLighter = new(0f, 0f, 0f, 0.1f), nightLighter = new(1f, 1f, 1f, 0.1f);
    public static readonly List<GuiInvertWidget> invertWidgets = new();
    public bool isNight;
    public static UIScrollView[] scrollViews = [];
    /// <summary>Hide the whole interface after <see cref="disableTimer"/> seconds of play (capture work).</summary>
    public bool disable;
    public float disableTimer = 5f;

    /// <summary>Whether the scene's lights are on; the lighting code sets it.</summary>
    public static Func<bool>? lightsOnSource;

    static readonly Predicate<GameObject> gone = static o => !o.Alive();
    [NonSerializedData] Action<float>? invertStep;

    /// <summary>The last measured size of the screen in interface units (the designed size before any measurement).</summary>
    public static Vector2 ScreenSizeUI
    {
        get
        {
            var gui = Instance;
            return gui.Alive() && gui.screenSizeUI.Y > 0f ? gui.screenSizeUI : new Vector2(1280f, 720f);
        }
    }

    public static bool LightsOn() => lightsOnSource?.Invoke() ?? false;

    /// <summary>A transition is running. An object destroyed mid-transition no longer counts.</summary>
    public bool transitionsInProgress
    {
        get
        {
            if (currentTransitions.Count > 0) currentTransitions.RemoveAll(gone);
            return currentTransitions.Count > 0;
        }
    }

    public override void Awake()
    {
        if (screensSpawned)
        {
            Destroy(gameObject);
            return;
        }
        base.Awake();
        Localization.Install();
        foreach (var entry in screenTemplates) entry?.Spawn();
        screensSpawned = true;
        // A developer scene started in place of the main one opens without the black opening fade.
        if (!fadeToBlack.Alive() && SceneManager.GetActiveScene().name == GameStateManager.GAME_SCENE_NAME)
            fadeToBlack = InterfaceTemplates.FindFade(this);
        DontDestroyOnLoad(gameObject);
        ScreenResizeEvent();
        scrollViews = GetComponentsInChildren<UIScrollView>(true);
    }

    public override void Update()
    {
        if (disable && GameStateManager.currentGameState == GameState.Gameplay)
        {
            disableTimer -= Time.deltaTime;
            if (disableTimer <= 0f)
            {
                gameObject.SetActive(false);
                return;
            }
        }
        if (Screen.width != (int)screenSizePixels.X || Screen.height != (int)screenSizePixels.Y) ScreenResizeEvent();
        if (uiCamScript.Alive()) uiCamScript.enabled = !transitionsInProgress;

        bool lights = LightsOn();
        if (lights && !isNight)
        {
            isNight = true;
            FadeInvertWidgets(1f, 0f);
        }
        else if (!lights && isNight)
        {
            isNight = false;
            FadeInvertWidgets(0f, 1f);
        }
    }

    void FadeInvertWidgets(float from, float to)
    {
        invertStep ??= UpdateInvertWidgets;
        Tween.Value(gameObject, from, to, invertFadeSpeed).SetClock(TweenClock.Manual).OnUpdate(invertStep);
    }

    /// <summary>Measures the screen: the interface is a fixed number of units high and as wide as the window's shape.</summary>
    public void ScreenResizeEvent()
    {
        screenSizePixels = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        var atlases = AtlasSwitcher.Instance;
        if (atlases.Alive())
        {
            atlases.AutoDetectUIHeight(screenSizePixels.Y);
            atlases.AutoDetectResolution(screenSizePixels.Y);
        }
        float h = uiRoot.Alive() ? uiRoot.activeHeight : 720f;
        screenScaleFactor = h / screenSizePixels.Y;
        screenSizeUI = new Vector2(h / screenSizePixels.Y * screenSizePixels.X, screenSizePixels.Y * (h / screenSizePixels.Y));
        GuiAnchor.RelayoutAll();
    }

    /// <summary>Shows or hides the screen after <paramref name="delay"/> unscaled seconds; duration 0 switches at once,
    /// -1 uses the screen's own duration.</summary>
    public void ShowScreen(GuiScreen guiScreen, bool show, float duration, float delay) =>
        StartCoroutine(ShowScreenWithDelay(guiScreen, show, duration, delay));

    public IEnumerator ShowScreenWithDelay(GuiScreen guiScreen, bool show, float duration, float delay)
    {
        if (delay > 0f)
        {
            double end = Time.unscaledTimeAsDouble + delay;
            while (Time.unscaledTimeAsDouble < end) yield return null;
        }
        if (!guiScreen.Alive()) yield break;
        if (show) guiScreen.screenTransition.Show(duration);
        else guiScreen.screenTransition.Hide(duration);
    }

    /// <summary>Fades the full-screen black overlay in or out. The overlay is switched on at once, so one being hidden
    /// stays opaque until its fade takes it down.</summary>
    public void FadeToBlack(bool show, float duration, float delay)
    {
        if (!fadeToBlack.Alive()) return;
        fadeToBlack.gameObject.SetActive(true);
        ShowScreen(fadeToBlack, show, duration, delay);
    }

    public void RegisterInvertWidget(GuiInvertWidget newWidget)
    {
        if (!invertWidgets.Contains(newWidget)) invertWidgets.Add(newWidget);
        if (!newWidget.usePreset) return;
        switch (newWidget.preset)
        {
            case GuiInvertWidget.Type.Bold:
                newWidget.dayColor = dayBold;
                newWidget.nightColor = nightBold;
                break;
            case GuiInvertWidget.Type.Light:
                newWidget.dayColor = dayLight;
                newWidget.nightColor = nightLight;
                break;
            case GuiInvertWidget.Type.Lighter:
                newWidget.dayColor = dayLighter;
                newWidget.nightColor = nightLighter;
                break;
        }
    }

    public void UpdateInvertWidgets(float value)
    {
        for (int i = 0; i < invertWidgets.Count; i++)
            if (invertWidgets[i].Alive()) invertWidgets[i].UpdateColor(value);
    }

    /// <summary>The screen's dots per inch (96 when the system does not say).</summary>
    public float dpi => Screen.dpi > 0f ? Screen.dpi : 96f;

    public bool isPixelPerfect => uiRoot.Alive() && uiRoot.activeHeight > 0 && (int)screenSizePixels.Y % uiRoot.activeHeight == 0;

    public static void ResetProcessState()
    {
        screensSpawned = false;
        invertWidgets.Clear();
        scrollViews = [];
        lightsOnSource = null;
    }
}
