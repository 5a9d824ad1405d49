/*
 * Keeps a moving object's recent positions in a ring buffer and draws them as a ribbon. LateUpdate
 * advances the clock, drops expired points, adds a new one after enough movement and refreshes the
 * box. Submit later tests that box against the view, copies the points newest first into scratch
 * arrays with width, colour and texture coordinate, and hands them to Ribbon.Write. The ring holds
 * only dropped points; the object's current position is added as the front point at drawing time.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Tweening;

namespace Tevo.Engine.Drawing;

/// <summary>A ribbon behind a moving object: points dropped as it moves, each living <see cref="time"/> seconds,
/// narrowing from <see cref="startWidth"/> at the object to <see cref="endWidth"/> at the tail.</summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 1f;
    public float startWidth = 1f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = new(255, 255, 255, 0);
    /// <summary>When set, the colour over the trail's length (0 at the object) instead of start and end colours.</summary>
    public Gradient? colorGradient;
    /// <summary>A new point is dropped once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public bool useUnscaledTime;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public Vector2 uvScale = Vector2.One;

    Vector3[] points = new Vector3[64];
    float[] stamps = new float[64];
    /// <summary>
    /// The next slot to write. The newest point is at head - 1 and the oldest at head - count, both
    /// wrapped by the array length; points and stamps share these indices.
    /// </summary>
    int head;
    int count;
    float clock;
    Vector3[] scratchPoints = new Vector3[64];
    float[] scratchWidths = new float[64];
    Vector4[] scratchColors = new Vector4[64];
    float[] scratchU = new float[64];
    Bounds box;

    public int positionCount => count;

    public void Clear() { count = 0; head = 0; }

    public override void LateUpdate()
    {
        clock += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // Drop points that outlived the trail's time.
        while (count > 0 && clock - stamps[(head - count + points.Length) % points.Length] > time) count--;
        // With emitting off, old points still age away above, and the box must still follow the
        // object because the ribbon starts there.
        if (!emitting) { UpdateBounds(); return; }
        var p = transform.position;
        // The count test comes first because an empty ring has no live point in the slot before
        // head.
        if (count == 0 || Vector3.DistanceSquared(points[(head - 1 + points.Length) % points.Length], p) >= minVertexDistance * minVertexDistance)
            Add(p);
        UpdateBounds();
    }

    void Add(Vector3 p)
    {
        if (count == points.Length)
        {
            // Grow, keeping the order oldest to newest.
            var np = new Vector3[points.Length * 2];
            var ns = new float[points.Length * 2];
            for (int i = 0; i < count; i++)
            {
                // A full ring has its oldest point at head: with 64 slots and head 10, slot 10
                // moves to 0 and slot 9 to 63. Setting head to 64 is valid only because the new
                // arrays have 128 slots.
                int src = (head - count + i + points.Length) % points.Length;
                np[i] = points[src];
                ns[i] = stamps[src];
            }
            points = np;
            stamps = ns;
            head = count;
        }
        points[head] = p;
        stamps[head] = clock;
        head = (head + 1) % points.Length;
        count++;
    }

    void UpdateBounds()
    {
        var lo = transform.position;
        var hi = lo;
        int n = points.Length;
        for (int i = 0; i < count; i++)
        {
            var q = points[(head - 1 - i + n) % n];
            lo = Vector3.Min(lo, q);
            hi = Vector3.Max(hi, q);
        }
        box = Bounds.FromMinMax(lo, hi);
        box.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
    }

    protected override Bounds WorldBounds() => box;

    internal override void Submit(FrameBuilder builder)
    {
        var mat = sharedMaterial;
        // The age below divides by time, so it must be positive. One dropped point plus the object
        // gives the two points Ribbon.Write needs.
        if (mat == null || count == 0 || time <= 0) return;
        if (!builder.InView(box)) return;
        int n = count + 1;
        if (scratchPoints.Length < n)
        {
            int size = Math.Max(n, scratchPoints.Length * 2);
            scratchPoints = new Vector3[size]; scratchWidths = new float[size]; scratchColors = new Vector4[size]; scratchU = new float[size];
        }
        int len = points.Length;
        // Newest first: the object, then the dropped points back to the oldest.
        scratchPoints[0] = transform.position;
        for (int i = 0; i < count; i++) scratchPoints[i + 1] = points[(head - 1 - i + len) % len];
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(scratchPoints[i - 1], scratchPoints[i]);
        float walked = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) walked += Vector3.Distance(scratchPoints[i - 1], scratchPoints[i]);
            // Point i lies in ring slot head - i. With time 2, a point dropped 0.5 seconds ago has
            // age 0.25, so widths from 1 to 0 give 0.75. Width and colour follow age, not
            // distance.
            float age = i == 0 ? 0f : MathHelper.Clamp((clock - stamps[(head - i + len) % len]) / time, 0f, 1f);
            scratchWidths[i] = MathHelper.Lerp(startWidth, endWidth, age) * widthMultiplier;
            if (colorGradient != null)
            {
                var c = colorGradient.EvaluateColor(age);
                scratchColors[i] = new Vector4(c, colorGradient.EvaluateAlpha(age));
            }
            else scratchColors[i] = Vector4.Lerp(startColor.ToVector4(), endColor.ToVector4(), age);
            // For segments 1 and 3 long and uvScale.X of 1, Tile gives 0, 1, 4 and the other
            // branch 0, 0.25, 1.
            scratchU[i] = textureMode == LineTextureMode.Tile ? walked * uvScale.X : (total > 0 ? walked / total : 0f) * uvScale.X;
        }
        // The scratch arrays can be longer than n and hold values from earlier frames, so only the
        // first n entries are passed.
        Ribbon.Write(builder, this, mat, scratchPoints.AsSpan(0, n), scratchWidths.AsSpan(0, n), scratchColors.AsSpan(0, n), scratchU.AsSpan(0, n), uvScale.Y, sortingOrder);
    }
}
