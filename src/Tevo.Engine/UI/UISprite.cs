/*
 * Builds the quads for one atlas sprite in the widget's local space. A setter that changes a value
 * marks the geometry dirty; UIWidget.Rebuild then calls OnFill, which turns the sprite's pixel
 * rectangle into texture coordinates and hands them to Sliced, Filled or a single stretched quad.
 * A round fill goes from Filled to Radial, which takes its outline points from Edge. Rectangles
 * run left, bottom, right, top, while v grows downwards, so v0 belongs to the upper edge and v1 to
 * the lower.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A sprite of an atlas drawn simple (stretched), sliced (borders kept, centre stretched) or filled
/// (a part of it shown by <see cref="fillAmount"/>, sideways, upwards or round like a clock hand).</summary>
public sealed class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial360 }

    [SerializeField] UIAtlas? atlasValue;
    [SerializeField] string spriteNameValue = "";
    [SerializeField] Type typeValue = Type.Simple;
    [SerializeField] FillDirection fillDir = FillDirection.Horizontal;
    [SerializeField] float fill = 1f;
    [SerializeField] bool invertValue;
    [SerializeField] bool fillCenterValue = true;

    public UIAtlas? atlas
    {
        get => atlasValue;
        set { if (value == atlasValue) return; atlasValue = value; MarkAsChanged(); }
    }

    public string spriteName
    {
        get => spriteNameValue;
        set { value ??= ""; if (value == spriteNameValue) return; spriteNameValue = value; MarkAsChanged(); }
    }

    public Type type
    {
        get => typeValue;
        set { if (value == typeValue) return; typeValue = value; MarkAsChanged(); }
    }

    public FillDirection fillDirection
    {
        get => fillDir;
        set { if (value == fillDir) return; fillDir = value; MarkAsChanged(); }
    }

    public float fillAmount
    {
        get => fill;
        // NaN and the infinities become 0: Clamp would let NaN through, and NaN never equals the
        // stored value. 1.5 becomes 1.
        set { value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (value == fill) return; fill = value; MarkAsChanged(); }
    }

    /// <summary>Fills from the other end (right to left, top down, anticlockwise).</summary>
    public bool invert
    {
        get => invertValue;
        set { if (value == invertValue) return; invertValue = value; MarkAsChanged(); }
    }

    public bool fillCenter
    {
        get => fillCenterValue;
        set { if (value == fillCenterValue) return; fillCenterValue = value; MarkAsChanged(); }
    }

    /// <summary>
    /// Looked up again on each read, so the methods below keep it in a local; null without an
    /// atlas.
    /// </summary>
    public UISpriteData? sprite => atlasValue?.resolved.GetSprite(spriteNameValue);

    /// <summary>
    /// A sprite's own picture wins over the atlas texture. Texture coordinates must be divided by
    /// the size of this texture, whichever it is.
    /// </summary>
    public override Texture? mainTexture => sprite?.texture ?? atlasValue?.resolved.texture;

    /// <summary>
    /// Round fills have slanted edges, which cannot be cut as axis-aligned rectangles.
    /// </summary>
    internal override bool hasRectQuads => !(typeValue == Type.Filled && fillDir == FillDirection.Radial360);

    /// <summary>Sizes the widget to the sprite's pixels.</summary>
    public void MakePixelPerfect()
    {
        var s = sprite;
        if (s == null) return;
        // A sprite was found, so atlasValue cannot be null here. SetDimensions still applies the
        // minimum size: 1 by 40 pixels at pixel size 1 gives 2 by 40.
        float ps = atlasValue!.resolved.pixelSize;
        SetDimensions((int)MathF.Round(s.width * ps), (int)MathF.Round(s.height * ps));
    }

    UIAtlas? builtAtlas;

    // A switched atlas (its replacement changed) needs the sprite built again from the new one.
    internal override void CheckChanged()
    {
        if (!geometryDirty && atlasValue?.resolved != builtAtlas) geometryDirty = true;
    }

    protected override void OnFill(UIGeometry geo)
    {
        // Stored even when null; otherwise CheckChanged would see a difference and ask for a
        // rebuild before each draw.
        builtAtlas = atlasValue?.resolved;
        var tex = mainTexture;
        var s = sprite;
        var r = localRect;
        // Without a sprite the quad covers the whole texture.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s != null && tex != null)
        {
            // The cast avoids integer division: x 64 and width 32 in a 256 pixel texture give 0.25
            // and 0.375.
            u0 = (float)s.x / tex.width; u1 = (float)(s.x + s.width) / tex.width;
            v0 = (float)s.y / tex.height; v1 = (float)(s.y + s.height) / tex.height;
        }
        // Vertex colours multiply the widget colour, so white leaves it unchanged.
        var c = Color.White;
        switch (typeValue)
        {
            // Without a sprite, texture or border the default case draws one stretched quad
            // instead.
            case Type.Sliced when s != null && tex != null && s.hasBorder:
                Sliced(geo, r, s, tex, c);
                break;
            case Type.Filled:
                // Rebuild does not clip filled sprites to drawRegion, so the fill amount alone
                // sets the part shown.
                Filled(geo, r, u0, v0, u1, v1, c);
                break;
            default:
                geo.AddQuad(r.X, r.Y, r.Z, r.W, u0, v0, u1, v1, c);
                break;
        }
    }

    void Sliced(UIGeometry geo, Vector4 r, UISpriteData s, Texture tex, Color c)
    {
        float ps = atlasValue!.resolved.pixelSize;
        float bl = s.borderLeft * ps, br = s.borderRight * ps, bt = s.borderTop * ps, bb = s.borderBottom * ps;
        float w = r.Z - r.X, h = r.W - r.Y;
        // A widget smaller than its borders shrinks the borders evenly.
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        // Borders of 30 and 10 in a height of 20 give k = 0.5, so 15 and 5, and the middle row has
        // no height left.
        if (bt + bb > h && bt + bb > 0) { float k = h / (bt + bb); bt *= k; bb *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + bl, r.Z - br, r.Z };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bb, r.W - bt, r.W };
        float tw = tex.width, th = tex.height;
        // Uses the full border pixels even when the drawn borders were shrunk, so border art is
        // squeezed, not cut off.
        Span<float> us = stackalloc float[] { s.x / tw, (s.x + s.borderLeft) / tw, (s.x + s.width - s.borderRight) / tw, (s.x + s.width) / tw };
        // Texture v grows downwards: the bottom row of the widget uses the bottom of the sprite.
        Span<float> vs = stackalloc float[] { (s.y + s.height) / th, (s.y + s.height - s.borderBottom) / th, (s.y + s.borderTop) / th, s.y / th };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenterValue) continue;
                // Drops cells without area, such as the side of a zero border or the middle of a
                // shrunken widget.
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                geo.AddQuad(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], c);
            }
    }

    void Filled(UIGeometry geo, Vector4 r, float u0, float v0, float u1, float v1, Color c)
    {
        if (fill <= 0.001f) return;
        if (fillDir == FillDirection.Horizontal)
        {
            // Position and u are cut by the same fraction, so the picture is revealed, not
            // squeezed: 0.25 of a width of 200 draws 50 units with a quarter of the u range.
            float x = r.X + (r.Z - r.X) * fill, u = u0 + (u1 - u0) * fill;
            if (!invertValue) geo.AddQuad(r.X, r.Y, x, r.W, u0, v0, u, v1, c);
            else
            {
                float xr = r.Z - (r.Z - r.X) * fill, ur = u1 - (u1 - u0) * fill;
                geo.AddQuad(xr, r.Y, r.Z, r.W, ur, v0, u1, v1, c);
            }
            return;
        }
        if (fillDir == FillDirection.Vertical)
        {
            if (!invertValue)
            {
                // Grows from the bottom edge, where v is v1, so v moves back towards v0.
                float y = r.Y + (r.W - r.Y) * fill, v = v1 - (v1 - v0) * fill;
                geo.AddQuad(r.X, r.Y, r.Z, y, u0, v, u1, v1, c);
            }
            else
            {
                float y = r.W - (r.W - r.Y) * fill, v = v0 + (v1 - v0) * fill;
                geo.AddQuad(r.X, y, r.Z, r.W, u0, v0, u1, v, c);
            }
            return;
        }
        Radial(geo, r, u0, v0, u1, v1, c);
    }

    // Clockwise from twelve o'clock (anticlockwise when inverted), one polygon of at most four corners per quadrant.
    void Radial(UIGeometry geo, Vector4 r, float u0, float v0, float u1, float v1, Color c)
    {
        var center = new Vector2((r.X + r.Z) * 0.5f, (r.Y + r.W) * 0.5f);
        float hx = (r.Z - r.X) * 0.5f, hy = (r.W - r.Y) * 0.5f;
        // A fill of 0.4 sweeps 144 degrees: the first quadrant whole, the second from 90 to 144,
        // and the loop stops at the third.
        float sweep = fill * 360f;
        Span<Vector2> poly = stackalloc Vector2[4];
        for (int q = 0; q < 4; q++)
        {
            float a0 = q * 90f, a1 = MathF.Min(sweep, a0 + 90f);
            if (a1 <= a0) break;
            poly[0] = center;
            poly[1] = Edge(center, hx, hy, a0);
            float corner = a0 + 45f;
            // Past the diagonal the outline turns a corner of the rectangle; without a vertex
            // there, a straight edge would slice that corner off.
            if (a1 > corner)
            {
                poly[2] = Edge(center, hx, hy, corner);
                poly[3] = Edge(center, hx, hy, a1);
            }
            else
            {
                poly[2] = Edge(center, hx, hy, a1);
                // The last point is repeated so that the quadrant still adds four vertices.
                poly[3] = poly[2];
            }
            for (int k = 0; k < 4; k++)
            {
                var p = poly[k];
                float fx = (p.X - r.X) / (r.Z - r.X), fy = (p.Y - r.Y) / (r.W - r.Y);
                geo.Add(new UIVertex(new Vector3(p, 0), new Vector2(u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy), c));
            }
        }
    }

    // The point where a ray from the centre at the angle (degrees clockwise from up) meets the rectangle; the
    // corner rays at 45, 135, ... degrees hit the corners exactly.
    Vector2 Edge(Vector2 c, float hx, float hy, float deg)
    {
        // Mirrors the sweep: 90 becomes -90, then 270, the middle of the left side.
        if (invertValue) deg = -deg;
        float a = deg % 360f;
        if (a < 0) a += 360f;
        int quadrant = (int)(a / 90f) % 4;
        // t is the fraction of the quadrant passed, and d moves evenly along the sides of a square
        // from -1 to 1: 30 degrees gives t = 1/3 and d = (0.67, 1).
        float t = (a - quadrant * 90f) / 90f;
        Vector2 d = quadrant switch
        {
            0 => t <= 0.5f ? new Vector2(t * 2f, 1) : new Vector2(1, 1 - (t - 0.5f) * 2f),
            1 => t <= 0.5f ? new Vector2(1, -t * 2f) : new Vector2(1 - (t - 0.5f) * 2f, -1),
            2 => t <= 0.5f ? new Vector2(-t * 2f, -1) : new Vector2(-1, -1 + (t - 0.5f) * 2f),
            _ => t <= 0.5f ? new Vector2(-1, t * 2f) : new Vector2(-1 + (t - 0.5f) * 2f, 1),
        };
        return new Vector2(c.X + d.X * hx, c.Y + d.Y * hy);
    }
}
