using Tevo.Engine.Loop;

namespace Tevo.Engine.UI;

/// <summary>Plugs the interface into the running loop: after the frame's steps it updates anchors and builds the draw list.
/// A fresh engine (a new loop) clears the toolkit's process-wide state.</summary>
internal static class UISystem
{
    static GameLoop? installedOn;
    static readonly Action drawHook = BuildDrawList;
    internal static readonly List<UIRect> everyFrameAnchors = new();
    static readonly List<UIRect> anchorScratch = new();

    public static void EnsureInstalled()
    {
        var loop = GameEngine.loop;
        if (installedOn == loop) return;
        installedOn = loop;
        ResetState();
        loop.AddHook(FramePhase.Draw, drawHook, -1000);
    }

    /// <summary>Everything of the toolkit a process keeps: what a new loop clears, and the widgets' registries and
    /// "current" senders.</summary>
    internal static void ResetProcessState()
    {
        ResetState();
        UINotifications.Reset();
        UIScrollView.list.Clear();
        UIToggle.list.Clear();
        UIToggle.current = null;
        UIButton.current = null;
        UIButtonColor.inputBlocked = null;
        UIProgressBar.current = null;
        UITweener.current = null;
        UIInput.current = null;
        SpringPanel.current = null;
        SpringPosition.current = null;
    }

    static void ResetState()
    {
        everyFrameAnchors.Clear();
        UIPanel.list.Clear();
        UIBoxCollider.list.Clear();
        UIRoot.list.Clear();
        UICamera.ResetStatics();
        UIKeyNavigation.list.Clear();
        UIInput.selection = null;
        UIDrawList.current.Clear();
        UILocalization.Reset();
        UIFont.ResetCaches();
        UIRenderer.ResetMaterials();
    }

    /// <summary>Anchors, then every panel's quads into <see cref="UIDrawList.current"/>.</summary>
    internal static void BuildDrawList()
    {
        if (everyFrameAnchors.Count > 0)
        {
            anchorScratch.Clear();
            anchorScratch.AddRange(everyFrameAnchors);
            for (int i = 0; i < anchorScratch.Count; i++) anchorScratch[i].UpdateAnchors();
        }
        var dl = UIDrawList.current;
        dl.Clear();
        UIPanel.SortList();
        var panels = UIPanel.list;
        for (int i = 0; i < panels.Count; i++)
        {
            try { panels[i].Fill(dl); }
            catch (Exception e) { Log.Error($"Exception while drawing panel '{panels[i].name}': {e}", panels[i]); }
        }
        dl.frame++;
    }
}
