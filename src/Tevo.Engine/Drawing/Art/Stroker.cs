namespace Tevo.Engine.Drawing.Art;

/// <summary>Turns a polyline into a fillable outline: one quad per segment and a disc at every joint
/// (round joins) and at the ends (round caps), all wound the same way so the non-zero rule unites them.</summary>
internal static class Stroker
{
    internal static VectorPath Build(IReadOnlyList<Vector2> points, float width, bool closed, bool roundCaps)
    {
        var path = new VectorPath();
        float hw = width * 0.5f;
        int n = points.Count;
        if (n == 0 || hw <= 0f) return path;
        if (n == 1)
        {
            if (roundCaps) path.AddCircle(points[0], hw, reverse: true);
            return path;
        }
        int segments = closed ? n : n - 1;
        var quad = new Vector2[4];
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            var offset = new Vector2(-d.Y, d.X) * (hw / len);
            quad[0] = a + offset;
            quad[1] = b + offset;
            quad[2] = b - offset;
            quad[3] = a - offset;
            path.AddPolygon(quad);
        }
        for (int i = 0; i < n; i++)
        {
            bool end = !closed && (i == 0 || i == n - 1);
            if (end && !roundCaps) continue;
            path.AddCircle(points[i], hw, reverse: true);
        }
        return path;
    }
}
