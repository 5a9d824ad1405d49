using System.Collections;
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The first scene: keeps the device awake, lifts its masks off the title, loads the main scene in the
/// background, fades its pictures away and hands over to the intro with the fade in from black.</summary>
public sealed class SplashScreen : Component
{
    public const string SceneName = "Splash";

    public bool loadScene;
    public string scene = GameStateManager.GAME_SCENE_NAME;
    public UIRect[] titleImages = [];
    public UIRect[] maskImages = [];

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

    static void SetAlpha(UIRect[] images, float alpha)
    {
        foreach (var i in images)
            if (i.Alive()) i.alpha = alpha;
    }

    /// <summary>The splash scene: the title on black under a black mask.</summary>
    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    static void Build()
    {
        var go = new GameObject("Splash") { layer = ScreenBuilder.UILayer };
        var root = go.AddComponent<UIRoot>();
        root.manualHeight = 720;
        var cam = new GameObject("Splash Camera") { layer = ScreenBuilder.UILayer };
        cam.transform.SetParent(go.transform, false);
        cam.AddComponent<UICamera>();
        var title = new GameObject("Title") { layer = ScreenBuilder.UILayer };
        title.transform.SetParent(go.transform, false);
        var label = title.AddComponent<UILabel>();
        label.fontSize = 72;
        label.useBold = true;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.color = new Color(236, 242, 248);
        label.text = GameSetup.ProductName;
        label.depth = 1;
        var mask = new GameObject("Mask") { layer = ScreenBuilder.UILayer };
        mask.transform.SetParent(go.transform, false);
        var black = mask.AddComponent<UISprite>();
        black.atlas = UIDefaultSkin.Atlas;
        black.spriteName = UIDefaultSkin.White;
        black.color = Color.Black;
        black.SetDimensions(4000, 4000);
        black.depth = 2;
        var splash = go.AddComponent<SplashScreen>();
        splash.titleImages = [label];
        splash.maskImages = [black];
    }
}
