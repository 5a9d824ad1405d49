namespace Tevo.Engine.Tweening;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Alpha,
    TargetColor,
    Move,
    MoveLocal,
    MovePath,
    MovePathLocal,
    RotateZ,
    Rotate,
    RotateAround,
    Scale,
}
