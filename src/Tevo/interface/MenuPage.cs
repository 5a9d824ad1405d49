/*
 * Decides whether a menu page is available on the current platform and finds the scene objects the
 * page is built from. CacheComponents looks them up by child name and stores them in the public
 * fields. ScaleCollider works from the stored title transform and label, so it has to run after
 * caching and returns early when no title was found. pageActive reads only the flags and the
 * managers, and needs no caching.
 */
using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>One page of the menu's pager: its content container, its optional scrolling panel and its title in the
/// title strip. Pages are ordered by their object names.</summary>
public sealed class MenuPage : Component
{
    public const string ContainerName = "3 Container";
    public const string PanelName = "2 Draggable Panel";

    public Platform showOnPlatform = Platform.ALL;
    public bool disableForDemo;
    public bool disableForAmazon;
    public bool disableForHuawei;
    public string pageTitle = "";
    public bool visible;
    public Transform? rootTransform;
    public Transform? titleTransform;
    public UIWidget? containerWidget;
    public UILabel? titleLabel;
    public float spacingToNextTitle;
    public bool hasPanel;
    public UIPanel? panel;
    public Transform? panelTrans;
    public UIScrollView? vertScrollView;

    public bool pageActive
    {
        get
        {
            // The demo flag counts only while a demo manager is alive; any one exclusion that
            // applies makes the page inactive.
            if (disableForDemo && DemoManager.Instance.Alive()) return false;
            if (!PlatformManager.IncludesCurrentPlatform(showOnPlatform)) return false;
            if (disableForAmazon && PlatformManager.IsAmazon()) return false;
            if (disableForHuawei && PlatformManager.IsHuawei()) return false;
            return true;
        }
    }

    public void CacheComponents(Transform? titleContainer)
    {
        rootTransform = transform;
        var container = transform.Find(ContainerName);
        containerWidget = container != null ? container.GetComponent<UIWidget>() : null;
        if (!containerWidget.Alive()) Log.Warning("Could not locate container widget for " + gameObject.name, this);
        // The title is matched by this page's own object name, so renaming one without the other
        // loses the title.
        titleTransform = titleContainer != null ? titleContainer.Find(gameObject.name) : null;
        if (titleTransform == null)
        {
            Log.Warning(string.Format("This page ({0}) is missing a title transform. Assign in inspector", gameObject.name), this);
            titleLabel = null;
        }
        else
        {
            titleLabel = titleTransform.GetComponentInChildren<UILabel>(true);
            pageTitle = titleLabel.Alive() ? titleLabel!.text : "";
        }
        panelTrans = transform.Find(PanelName);
        // Tells only that the child exists: panel and vertScrollView can still be null when it
        // lacks those components.
        hasPanel = panelTrans != null;
        panel = hasPanel ? panelTrans!.GetComponent<UIPanel>() : null;
        vertScrollView = hasPanel ? panelTrans!.GetComponent<UIScrollView>() : null;
    }

    /// <summary>The title's hit area spans the label and the gap to its neighbours.</summary>
    public void ScaleCollider(int titleSpacing)
    {
        if (!titleTransform.Alive()) return;
        var box = titleTransform!.GetComponent<UIBoxCollider>();
        if (box == null)
        {
            Log.Warning("Could not locate title collider for " + gameObject.name, this);
            return;
        }
        float scale = titleLabel.Alive() ? titleLabel!.transform.localScale.X : 1f;
        float labelWidth = titleLabel.Alive() ? titleLabel!.width : 0f;
        // Spacing is divided by the label's scale, with zero counting as 1: spacing 100, scale 0.5
        // and label width 80 give 100 / 0.5 + 80 = 280.
        box.size = new Vector3(titleSpacing / (scale != 0f ? scale : 1f) + labelWidth, 100f, 0f);
    }
}
