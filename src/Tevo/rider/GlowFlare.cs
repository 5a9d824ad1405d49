using Tevo.Engine.Drawing;

namespace Tevo.Rider;

/// <summary>A soft flare behind the rider in the colour of its glow, so the glow reads at a glance even where the
/// rider is small on screen.</summary>
[ExecutionOrder(45)]
public sealed class GlowFlare : Component
{
    public Material? material;
    Color shown;

    public override void LateUpdate()
    {
        var glow = PlayerColor.Instance;
        if (material == null || !glow.Alive() || Time.timeScale <= 0f) return;
        // Every channel scaled, so an unlit glow adds nothing (the flare is drawn additively).
        var c = glow!.globalScale * glow.flareScale * glow.currentColor * Math.Clamp(glow.currentScale, 0f, 1f);
        var next = new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), 1f);
        if (next == shown) return;
        shown = next;
        material.color = next;
    }
}
