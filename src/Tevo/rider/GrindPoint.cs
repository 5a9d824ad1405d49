using System.Collections;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>A bunting pole's top. Each pole placed on the slope strings a sagging rail to the pole placed before it:
/// a curve drawn as a line, an edge the rider grinds, and flags hung along it one per frame. A pole that nothing
/// strung to goes once it reaches the right edge of the view.</summary>
[ExecutionOrder(10)]
public sealed class GrindPoint : Component
{
    /// <summary>The rail has this many points plus its two ends.</summary>
    public int railResolution = 15;
    /// <summary>How far the curve's control point hangs below the middle of the two poles.</summary>
    public float lineSag = 6f;
    /// <summary>No rail when it would be this long or longer.</summary>
    public float maxConnectDistance = 60f;
    /// <summary>Each end reaches this far past its pole.</summary>
    public float railOverlap = 0.1f;
    /// <summary>The drawn line hangs this far below the edge the rider rides.</summary>
    public float lineDrop = 0.075f;
    /// <summary>The catalogue kind of the flags hung on the rail.</summary>
    public string flagItem = "Flag";
    /// <summary>The drawn line's look (a copy's renderer takes it when the copy starts).</summary>
    public Material? railMaterial;

    [NonSerializedData] public int pointIndex;
    [NonSerializedData] public Vector3[] railPoints = [];
    [NonSerializedData] public Vector2[] colliderPoints = [];
    /// <summary>Rail start (this pole), rail end (the previous pole) and the curve's control point.</summary>
    [NonSerializedData] public Vector3 start, end, center;
    [NonSerializedData] public bool hasIncomingRail, hasOutgoingRail;
    [NonSerializedData] public float railLength;
    [NonSerializedData] public bool init;
    /// <summary>The flags of the last rail, in the order they were queued (for the looks and the checks).</summary>
    [NonSerializedData] public readonly List<ItemToSpawn> flagsQueued = new(8);
    GameObject? parentObj;
    LineRenderer? line;
    EdgeCollider2D? edge;
    GrindSurface? surface;
    bool railDue;

    public void Init()
    {
        if (init) return;
        init = true;
        parentObj = transform.parent.Alive() ? transform.parent!.gameObject : gameObject;
        line = GetComponent<LineRenderer>();
        edge = GetComponent<EdgeCollider2D>();
        surface = GetComponent<GrindSurface>();
        int n = Math.Max(0, railResolution) + 2;
        railPoints = new Vector3[n];
        colliderPoints = new Vector2[n];
        if (line != null)
        {
            line.positionCount = n;
            if (railMaterial != null) line.sharedMaterial = railMaterial;
        }
    }

    public override void Awake() => Init();

    public override void OnEnable()
    {
        Init();
        transform.localRotation = Quaternion.Identity;
        var manager = GrindManager.Instance;
        if (manager.Alive()) manager!.Register(this);
        // The prop settles onto the snow on its first frame: the rail is strung from where it stands then.
        railDue = true;
    }

    public override void OnDisable()
    {
        hasIncomingRail = false;
        hasOutgoingRail = false;
        railDue = false;
        StopAllCoroutines();
        var manager = GrindManager.Instance;
        if (manager.Alive()) manager!.Deregister(this);
    }

    public override void OnDestroy()
    {
        var manager = GrindManager.Instance;
        if (manager.Alive()) manager!.Deregister(this);
    }

    public override void Update()
    {
        if (railDue)
        {
            railDue = false;
            BuildRail();
        }
        if (hasIncomingRail || hasOutgoingRail) return;
        var cam = CameraScript.Instance;
        if (!cam.Alive()) return;
        // Reached the right edge of the view with no rail either way: nothing will string to it now.
        if (transform.position.X <= cam!.transform.position.X + cam.visibleTerrainWidth * 0.5f && parentObj.Alive())
            parentObj!.SetActive(false);
    }

    /// <summary>Strings the rail from this pole to the one enabled before it, and copies its ends to the surface.</summary>
    public void BuildRail()
    {
        Init();
        var manager = GrindManager.Instance;
        GrindPoint? previous = manager.Alive() && pointIndex > 0 && pointIndex - 1 < manager!.grindPoints.Count ? manager.grindPoints[pointIndex - 1] : null;
        if (previous == null || !previous.Alive())
        {
            Switch(false);
            CopyToSurface();
            return;
        }
        var here = transform.position;
        start = here + new Vector3(railOverlap, 0f, 0f);
        end = previous.transform.position - new Vector3(railOverlap, 0f, 0f);
        railLength = start.X - end.X;
        // A pole enabled behind the one before it would string a rail backwards.
        if (railLength >= maxConnectDistance || railLength <= 0f)
        {
            Switch(false);
            CopyToSurface();
            return;
        }
        Switch(true);
        center = (start + end) * 0.5f - new Vector3(0f, lineSag, 0f);
        int n = railPoints.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var p = Curve(t);
            p.Z = start.Z + Math.Clamp(t, 0f, 1f) * (end.Z - start.Z);
            colliderPoints[i] = new Vector2(p.X - here.X, p.Y - here.Y);
            railPoints[i] = p - new Vector3(0f, lineDrop, 0f);
            line?.SetPosition(i, railPoints[i]);
        }
        edge?.SetPoints(colliderPoints);
        StopAllCoroutines();
        flagsQueued.Clear();
        StartCoroutine(HangFlags());
        hasOutgoingRail = true;
        previous.hasIncomingRail = true;
        CopyToSurface();
    }

    /// <summary>The rail's curve (x and y) at t, from this pole (0) to the previous one (1).</summary>
    public Vector3 Curve(float t)
    {
        float u = 1f - t;
        var p = u * u * start + 2f * t * u * center + t * t * end;
        return new Vector3(p.X, p.Y, 0f);
    }

    void Switch(bool on)
    {
        if (edge != null) edge.enabled = on;
        if (line != null) line.enabled = on;
    }

    void CopyToSurface()
    {
        if (surface == null) return;
        surface.start = start;
        surface.end = end;
        surface.length = railLength;
    }

    /// <summary>One flag a frame along the rail, from the older pole's side towards this one, each turned along the
    /// line towards the flag before it.</summary>
    IEnumerator HangFlags()
    {
        var items = ItemManager.Instance;
        var pools = ItemPoolManager.Instance;
        int kind = items.Alive() ? Array.FindIndex(items!.terrainItems, i => i.itemName == flagItem) : -1;
        int templates = kind >= 0 ? Math.Max(1, items!.terrainItems[kind].templates.Length) : 1;
        int flagCount = (int)(railLength / 2f);
        var previous = end;
        int n = railPoints.Length;
        for (int k = flagCount - 2; k >= 1; k--)
        {
            float a = k / (float)(flagCount - 1);
            var p = Curve(a);
            p.Y -= lineDrop;
            p.Z = start.Z + Math.Clamp(k / (float)(n - 1), 0f, 1f) * (end.Z - start.Z) + 0.2f;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(previous.X, previous.Y));
            float angle = d > 1e-6f ? MathHelper.ToDegrees(MathF.Asin(Math.Clamp((p.Y - previous.Y) / d, -1f, 1f))) : 0f;
            var spawn = new ItemToSpawn(-1, kind, k % templates, p, Transform.FromZ(angle), false);
            flagsQueued.Add(spawn);
            if (kind >= 0 && pools.Alive()) pools!.readyToSpawn.Add(spawn);
            previous = p;
            yield return null;
        }
    }
}
