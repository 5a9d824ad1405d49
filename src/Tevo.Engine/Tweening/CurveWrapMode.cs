namespace Tevo.Engine.Tweening;

/// <summary>How a curve answers for times before its first key or after its last.</summary>
public enum CurveWrapMode { Clamp, Loop, PingPong }
