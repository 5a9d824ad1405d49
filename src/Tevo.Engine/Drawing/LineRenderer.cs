/*
 * Keeps a list of points with optional width and colour per point and turns it into one ribbon
 * draw. Setting positionCount sizes the point, width and colour arrays, so it comes before the
 * indexed setters, which ignore indices outside the count. When drawn, Submit skips lines of under
 * two points or out of view, then fills scratch arrays with world points, widths, colours and u
 * values and hands them to Ribbon.Write. The first per-point width or colour set turns the line
 * away from its start and end values, curve or gradient for good.
 */
using Tevo.Engine.Tweening;

namespace Tevo.Engine.Drawing;

/// <summary>A camera-facing ribbon through a list of points, with a width and colour per point (or start and end
/// values) and u along the line by <see cref="textureMode"/> and <see cref="uvScale"/>.</summary>
public sealed class LineRenderer : Renderer
{
    public const int MaxPositions = 32767;

    Vector3[] positions = Array.Empty<Vector3>();
    float[] widths = Array.Empty<float>();
    Vector4[] colours = Array.Empty<Vector4>();
    /// <summary>
    /// These scratch arrays are kept between draws and replaced together, so the length of
    /// worldPoints stands for all four; they may be longer than the current line.
    /// </summary>
    Vector3[] worldPoints = Array.Empty<Vector3>();
    float[] us = Array.Empty<float>();
    float[] scratchWidths = Array.Empty<float>();
    Vector4[] scratchColours = Array.Empty<Vector4>();
    int count;
    bool perPointWidths;
    bool perPointColours;

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public Gradient? colorGradient;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public Vector2 uvScale = Vector2.One;
    public bool loop;

    /// <summary>
    /// Shrinking keeps the arrays and only lowers the count. Growing resets each newly exposed
    /// point to zero, width 1 and white: going from 5 to 2 and then to 4 clears points 2 and 3, so
    /// old values don't reappear.
    /// </summary>
    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Clamp(value, 0, MaxPositions);
            if (n > positions.Length)
            {
                Array.Resize(ref positions, n);
                Array.Resize(ref widths, n);
                int old = colours.Length;
                Array.Resize(ref colours, n);
                for (int i = old; i < n; i++) { colours[i] = Vector4.One; widths[i] = 1f; }
            }
            for (int i = count; i < n; i++) { positions[i] = Vector3.Zero; widths[i] = 1f; colours[i] = Vector4.One; }
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)index < (uint)count) positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> src)
    {
        positionCount = src.Length;
        // The slice matters when the source exceeds MaxPositions: the count is clamped, and
        // copying the whole source would throw.
        src[..count].CopyTo(positions);
    }

    public void SetPositions(Vector3[] src) => SetPositions((ReadOnlySpan<Vector3>)src);

    /// <summary>The width of one point; from then on widths are per point.</summary>
    public void SetWidth(int index, float width)
    {
        if ((uint)index >= (uint)count) return;
        widths[index] = width;
        // From here every point reads its own width, which is 1 where none was set;
        // widthMultiplier still applies.
        perPointWidths = true;
    }

    /// <summary>Every point i of n gets start + (end - start) x i / (n - 1).</summary>
    public void SetWidth(float start, float end)
    {
        // Only the present points are filled; ones added later get 1. Integer arguments, as in
        // SetWidth(1, 2), pick the index overload instead.
        for (int i = 0; i < count; i++) widths[i] = start + (end - start) * (count > 1 ? i / (float)(count - 1) : 0f);
        perPointWidths = true;
    }

    public void SetColor(int index, Color color) => SetColor(index, color.ToVector4());

    public void SetColor(int index, Vector4 color)
    {
        if ((uint)index >= (uint)count) return;
        colours[index] = color;
        perPointColours = true;
    }

    public void SetColor(Color start, Color end)
    {
        for (int i = 0; i < count; i++) colours[i] = Vector4.Lerp(start.ToVector4(), end.ToVector4(), count > 1 ? i / (float)(count - 1) : 0f);
        perPointColours = true;
    }

    protected override Bounds WorldBounds()
    {
        if (count == 0) return new Bounds(transform.position, Vector3.Zero);
        var m = transform.localToWorldMatrix;
        var first = useWorldSpace ? positions[0] : Vector3.Transform(positions[0], m);
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < count; i++) b.Encapsulate(useWorldSpace ? positions[i] : Vector3.Transform(positions[i], m));
        float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
        if (perPointWidths) for (int i = 0; i < count; i++) w = MathF.Max(w, widths[i] * widthMultiplier);
        b.Expand(w);
        return b;
    }

    internal override void Submit(FrameBuilder builder)
    {
        var mat = sharedMaterial;
        if (mat == null || count < 2) return;
        var wb = WorldBounds();
        if (!builder.InView(wb)) return;
        // A loop repeats the first point at the end, reached through i % count: 4 points give n =
        // 5 and t = 0, 0.25, 0.5, 0.75, 1.
        int n = loop ? count + 1 : count;
        if (worldPoints.Length < n)
        {
            worldPoints = new Vector3[n]; us = new float[n]; scratchWidths = new float[n]; scratchColours = new Vector4[n];
        }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i % count];
            worldPoints[i] = useWorldSpace ? p : Vector3.Transform(p, m);
        }
        // The full length must be known before the second pass, because stretched u divides by it.
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(worldPoints[i - 1], worldPoints[i]);
        float walked = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) walked += Vector3.Distance(worldPoints[i - 1], worldPoints[i]);
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            float w = perPointWidths ? widths[i % count] : widthCurve != null ? widthCurve.Evaluate(t) : MathHelper.Lerp(startWidth, endWidth, t);
            scratchWidths[i] = w * widthMultiplier;
            if (perPointColours) scratchColours[i] = colours[i % count];
            else if (colorGradient != null) scratchColours[i] = new Vector4(colorGradient.EvaluateColor(t), colorGradient.EvaluateAlpha(t));
            else scratchColours[i] = Vector4.Lerp(startColor.ToVector4(), endColor.ToVector4(), t);
            // Points at x = 0, 1 and 4 with uvScale.X = 1 get u = 0, 1, 4 when tiled and 0, 0.25,
            // 1 otherwise. Coinciding points have no length, so u stays 0 instead of dividing by
            // zero.
            us[i] = textureMode == LineTextureMode.Tile ? walked * uvScale.X : (total > 0 ? walked / total : 0f) * uvScale.X;
        }
        Ribbon.Write(builder, this, mat, worldPoints.AsSpan(0, n), scratchWidths.AsSpan(0, n), scratchColours.AsSpan(0, n), us.AsSpan(0, n), uvScale.Y, sortingOrder);
    }
}
