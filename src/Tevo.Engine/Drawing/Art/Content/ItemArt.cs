using Microsoft.Xna.Framework;

namespace Tevo.Engine.Drawing.Art.Content;

/// <summary>World objects in one style: flat geometric silhouettes in two or three tones, lit from the upper left.
/// Drawn in pixels with y down.</summary>
public static class ItemArt
{
    /// <summary>A pine of stacked triangles standing on <paramref name="foot"/>: the right half of each tier in the
    /// shade tone, a jagged cap of snow on each.</summary>
    public static void DrawPine(Canvas c, Vector2 foot, float height, float width, Color body, Color shade, Color snow, int tiers = 3)
    {
        float trunkH = height * 0.12f, trunkW = MathF.Max(1.5f, width * 0.11f);
        c.FillRect(foot.X - trunkW / 2, foot.Y - trunkH, trunkW, trunkH, Paint.Solid(ArtPalette.Mix(shade, ArtPalette.Trunk, 0.5f)));
        float crownTop = foot.Y - height;
        float crownBottom = foot.Y - trunkH * 0.6f;
        float span = crownBottom - crownTop;
        for (int i = 0; i < tiers; i++)
        {
            float t0 = i / (float)tiers, t1 = (i + 1) / (float)tiers;
            float apexY = crownTop + span * t0 * 0.78f;
            float baseY = crownTop + span * (0.3f + 0.7f * t1);
            float hw = width * 0.5f * (0.42f + 0.58f * t1);
            var apex = new Vector2(foot.X, apexY);
            var left = new Vector2(foot.X - hw, baseY);
            var right = new Vector2(foot.X + hw, baseY);
            var dip = new Vector2(foot.X, baseY - (baseY - apexY) * 0.08f);
            c.FillPolygon(new[] { apex, right, dip, left }, Paint.Solid(body));
            c.FillPolygon(new[] { apex, right, dip }, Paint.Solid(shade));
            // Snow cap: a quarter of the way down, its lower edge in soft scallops; its shaded half a touch darker.
            float capT = 0.3f;
            var capL = Vector2.Lerp(apex, left, capT);
            var capR = Vector2.Lerp(apex, right, capT);
            var cap = new VectorPath().MoveTo(apex).LineTo(capR);
            float sag = (baseY - apexY) * 0.06f;
            const int scallops = 3;
            for (int k = 0; k < scallops; k++)
            {
                var from = Vector2.Lerp(capR, capL, k / (float)scallops);
                var to = Vector2.Lerp(capR, capL, (k + 1) / (float)scallops);
                cap.QuadTo((from + to) * 0.5f + new Vector2(0, sag * 2f), to);
            }
            cap.Close();
            c.Fill(cap, Paint.Solid(snow));
            var capMid = Vector2.Lerp(capR, capL, 0.5f) + new Vector2(0, sag);
            c.Fill(new VectorPath().MoveTo(apex).LineTo(capR).QuadTo(Vector2.Lerp(capR, capMid, 0.5f) + new Vector2(0, sag), capMid).Close(),
                Paint.Solid(ArtPalette.Mix(snow, shade, 0.16f)));
        }
    }
}
