namespace Tevo.Engine.Tweening;

/// <summary>How a tween with several legs goes on: every leg from start to end, or alternately back.</summary>
public enum LoopMode { Restart, PingPong }
