using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>The night's stars: small soft points turning with the sky, a few tinted red or blue, each faded in by
/// its height between the scheme's two star-fade heights (the stars come out from the top of the sky down).</summary>
public sealed class StarField : Component
{
    public int count = 260;
    public float radius = 700f;
    /// <summary>Stars lie between this radius and <see cref="radius"/>: above 0 the field is a ring round another.</summary>
    public float innerRadius;
    public float minSize = 1.2f;
    public float maxSize = 3.4f;
    public int seed = 11;

    Mesh? mesh;
    Vector3[] centres = [];
    float[] brightness = [];
    Vector4[] tints = [];
    Vector4[] colours = [];

    /// <summary>The brightest star alpha written last: 0 while every star is out.</summary>
    public float brightest { get; private set; }
    float lastStart = float.NaN, lastEnd = float.NaN;
    Quaternion lastRotation;
    bool hidden;

    public void Build(Material material)
    {
        var random = new Random(seed);
        centres = new Vector3[count];
        brightness = new float[count];
        tints = new Vector4[count];
        var verts = new Vector3[count * 4];
        var uvs = new Vector2[count * 4];
        var tris = new int[count * 6];
        colours = new Vector4[count * 4];
        for (int i = 0; i < count; i++)
        {
            // Even over the disc (or ring), so the sky is as starry wherever the turn has brought it.
            float inner = Math.Clamp(innerRadius, 0f, radius);
            float r = MathF.Sqrt(inner * inner + (radius * radius - inner * inner) * (float)random.NextDouble());
            float a = (float)random.NextDouble() * MathF.Tau;
            centres[i] = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
            int k = random.Next(100);
            tints[i] = k < 3 ? new Vector4(1f, 0.5f, 0.5f, 1f) : k < 5 ? new Vector4(0.5f, 0.5f, 1f, 1f) : Vector4.One;
            brightness[i] = 0.1f + 0.9f * (float)random.NextDouble();
            float s = minSize + (maxSize - minSize) * MathF.Pow((float)random.NextDouble(), 3f);
            var c = centres[i];
            verts[4 * i] = c + new Vector3(-s, -s, 0f);
            verts[4 * i + 1] = c + new Vector3(s, -s, 0f);
            verts[4 * i + 2] = c + new Vector3(-s, s, 0f);
            verts[4 * i + 3] = c + new Vector3(s, s, 0f);
            uvs[4 * i] = new Vector2(0f, 0f);
            uvs[4 * i + 1] = new Vector2(1f, 0f);
            uvs[4 * i + 2] = new Vector2(0f, 1f);
            uvs[4 * i + 3] = new Vector2(1f, 1f);
            int v = 4 * i, t = 6 * i;
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 1; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        mesh = new Mesh("Stars");
        mesh.MarkDynamic();
        mesh.SetVertices(verts);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colours);
        mesh.SetTriangles(tris, 0);
        MeshRenderer.Attach(gameObject, mesh, material);
    }

    /// <summary>Sets each star's alpha from its world height: 0 below start, full above end.</summary>
    public void Fade(float start, float end)
    {
        if (mesh == null) return;
        // A hidden field is not drawn: it is faded afresh if it shows again.
        if (!gameObject.activeInHierarchy) { lastStart = float.NaN; return; }
        var rotation = transform.rotation;
        if (start == lastStart && end == lastEnd && rotation == lastRotation) return;
        lastStart = start;
        lastEnd = end;
        lastRotation = rotation;
        float baseY = transform.position.Y;
        // By day the fade starts above every star: nothing to write once they are all out.
        if (start >= baseY + radius + maxSize && end >= start)
        {
            if (hidden) return;
            hidden = true;
            brightest = 0f;
            Array.Clear(colours);
            mesh.SetColors(colours);
            return;
        }
        hidden = false;
        brightest = 0f;
        float span = end - start;
        for (int i = 0; i < centres.Length; i++)
        {
            float y = baseY + Vector3.Transform(centres[i], rotation).Y;
            float a = span != 0f ? Math.Clamp((y - start) / span, 0f, 1f) : y >= start ? 1f : 0f;
            var c = tints[i];
            c.W = a * brightness[i];
            brightest = MathF.Max(brightest, c.W);
            colours[4 * i] = colours[4 * i + 1] = colours[4 * i + 2] = colours[4 * i + 3] = c;
        }
        mesh.SetColors(colours);
    }
}
