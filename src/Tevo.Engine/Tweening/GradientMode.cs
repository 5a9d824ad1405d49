namespace Tevo.Engine.Tweening;

/// <summary>Blend mixes neighbouring keys linearly; Fixed holds each key's value up to and including its time.</summary>
public enum GradientMode { Blend, Fixed }
