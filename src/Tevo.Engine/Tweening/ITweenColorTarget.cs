using Microsoft.Xna.Framework;

namespace Tevo.Engine.Tweening;

/// <summary>Something with a tint and an opacity that colour and alpha tweens can drive (a sprite, a widget).
/// Alpha is its own member so that widgets keep full float precision.</summary>
public interface ITweenColorTarget
{
    Color TweenColor { get; set; }
    float TweenAlpha { get; set; }
}
