/*
 * Builds a polyline into camera-facing triangles, in vertex and index space reserved from the
 * frame builder. One pass walks the points, takes each segment's side from its direction and the
 * direction to the camera, and blends it with the previous side at joints. A second pass links
 * neighbouring vertex pairs into triangles. Nothing is kept between calls.
 */
using Tevo.Engine.Drawing.Backend;

namespace Tevo.Engine.Drawing;

/// <summary>Writes a camera-facing strip through points: two vertices per point, joined sides mitred by the mean
/// of the neighbouring segments' sides, triangles (0, 1, 2), (2, 1, 3), ...</summary>
internal static class Ribbon
{
    public static void Write(FrameBuilder b, Renderer owner, Material material, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths,
        ReadOnlySpan<Vector4> colors, ReadOnlySpan<float> us, float vScale, int sortingOrder)
    {
        int n = points.Length;
        if (n < 2) return;
        var centre = (points[0] + points[n - 1]) * 0.5f;
        var v = b.AddDynamic(owner, material, centre, sortingOrder, n * 2, (n - 1) * 6, out var idx, out int bv);
        var camPos = b.cameraPosition;
        bool ortho = b.camera.orthographic || b.camera.pixelUI;
        var viewDir = -b.cameraForward;
        Vector3 prevSide = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var toCam = ortho ? viewDir : camPos - p;
            float tl = toCam.Length();
            toCam = tl > 1e-5f ? toCam / tl : viewDir;
            Vector3 side;
            if (i < n - 1)
            {
                var s = Vector3.Cross(points[i + 1] - p, toCam);
                float sl = s.Length();
                // A segment with no length, or one pointing straight at the camera, has no side,
                // so the previous one is reused. At the first point that is zero, which gives a
                // pair of no width.
                side = sl > 1e-6f ? s / sl : prevSide;
            }
            else side = prevSide;
            var m = i > 0 && i < n - 1 ? prevSide + side : side;
            float ml = m.Length();
            m = ml > 1e-6f ? m / ml : side;
            // Keep the width across a bend: a mitre is longer than the side by 1 / cos of half the turn.
            if (i > 0 && i < n - 1)
            {
                float cos = Vector3.Dot(m, side);
                // A 90 degree bend has cos of about 0.71, so m grows to about 1.41. At 0.25 or
                // below m stays at unit length, which keeps sharp turns from stretching into
                // spikes.
                if (cos > 0.25f) m /= cos;
            }
            float hw = widths[i] * 0.5f;
            var c = colors[i];
            float u = us[i];
            v[i * 2] = new DrawVertex { position = p - m * hw, color = c, uv = new Vector2(u, 0f), normal = toCam };
            v[i * 2 + 1] = new DrawVertex { position = p + m * hw, color = c, uv = new Vector2(u, vScale), normal = toCam };
            prevSide = side;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = bv + i * 2, k = i * 6;
            idx[k] = a; idx[k + 1] = a + 1; idx[k + 2] = a + 2;
            idx[k + 3] = a + 2; idx[k + 4] = a + 1; idx[k + 5] = a + 3;
        }
    }
}
