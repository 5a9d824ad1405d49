using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A widget that shows a whole texture (or the <see cref="uvRect"/> part of it), such as a downloaded picture.</summary>
public sealed class UITexture : UIWidget
{
    [SerializeField] Texture? textureValue;
    [SerializeField] Vector4 uv = new(0, 0, 1, 1);

    public override Texture? mainTexture => textureValue;

    public Texture? texture
    {
        get => textureValue;
        set { if (value == textureValue) return; textureValue = value; MarkAsChanged(); }
    }

    /// <summary>The part of the texture shown: x, y (from the top left), width, height, as fractions.</summary>
    public Vector4 uvRect
    {
        get => uv;
        set { if (value == uv) return; uv = value; MarkAsChanged(); }
    }

    /// <summary>Sizes the widget to the texture's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (textureValue == null) return;
        SetDimensions((int)MathF.Round(textureValue.width * uv.Z), (int)MathF.Round(textureValue.height * uv.W));
    }

    protected override void OnFill(UIGeometry geo)
    {
        var r = localRect;
        geo.AddQuad(r.X, r.Y, r.Z, r.W, uv.X, uv.Y, uv.X + uv.Z, uv.Y + uv.W, Color.White);
    }
}
