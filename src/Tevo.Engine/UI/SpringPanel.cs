using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Springs a clipped panel (a scroll view's content) to a local position, moving its clip offset the other way so the
/// view stays put on screen; calls <see cref="onFinished"/> on arrival. Runs on the interface clock.</summary>
public sealed class SpringPanel : Component
{
    public static SpringPanel? current;

    public Vector3 target;
    public float strength = 10f;
    public Action? onFinished;

    UIPanel? panel;
    UIScrollView? scrollView;

    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    public override void Awake()
    {
        panel = GetComponent<UIPanel>();
        scrollView = GetComponent<UIScrollView>();
    }

    public override void Update() => AdvanceTowardsPosition();

    void AdvanceTowardsPosition()
    {
        float delta = UIClock.deltaTime;
        var before = transform.localPosition;
        var after = UIMath.SpringLerp(before, target, strength, delta);
        bool done = (after - target).LengthSquared() < 0.01f;
        if (done) after = target;
        transform.localPosition = after;
        var offset = after - before;
        if (panel != null)
        {
            var co = panel.clipOffset;
            panel.clipOffset = new Vector2(co.X - offset.X, co.Y - offset.Y);
        }
        scrollView?.UpdateScrollbars(false);
        if (!done) return;
        enabled = false;
        var prev = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = prev; }
    }
}
