using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Layout arithmetic shared by the toolkit.</summary>
public static class UIMath
{
    [ThreadStatic] static List<UIWidget>? scratch;

    /// <summary>The bounds of every active widget under <paramref name="content"/> (itself included), in the space of
    /// <paramref name="relativeTo"/>. Empty content gives a zero box at the content's position.</summary>
    public static bool CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, out Vector3 min, out Vector3 max)
    {
        var list = scratch ??= new List<UIWidget>(64);
        content.gameObject.GetComponentsInChildren(false, list);
        min = new Vector3(float.MaxValue);
        max = new Vector3(-float.MaxValue);
        bool any = false;
        var toLocal = relativeTo.worldToLocalMatrix;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.enabled) continue;
            // A label's size follows its text: lay it out before measuring.
            if (w is UILabel label) label.ProcessText();
            var r = w.localRect;
            var m = w.transform.localToWorldMatrix * toLocal;
            Extend(ref min, ref max, Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
            Extend(ref min, ref max, Vector3.Transform(new Vector3(r.X, r.W, 0), m));
            Extend(ref min, ref max, Vector3.Transform(new Vector3(r.Z, r.W, 0), m));
            Extend(ref min, ref max, Vector3.Transform(new Vector3(r.Z, r.Y, 0), m));
            any = true;
        }
        list.Clear();
        if (!any)
        {
            var p = relativeTo.InverseTransformPoint(content.position);
            min = max = p;
        }
        return any;
    }

    static void Extend(ref Vector3 min, ref Vector3 max, Vector3 p)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    /// <summary>Frame-rate independent approach of <paramref name="from"/> to <paramref name="to"/> with a spring of
    /// <paramref name="strength"/> over <paramref name="deltaTime"/> seconds.</summary>
    public static float SpringLerp(float from, float to, float strength, float deltaTime) =>
        from + (to - from) * SpringFactor(strength, deltaTime);

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        from + (to - from) * SpringFactor(strength, deltaTime);

    public static float SpringFactor(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float d = 0.001f * strength;
        float f = 0;
        // Per-millisecond steps make the result independent of the frame length.
        for (int i = 0; i < ms; ++i) f = f + (1f - f) * d;
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>Momentum that dies away: returns the movement for this frame and reduces the momentum.</summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        float dampeningFactor = 1f - strength * 0.001f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float totalDampening = MathF.Pow(dampeningFactor, ms);
        var vTotal = velocity * ((totalDampening - 1f) / MathF.Log(dampeningFactor));
        velocity *= totalDampening;
        return vTotal * 0.06f;
    }

    /// <summary>Rounds halves to the even neighbour, as layout code does.</summary>
    public static float Round(float x) => MathF.Round(x, MidpointRounding.ToEven);
}
