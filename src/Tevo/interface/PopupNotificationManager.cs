using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Hands out tooltip bubbles from a pool that only grows; the layer shows in the title and in a run only,
/// and every scene load puts all popups away.</summary>
public sealed class PopupNotificationManager : Singleton<PopupNotificationManager>
{
    public GameObject? popupTemplate;
    public GameObject? poolParent;
    public int initialPoolSize;
    public UIPanel? popupPanel;
    public List<PopupNotification> popupInstances = new();
    public int currentPoolSize;

    public override void Awake()
    {
        popupPanel ??= GetComponent<UIPanel>();
        for (int i = 0; i < initialPoolSize; i++) NewPopup(false);
        HideAll();
    }

    public override void OnSceneLoaded(Tevo.Engine.Scene.Scene scene) => HideAll();

    /// <summary>The first free popup (a new one when none is free) with these settings; shown unless asked not to.</summary>
    public PopupNotification? SpawnPopup(PopupNotification.Settings settings, bool spawnHidden)
    {
        PopupNotification? popup = null;
        foreach (var p in popupInstances)
            if (p.Alive() && !p.gameObject.activeSelf) { popup = p; break; }
        popup ??= NewPopup(false);
        if (popup == null) return null;
        popup.settings = settings;
        popup.gameObject.SetActive(true);
        if (!spawnHidden) popup.Show();
        return popup;
    }

    /// <summary>A popup made from the common fields; the rest keep their defaults.</summary>
    public PopupNotification? SpawnPopup(string message, string dismissText, Transform? followTrans, int width, int distanceFromObject,
        PopupNotification.AnchorEdge anchorEdge, PopupNotification.AnchorType anchorType, Vector3 offset, int screenAnchorPosition, bool spawnHidden) =>
        SpawnPopup(new PopupNotification.Settings
        {
            message = message,
            dismissText = dismissText,
            followObject = followTrans,
            width = width,
            distanceFromObject = distanceFromObject,
            anchorEdge = anchorEdge,
            anchorType = anchorType,
            offset = offset,
            screenAnchorPosition = screenAnchorPosition,
            showImage = false,
        }, spawnHidden);

    /// <summary>Some popup is out and waits for a tap.</summary>
    public bool popupActive
    {
        get
        {
            foreach (var p in popupInstances)
                if (p.Alive() && p.gameObject.activeSelf && p.settings != null && p.settings.interaction == PopupNotification.InteractionType.Dismiss) return true;
            return false;
        }
    }

    /// <summary>A press of the jump button while a popup waits for a tap taps the first such popup that has
    /// scaled in, so the keys and the pad answer it as a touch on it does.</summary>
    public bool TapWaiting()
    {
        foreach (var p in popupInstances)
        {
            if (!p.Alive() || !p.gameObject.activeSelf || p.settings == null || p.settings.interaction != PopupNotification.InteractionType.Dismiss) continue;
            if (p.animating) return false;
            p.HideDebug();
            return true;
        }
        return false;
    }

    PopupNotification? NewPopup(bool active)
    {
        if (!popupTemplate.Alive())
        {
            Log.Warning("[PopupNotificationManager] No popup template: nothing to show", this);
            return null;
        }
        var parent = poolParent.Alive() ? poolParent!.transform : transform;
        var go = EngineObject.Instantiate(popupTemplate!, Vector3.Zero, Quaternion.Identity, parent, true);
        go.name = "Popup_" + currentPoolSize;
        go.transform.localScale = Vector3.One;
        var popup = go.GetComponent<PopupNotification>();
        if (popup == null)
        {
            Log.Warning("[PopupNotificationManager] The popup template has no PopupNotification", this);
            EngineObject.Destroy(go);
            return null;
        }
        popupInstances.Add(popup);
        currentPoolSize++;
        go.SetActive(active);
        return popup;
    }

    /// <summary>Every popup put away at once: no animation, no dismissal and no sound.</summary>
    public void HideAll()
    {
        foreach (var p in popupInstances)
        {
            if (!p.Alive()) continue;
            p.gameObject.SetActive(false);
            if (p.settings != null) p.Hide(false);
        }
    }

    public override void Update()
    {
        if (!popupPanel.Alive()) return;
        var state = GameStateManager.currentGameState;
        float target = state is GameState.TitleScreen or GameState.Gameplay ? 1f : 0f;
        var gui = GUIManager.Instance;
        float speed = gui.Alive() && gui.defaultTransitionSpeed > 0f ? gui.defaultTransitionSpeed : GUIManager.DefaultTransitionSpeed;
        float step = Time.unscaledDeltaTime / speed;
        float a = popupPanel!.alpha;
        popupPanel.alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }
}
