namespace Tevo.Engine.UI;

/// <summary>A growable buffer of quads (four vertices each: bottom left, top left, top right, bottom right).
/// Buffers are kept and reused, so refilling allocates nothing once they are large enough.</summary>
public sealed class UIGeometry
{
    public UIVertex[] vertices = new UIVertex[64];
    public int count;

    public int quadCount => count / 4;

    public void Clear() => count = 0;

    public void Reserve(int extra)
    {
        if (count + extra <= vertices.Length) return;
        int size = vertices.Length;
        while (size < count + extra) size *= 2;
        Array.Resize(ref vertices, size);
    }

    public void Add(in UIVertex v)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count++] = v;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with texture corners (u0, v0) top left to (u1, v1) bottom right.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        Reserve(4);
        vertices[count++] = new UIVertex(new Vector3(x0, y0, 0), new Vector2(u0, v1), c);
        vertices[count++] = new UIVertex(new Vector3(x0, y1, 0), new Vector2(u0, v0), c);
        vertices[count++] = new UIVertex(new Vector3(x1, y1, 0), new Vector2(u1, v0), c);
        vertices[count++] = new UIVertex(new Vector3(x1, y0, 0), new Vector2(u1, v1), c);
    }

    /// <summary>Clips the axis-aligned quads from <paramref name="start"/> on to a rectangle in place; quads wholly outside go.</summary>
    public void ClipQuads(int start, float minX, float minY, float maxX, float maxY)
    {
        int w = start;
        for (int r = start; r + 3 < count; r += 4)
        {
            var a = vertices[r]; var c = vertices[r + 2];
            float x0 = a.position.X, y0 = a.position.Y, x1 = c.position.X, y1 = c.position.Y;
            if (x1 <= minX || x0 >= maxX || y1 <= minY || y0 >= maxY) continue;
            float cx0 = MathF.Max(x0, minX), cx1 = MathF.Min(x1, maxX), cy0 = MathF.Max(y0, minY), cy1 = MathF.Min(y1, maxY);
            float du = x1 - x0, dv = y1 - y0;
            var uvBL = a.uv; var uvTR = c.uv;
            float fu0 = du != 0 ? (cx0 - x0) / du : 0, fu1 = du != 0 ? (cx1 - x0) / du : 1;
            float fv0 = dv != 0 ? (cy0 - y0) / dv : 0, fv1 = dv != 0 ? (cy1 - y0) / dv : 1;
            float u0 = uvBL.X + (uvTR.X - uvBL.X) * fu0, u1 = uvBL.X + (uvTR.X - uvBL.X) * fu1;
            float vb = uvBL.Y + (uvTR.Y - uvBL.Y) * fv0, vt = uvBL.Y + (uvTR.Y - uvBL.Y) * fv1;
            var col = a.color;
            vertices[w] = new UIVertex(new Vector3(cx0, cy0, 0), new Vector2(u0, vb), col);
            vertices[w + 1] = new UIVertex(new Vector3(cx0, cy1, 0), new Vector2(u0, vt), col);
            vertices[w + 2] = new UIVertex(new Vector3(cx1, cy1, 0), new Vector2(u1, vt), col);
            vertices[w + 3] = new UIVertex(new Vector3(cx1, cy0, 0), new Vector2(u1, vb), col);
            w += 4;
        }
        count = w;
    }
}
