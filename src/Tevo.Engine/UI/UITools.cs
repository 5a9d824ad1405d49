using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Helpers for building and switching interface objects.</summary>
public static class UITools
{
    /// <summary>The activation call: switches an object on or off; switched on, its anchors are laid out at once.</summary>
    public static void SetActive(GameObject? go, bool state)
    {
        if (!go.Alive()) return;
        if (go.activeSelf == state) return;
        go.SetActive(state);
        if (state) go.BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>A new child object on the UI layer of its parent.</summary>
    public static GameObject AddChild(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static T AddWidget<T>(GameObject parent, string name, int depth = 0) where T : UIWidget, new()
    {
        var go = AddChild(parent, name);
        var w = go.AddComponent<T>();
        w.depth = depth;
        return w;
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }
}
