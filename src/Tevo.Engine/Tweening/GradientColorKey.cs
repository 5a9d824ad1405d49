using Microsoft.Xna.Framework;

namespace Tevo.Engine.Tweening;

/// <summary>A colour of a <see cref="Gradient"/> at a time in [0, 1]; the colour's own alpha is not used.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
