using Tevo.Engine.Drawing;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Tints widgets with the scene's fog colour, so they sit in the light of the hour. Recolours only when the
/// fog changes.</summary>
public sealed class GuiFogColor : Component
{
    public UIWidget?[] targetWidgets = [];
    public float multiplier;
    public Color blendColor = new(0f, 0f, 0f, 1f);
    public float blendValue;
    public bool overrideAlpha;
    public float alpha = 1f;
    public UIWidget? thisWidget;
    public Color newColor;
    public Color prevFogColor;

    public override void Awake() => thisWidget ??= GetComponent<UIWidget>();

    public override void Update()
    {
        var fog = RenderSettings.fogColor;
        if (Vector4.DistanceSquared(fog.ToVector4(), prevFogColor.ToVector4()) < 1e-10f) return;
        newColor = Tint(fog);
        Apply(thisWidget);
        for (int i = 0; i < targetWidgets.Length; i++) Apply(targetWidgets[i]);
        prevFogColor = fog;
    }

    /// <summary>The fog brightened by the multiplier, then blended towards the blend colour.</summary>
    public Color Tint(Color fog)
    {
        var lit = fog.ToVector4() * (1f + multiplier);
        var c = Vector4.Lerp(lit, blendColor.ToVector4(), Math.Clamp(blendValue, 0f, 1f));
        return new Color(Channel(c.X), Channel(c.Y), Channel(c.Z), Channel(c.W));
    }

    // Rounded, not cut: a channel worked out as 119.99 is 120.
    static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    void Apply(UIWidget? widget)
    {
        if (!widget.Alive()) return;
        float a = overrideAlpha ? alpha : widget!.alpha;
        widget!.color = newColor;
        widget.alpha = a;
    }
}
