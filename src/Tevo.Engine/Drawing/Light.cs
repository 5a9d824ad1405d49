using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>The directional light: it shines along its transform's forward axis. Only lit materials take it.</summary>
public sealed class Light : Component
{
    Vector4 value = Vector4.One;

    /// <summary>The colour clamped to 0..1.</summary>
    public Color color
    {
        get => new(value);
        set => this.value = value.ToVector4();
    }

    /// <summary>The colour as floats; channels above 1 brighten (a lightning flash).</summary>
    public Vector4 colorValue
    {
        get => value;
        set => this.value = value;
    }

    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    public override void OnEnable() => DrawingSystem.Register(this);
    public override void OnDisable() => DrawingSystem.Unregister(this);
}
