using System.Collections;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;

namespace Tevo.Interface;

/// <summary>The first scene: keeps the device awake, lifts its masks off the title, loads the main scene in the
/// background, fades its pictures away and hands over to the intro with the fade in from black. It draws with a
/// camera of its own, not the interface toolkit, so the game's interface camera is the toolkit's first.</summary>
public sealed class SplashScreen : Component
{
    public const string SceneName = "Splash";

    public bool loadScene;
    public string scene = GameStateManager.GAME_SCENE_NAME;
    public SplashImage[] titleImages = [];
    public SplashImage[] maskImages = [];
    /// <summary>Clears the screen to black until the main scene draws beneath.</summary>
    public Camera? splashCamera;

    public override void Awake()
    {
        Screen.sleepTimeout = Screen.NeverSleep;
        // The main scene then leaves the intro and the fade to this screen.
        GameStateManager.startedFromSplash = true;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (loadScene) return;
        loadScene = true;
        StartCoroutine(Load());
    }

    IEnumerator Load()
    {
        SetAlpha(maskImages, 1f);
        Tween.Value(gameObject, 1f, 0f, 0.3f).OnUpdate(v => SetAlpha(maskImages, v));
        yield return new WaitForSeconds(0.3f);
        var load = SceneManager.LoadSceneAsync(scene);
        while (!load.isDone) yield return null;
        if (splashCamera.Alive()) splashCamera!.clearFlags = CameraClearFlags.Depth;
        yield return new WaitForSeconds(0.1f);
        Tween.Value(gameObject, 1f, 0f, 0.5f)
            .OnUpdate(v =>
            {
                SetAlpha(titleImages, v);
                SetAlpha(maskImages, 1f - v);
            })
            .OnComplete(() => gameObject.SetActive(false));
        var states = GameStateManager.Instance;
        if (states.Alive()) states.ChangeGameState(GameState.Intro, -1f);
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.FadeToBlack(false, 3f, 0.3f);
    }

    static void SetAlpha(SplashImage[] images, float alpha)
    {
        foreach (var i in images)
            if (i.Alive()) i.alpha = alpha;
    }

    /// <summary>The splash scene: the title on black under a black mask.</summary>
    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    static void Build()
    {
        var go = new GameObject("Splash") { layer = SplashImage.Layer };
        go.transform.position = SplashImage.Origin;
        var cam = go.AddComponent<Camera>();
        cam.pixelUI = true;
        cam.nearClipPlane = -100f;
        cam.farClipPlane = 100f;
        cam.depth = 1000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        cam.useFog = false;
        cam.cullingMask = 1 << SplashImage.Layer;
        var title = new GameObject("Title") { layer = SplashImage.Layer };
        title.transform.SetParent(go.transform, false);
        var name = title.AddComponent<SplashImage>();
        name.text = GameSetup.ProductName;
        name.fontSize = 96f;
        name.color = new Color(236, 242, 248);
        var mask = new GameObject("Mask") { layer = SplashImage.Layer };
        mask.transform.SetParent(go.transform, false);
        var black = mask.AddComponent<SplashImage>();
        black.cover = true;
        black.color = Color.Black;
        var splash = go.AddComponent<SplashScreen>();
        splash.titleImages = [name];
        splash.maskImages = [black];
        splash.splashCamera = cam;
    }
}
