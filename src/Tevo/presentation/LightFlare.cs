using Tevo.Core;

namespace Tevo.Presentation;

/// <summary>A flare that the graphics settings can turn off: it joins the graphics manager's list of flares and
/// hides itself whenever flares are off.</summary>
public sealed class LightFlare : Component
{
    public override void Awake()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics.Alive() && !graphics.lightFlares.Contains(gameObject)) graphics.lightFlares.Add(gameObject);
        HideWhenOff();
    }

    public override void OnEnable() => HideWhenOff();

    public override void OnDestroy()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics.Alive()) graphics.lightFlares.Remove(gameObject);
    }

    void HideWhenOff()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics.Alive() && !graphics.currentGraphicsSettings.enableLightFlares) gameObject.SetActive(false);
    }
}
