using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>A scene material that the light schemes tint: its base colour times the light of the moment.</summary>
public sealed class LitMaterial
{
    public Material material;
    public Vector4 baseColor;

    public LitMaterial(Material material, Vector4 baseColor)
    {
        this.material = material;
        this.baseColor = baseColor;
    }

    public void Apply(Vector4 light) =>
        material.SetColor(Material.ColorProperty, new Vector4(
            baseColor.X * MathF.Min(light.X, 1.5f), baseColor.Y * MathF.Min(light.Y, 1.5f), baseColor.Z * MathF.Min(light.Z, 1.5f), baseColor.W));
}
