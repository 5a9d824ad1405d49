/*
 * Steps an object's position toward a target each Update until it is close enough, then snaps,
 * disables itself and calls back. Begin reuses the component already on the object, so a second
 * call redirects the running spring.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Moves its object toward <see cref="target"/> like a spring, on the interface clock, then calls <see cref="onFinished"/>.</summary>
public sealed class SpringPosition : Component
{
    public static SpringPosition? current;

    public Vector3 target;
    public float strength = 10f;
    public bool worldSpace;
    public bool ignoreTimeScale = true;
    public Action? onFinished;

    /// <summary>Starts (or retargets) the spring on the object.</summary>
    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        // Drops the callback of an earlier run, so callers must set onFinished after Begin.
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    public void Stop() => enabled = false;

    public override void Update()
    {
        float delta = ignoreTimeScale ? UIClock.deltaTime : Tevo.Engine.Loop.Time.deltaTime;
        var cur = worldSpace ? transform.position : transform.localPosition;
        var next = UIMath.SpringLerp(cur, target, strength, delta);
        // Squared distance: 0.01 means within 0.1 units.
        bool done = (next - target).LengthSquared() < 0.01f;
        if (done) next = target;
        if (worldSpace) transform.position = next; else transform.localPosition = next;
        if (!done) return;
        // Disabled before the callback, so a Begin made inside it stays in force.
        enabled = false;
        var prev = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = prev; }
    }
}
