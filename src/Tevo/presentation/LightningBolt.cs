using Tevo.Core;
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>The jagged bolt of a lightning strike, drawn as one line from a point high in the sky down towards
/// the slope; a new shape every time the lightning object is shown.</summary>
public sealed class LightningBolt : Component
{
    public LineRenderer? lineRenderer;
    public Transform? lightningOrigin;
    public float boltHeight = 600f;
    public float sway = 300f;
    public float jaggedness = 0.003f;
    public int resolution = 20;
    public float boltThicknessStart = 20f;
    public float boltThicknessEnd = 5f;
    public Vector4 boltColorStart = new(1f, 1f, 1f, 0f);
    public Vector4 boltColorEnd = new(1f, 1f, 1f, 1f);
    public bool fadeWidthWithAlpha;
    public bool randomiseOnEnable = true;
    public List<Vector2> points = new(24);

    /// <summary>The line's widths and colours as last written, one per point.</summary>
    public float[] widths = [];
    public Vector4[] colours = [];
    readonly float[] fractions = new float[128];

    public override void Awake()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer == null) return;
        lineRenderer.positionCount = 2;
        var o = lightningOrigin.Alive() ? lightningOrigin!.position : Vector3.Zero;
        lineRenderer.SetPosition(0, o);
        lineRenderer.SetPosition(1, o);
    }

    public override void OnEnable() => LightningFlash();

    /// <summary>Builds and shows a new bolt, and counts the strike.</summary>
    public void LightningFlash()
    {
        transform.position = Vector3.Zero;
        var origin = lightningOrigin.Alive() ? lightningOrigin!.position : transform.position;
        if (randomiseOnEnable)
            CalculateBoltPoints(new Vector2(origin.X + GameRandom.Range(-1000f, 1000f), origin.Y), new Vector2(origin.X, origin.Y - boltHeight));
        int n = points.Count;
        if (widths.Length != n) { widths = new float[n]; colours = new Vector4[n]; }
        if (lineRenderer != null) lineRenderer.positionCount = n;
        if (!fadeWidthWithAlpha)
            for (int k = 0; k < n; k++)
            {
                float t = n > 1 ? k / (float)(n - 1) : 0f;
                widths[k] = boltThicknessStart + (boltThicknessEnd - boltThicknessStart) * t;
                lineRenderer?.SetWidth(k, widths[k]);
            }
        UpdateAlpha(0f);
        if (lineRenderer != null)
            for (int k = 0; k < n; k++) lineRenderer.SetPosition(k, new Vector3(points[k].X, points[k].Y, origin.Z));
        var stats = StatsManager.Instance;
        if (stats.Alive())
        {
            stats.currentRun.lightningStrikes++;
            stats.statsProfile.lightningStrikes++;
        }
    }

    /// <summary>The bolt's points from source to dest: resolution inner points at random fractions, each pushed
    /// sideways by a displacement that may differ from the previous one more the farther apart they are, and that
    /// closes to nothing over the last 5 per cent so the bolt ends exactly at dest.</summary>
    public List<Vector2> CalculateBoltPoints(Vector2 source, Vector2 dest)
    {
        points.Clear();
        var d = dest - source;
        float len = d.Length();
        var n = len > 0.00001f ? new Vector2(d.Y, -d.X) / len : Vector2.Zero;
        int count = Math.Clamp(resolution, 0, fractions.Length - 1);
        fractions[0] = 0f;
        for (int i = 1; i <= count; i++) fractions[i] = GameRandom.value;
        Array.Sort(fractions, 1, count);
        points.Add(source);
        float b = 0f;
        for (int i = 1; i <= count; i++)
        {
            float t = fractions[i], tp = fractions[i - 1];
            float r = GameRandom.Range(-sway, sway);
            float e = t > 0.95f ? 20f * (1f - t) : 1f;
            b = e * (r - (r - b) * (1f - len * jaggedness * (t - tp)));
            points.Add(source + d * t + n * b);
        }
        points.Add(dest);
        return points;
    }

    /// <summary>Fades the bolt; with fadeWidthWithAlpha the flash also thins it, doubled so it stays bright longer.</summary>
    public void UpdateAlpha(float alpha)
    {
        if (fadeWidthWithAlpha)
        {
            alpha = Math.Clamp(2f * alpha, 0f, 1f);
            UpdateLength(alpha);
        }
        int n = points.Count;
        if (colours.Length != n) { widths = new float[n]; colours = new Vector4[n]; }
        for (int k = 0; k < n; k++)
        {
            float t = n > 1 ? k / (float)(n - 1) : 0f;
            colours[k] = Vector4.Lerp(boltColorStart * alpha, boltColorEnd * alpha, t);
            lineRenderer?.SetColor(k, colours[k]);
        }
    }

    public void UpdateLength(float length)
    {
        int n = points.Count;
        if (widths.Length != n) { widths = new float[n]; colours = new Vector4[n]; }
        for (int k = 0; k < n; k++)
        {
            widths[k] = MathF.Max(0f, boltThicknessStart + (boltThicknessEnd - boltThicknessStart) * k / n - 2f * boltThicknessStart * (1f - length));
            lineRenderer?.SetWidth(k, widths[k]);
        }
    }
}
