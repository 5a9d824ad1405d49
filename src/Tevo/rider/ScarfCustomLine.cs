/*
 * Simulates and draws a trailing strip as a chain of joints held in the arrays x and y. Start
 * sizes the arrays and builds the line objects, which live outside this object's hierarchy because
 * the joints are world positions; enabling, disabling and destroying are therefore passed on to
 * them by hand. On each LateUpdate the anchor is placed, segment length and flutter are worked
 * out, and DragSegment then pulls the joints along from anchor to tip. Widths, colours and the
 * length factor can be changed at any time; before Start they are only stored.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;
using Tevo.Presentation;

namespace Tevo.Rider;

/// <summary>A flowing strip dragged behind its anchor (this object): a chain of joints, each kept a segment behind
/// the one in front, optionally sinking, fluttering across the rider's motion more the faster it goes. Drawn in
/// world space by a line renderer under the "Scarfs" holder; an outline line behind it keeps it readable on a pale
/// noon sky and a dark night alike.</summary>
[ExecutionOrder(60)]
public sealed class ScarfCustomLine : Component
{
    public const string HolderName = "Scarfs";

    public string scarfName = "Scarf";
    /// <summary>Length factor 0 to 1 (the meter sets it every frame for the rider's scarves).</summary>
    public float lengthScale;
    /// <summary>Joints per unit of length.</summary>
    public int scarfJointResolution = 4;
    /// <summary>Length in units; joints = resolution x length.</summary>
    public int scarfLength = 3;
    public float startThickness = 0.3f, endThickness = 0.1f;
    public Material? playerMaterial;
    public Vector2 uvScale = Vector2.One;
    public Color colorTint = Color.White;
    /// <summary>Colour and extra width of the line drawn behind; none with a width of 0.</summary>
    public Color outlineColor = new(20, 20, 30);
    public float outlineWidth;
    public bool allowFlutter = true;
    public float flutterHeight = 30f, flutterSpeed = 30f;
    public bool useGravity;
    public float gravityMultiplier;
    public bool fixedLength;
    public bool warningAboutFixedLength;
    public bool pinchEnd = true;
    public Transform? attachedObject;
    public float segmentLength;
    /// <summary>Extra length factor, tweened by <see cref="AnimateLength"/>.</summary>
    public float segmentLengthModifier = 1f;
    public float segmentLengthStart;
    public float segmentLengthMin;
    public int numberOfJoints;
    public float[] x = [], y = [];
    public float angle;
    /// <summary>
    /// Pi / 180, so despite the name it turns degrees into radians: an angle of 90 becomes about
    /// 1.571, whose sine is 1.
    /// </summary>
    public float toDegrees = 0.017453292f;
    public float flutterValue;
    public Vector3 playerVelocityCross;
    public CustomLineRenderer? lineRenderer, outlineRenderer;
    public GameObject? lineObj;
    public MeshRenderer? lineMeshRenderer;
    public Player? player;
    /// <summary>Where the strip is tied for each body frame of the rider (none: the anchor stays put).</summary>
    public Vector2[]? frameAnchors;
    public float anchorDepth;
    public RiderSprite? poseSource;

    /// <summary>
    /// The first flag keeps Start from running twice and LateUpdate from running before it. The
    /// second limits the search for the pose source to one attempt, even when nothing is found.
    /// </summary>
    bool started, lookedForPose;
    Action<float>? modifierStep;

    /// <summary>Depth of the outline behind the scarf.</summary>
    const float OutlineDepth = 0.02f;

    public override void Awake() => player ??= GetComponentInParent<Player>();

    public override void Start()
    {
        // A second run would build another line object and divide flutterHeight by 300 again.
        if (started) return;
        started = true;
        // At least 1 each, so the division below has no zero divisor and there is at least one
        // joint for the index numberOfJoints - 1.
        scarfJointResolution = Math.Max(1, scarfJointResolution);
        scarfLength = Math.Max(1, scarfLength);
        numberOfJoints = scarfJointResolution * scarfLength;
        // Segment length at full scale: a resolution of 4 gives 0.2. With a length of 3 there are
        // 12 joints and 11 gaps, so the strip spans about 2.2 units, not 3.
        segmentLengthStart = 0.8f / scarfJointResolution;
        // Converted in place from the authored scale to units: 30 becomes 0.1.
        flutterHeight /= 300f;
        x = new float[numberOfJoints];
        y = new float[numberOfJoints];

        var holder = GameObject.Find(HolderName) ?? new GameObject(HolderName);
        lineObj = new GameObject(scarfName);
        lineObj.transform.SetParent(holder.transform, false);
        var material = playerMaterial ?? DefaultMaterial();
        if (outlineWidth > 0f)
        {
            var back = new GameObject(scarfName + " Outline");
            back.transform.SetParent(lineObj.transform, false);
            // Both lines receive the same joint positions, so this offset alone keeps the outline
            // behind the strip.
            back.transform.localPosition = new Vector3(0f, 0f, OutlineDepth);
            outlineRenderer = back.AddComponent<CustomLineRenderer>();
            outlineRenderer.SetVertexCount(numberOfJoints);
            MeshRenderer.Attach(back, outlineRenderer.m_Mesh!, material);
        }
        lineRenderer = lineObj.AddComponent<CustomLineRenderer>();
        lineRenderer.SetVertexCount(numberOfJoints);
        lineMeshRenderer = MeshRenderer.Attach(lineObj, lineRenderer.m_Mesh!, material);
        ApplyWidths();
        ApplyColors();

        var a = transform.position;
        x[0] = a.X;
        y[0] = a.Y;
        // The joints past the first still sit at (0, 0), so this pass lays them from the anchor
        // towards the world origin, segmentLength apart. With a segmentLength of 0 they gather at
        // the anchor, apart from any gravity.
        for (int i = 0; i < numberOfJoints; i++) DragSegment(i, i == 0 ? a.X : x[i - 1], i == 0 ? a.Y : y[i - 1], a.Z);
        if (fixedLength)
        {
            if (warningAboutFixedLength) Log.Warning("Scarf has fixed length. Consider disabling before build.", this);
        }
        else segmentLength = 0f;
        // OnEnable may have run before the line object existed, so its active state is matched
        // here once.
        lineObj.SetActive(enabled && gameObject.activeInHierarchy);
    }

    static Material DefaultMaterial() => new("Scarf")
    {
        blendMode = BlendMode.Alpha,
        renderQueue = 3045,
        vertexColors = true,
        fog = false,
        depthWrite = false,
    };

    void ApplyWidths()
    {
        if (lineRenderer == null) return;
        lineRenderer.SetWidth(startThickness, endThickness);
        // Must follow the call above, which sets the width along the whole line and would undo the
        // pinch. The outline's tip narrows to outlineWidth instead of 0, so it still surrounds the
        // point.
        if (pinchEnd) lineRenderer.SetWidth(numberOfJoints - 1, 0f);
        if (outlineRenderer == null) return;
        outlineRenderer.SetWidth(startThickness + outlineWidth, endThickness + outlineWidth);
        if (pinchEnd) outlineRenderer.SetWidth(numberOfJoints - 1, outlineWidth);
    }

    void ApplyColors()
    {
        lineRenderer?.SetColor(colorTint, colorTint);
        outlineRenderer?.SetColor(outlineColor, outlineColor);
    }

    /// <summary>Places joint i a segment behind the point, on the line towards where it was.</summary>
    void DragSegment(int i, float px, float py, float z)
    {
        if (i == 0)
        {
            x[0] = px;
            y[0] = py;
        }
        else
        {
            // With the point in front at (10, 0), this joint at (7, 4) and a segment of 0.2, the
            // direction to the point is (0.6, -0.8) and the joint lands at (9.88, 0.16). A joint
            // lying exactly on the point gets angle 0 and is placed straight to the left, which is
            // how a collapsed strip unfolds.
            float a = MathF.Atan2(py - y[i], px - x[i]);
            x[i] = px - segmentLength * MathF.Cos(a);
            y[i] = py - segmentLength * MathF.Sin(a);
            // Added after the joint is placed, so the gap may end up different from segmentLength.
            // The next joint follows the shifted position, which lets the sag build up towards the
            // tip.
            if (useGravity) y[i] -= gravityMultiplier * Time.deltaTime;
            // Only the joints of the first unit of length are pushed, with growing weight: at
            // resolution 4, joints 1 to 4 get 0.125, 0.25, 0.375 and 0.5. Later joints sway
            // because they are dragged along. Nothing is pushed while time stands still.
            if (allowFlutter && Time.timeScale > 0f && i <= scarfJointResolution)
            {
                float w = i / (2f * scarfJointResolution) * flutterValue;
                x[i] += playerVelocityCross.X * w;
                y[i] += playerVelocityCross.Y * w;
            }
        }
        var p = new Vector3(x[i], y[i], z);
        lineRenderer?.SetPosition(i, p);
        outlineRenderer?.SetPosition(i, p);
    }

    public override void LateUpdate()
    {
        if (!started || numberOfJoints == 0) return;
        if (frameAnchors is { Length: > 0 } anchors)
        {
            if (!lookedForPose)
            {
                poseSource ??= GetComponentInParent<RiderSprite>();
                lookedForPose = true;
            }
            // The body state serves as an index and is clamped, so with 5 anchors state 7 uses the
            // last one. Without a live pose source the first anchor is used.
            int frame = poseSource.Alive() ? Math.Clamp((int)poseSource!.currentBodyState, 0, anchors.Length - 1) : 0;
            transform.localPosition = new Vector3(anchors[frame], anchorDepth);
        }
        // With a start length of 0.2, a lengthScale of 0.5, a modifier of 1 and no minimum, a
        // segment is 0.1. A fixed strip keeps the segmentLength it was given.
        if (!fixedLength) segmentLength = segmentLengthMin + segmentLengthStart * lengthScale * segmentLengthModifier;
        var v = player.Alive() ? player!.currentVelocity : Vector3.Zero;
        // The velocity turned a quarter clockwise: (10, 0) becomes (0, -10), then the unit vector
        // (0, -1). The length test avoids dividing by zero when the rider stands still or there is
        // none; the strip then does not flutter.
        var cross = new Vector3(v.Y, -v.X, 0f);
        float l = cross.Length();
        playerVelocityCross = l > 1e-5f ? cross / l * Time.timeScale : Vector3.Zero;
        float speed = player.Alive() ? player!.speedScale : 0f;
        // Degrees: with flutterSpeed 30 the wave advances 300 a second at rest and 900 at a
        // speedScale of 1.
        angle += flutterSpeed * Time.deltaTime * (speed * 20f + 10f);
        if (angle > 360f) angle -= 360f;
        float h = flutterHeight;
        // The swing grows with speed: a height of 0.1 gives 0.05 at rest and 0.1 at a speedScale
        // of 1.
        flutterValue = (h / 2f + speed * h / 2f) * MathF.Sin(angle * toDegrees);
        var a = transform.position;
        DragSegment(0, a.X, a.Y, a.Z);
        // Must run from front to back, since each joint is drawn to the position its predecessor
        // has just taken.
        for (int i = 1; i < numberOfJoints; i++) DragSegment(i, x[i - 1], y[i - 1], a.Z);
        var uv = new Vector2(segmentLength * numberOfJoints * uvScale.X, uvScale.Y);
        if (lineRenderer != null) lineRenderer.uvScale = uv;
        if (outlineRenderer != null) outlineRenderer.uvScale = uv;
        if (attachedObject.Alive()) attachedObject!.position = new Vector3(x[numberOfJoints - 1], y[numberOfJoints - 1], a.Z);
    }

    /// <summary>The drawn length from the anchor to the tip.</summary>
    public float drawnLength
    {
        get
        {
            float sum = 0f;
            // Sums the real gaps, so sag and flutter count. Before Start there are no joints and
            // the result is 0.
            for (int i = 1; i < numberOfJoints; i++) sum += MathF.Sqrt((x[i] - x[i - 1]) * (x[i] - x[i - 1]) + (y[i] - y[i - 1]) * (y[i] - y[i - 1]));
            return sum;
        }
    }

    public override void OnEnable()
    {
        if (lineObj.Alive()) lineObj!.SetActive(true);
    }

    public override void OnDisable()
    {
        // Stops a running length tween; segmentLengthModifier stays at the value it had reached.
        Tween.Cancel(gameObject);
        if (lineObj.Alive()) lineObj!.SetActive(false);
    }

    public override void OnDestroy()
    {
        // The line hangs under the shared holder, so it would outlive this object if it were not
        // destroyed here. The holder itself stays for other strips.
        if (lineObj.Alive()) Destroy(lineObj!);
    }

    public void SetThickness(float thickness)
    {
        startThickness = endThickness = thickness;
        ApplyWidths();
    }

    public void SetColor(Color newColor)
    {
        colorTint = newColor;
        ApplyColors();
    }

    /// <summary>Tweens the extra length factor with a quadratic ease-out.</summary>
    public void AnimateLength(float lengthStart, float lengthEnd, float time)
    {
        modifierStep ??= v => segmentLengthModifier = v;
        // An earlier tween must end first, or two would write the same factor. The start value is
        // then set at once, without waiting for the first update.
        Tween.Cancel(gameObject);
        segmentLengthModifier = lengthStart;
        // The lower limit turns a time of zero or less into a very short tween.
        Tween.Value(gameObject, lengthStart, lengthEnd, Math.Max(1e-4f, time)).SetEase(EaseType.QuadOut).SetClock(TweenClock.Game).OnUpdate(modifierStep);
    }
}
