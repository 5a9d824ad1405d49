/*
 * Turns a list of local-space points into a strip mesh. Callers size the line with SetVertexCount
 * and then fill points by index, in that order, because the setters ignore an index outside the
 * list. The setters change only m_Points; UpdateMesh later turns those points into vertices and
 * uploads them. While enabled, the component hangs UpdateMesh on the game loop's after-frame
 * phase, using the main camera.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>A ribbon through a list of points that always faces the camera, with a width and colour per point: the
/// rider's scarf and the lightning bolts. Two vertices per point, mitred at the joints; rebuilt after every frame's
/// steps into arrays that are made again only when the point count changes.</summary>
public sealed class CustomLineRenderer : Component
{
    public const int MaxPoints = 32767;

    public Vector2 uvScale = Vector2.One;
    public Mesh? m_Mesh;
    public int[] m_Indices = [];
    public Vector2[] m_UVs = [];
    public readonly List<CustomLineVertex> m_Points = new();
    public Vector3[] m_vertices = [];
    public Vector3[] m_normals = [];
    public Color[] m_colors = [];
    public int[] m_triangles = [];
    Action? afterFrame;
    /// <summary>
    /// The loop that holds the hook, null while disabled. Kept so that the hook is taken off the
    /// loop it was added to, even if GameEngine.loop has changed since.
    /// </summary>
    GameLoop? hookedLoop;

    public int pointCount => m_Points.Count;

    public override void Awake() => SetUp();

    /// <summary>
    /// Called from Awake and SetVertexCount, so the line can be sized before Awake has run; the
    /// null check keeps it to one mesh.
    /// </summary>
    void SetUp()
    {
        if (m_Mesh != null) return;
        m_Mesh = new Mesh(name + " Line");
        m_Mesh.MarkDynamic();
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.sharedMesh = m_Mesh;
    }

    public override void OnEnable()
    {
        afterFrame ??= AfterFrame;
        var loop = GameEngine.loop;
        if (ReferenceEquals(loop, hookedLoop)) return;
        hookedLoop?.RemoveHook(FramePhase.AfterFrame, afterFrame);
        hookedLoop = loop;
        loop.AddHook(FramePhase.AfterFrame, afterFrame);
    }

    public override void OnDisable()
    {
        if (hookedLoop != null && afterFrame != null) hookedLoop.RemoveHook(FramePhase.AfterFrame, afterFrame);
        hookedLoop = null;
    }

    void AfterFrame()
    {
        if (this.Alive() && isActiveAndEnabled) UpdateMesh(Camera.main);
    }

    /// <summary>
    /// Points that remain keep their data: shrinking cuts the tail and growing appends default
    /// points. The arrays are replaced on every call, even for an unchanged count.
    /// </summary>
    public void SetVertexCount(int aCount)
    {
        SetUp();
        aCount = Math.Clamp(aCount, 0, MaxPoints);
        if (m_Points.Count > aCount) m_Points.RemoveRange(aCount, m_Points.Count - aCount);
        while (m_Points.Count < aCount) m_Points.Add(new CustomLineVertex());
        int n = aCount;
        m_vertices = new Vector3[2 * n];
        m_normals = new Vector3[2 * n];
        m_colors = new Color[2 * n];
        m_Indices = new int[2 * n];
        m_UVs = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            m_Indices[2 * i] = 2 * i;
            m_Indices[2 * i + 1] = 2 * i + 1;
            m_UVs[2 * i] = new Vector2(i * uvScale.X, 0f);
            m_UVs[2 * i + 1] = new Vector2(i * uvScale.X, uvScale.Y);
        }
        m_triangles = StripToIndex(0, 2 * n, false);
    }

    /// <summary>
    /// CustomLineVertex is a struct, so the list hands out a copy that must be stored back; the
    /// other indexed setters do the same.
    /// </summary>
    public void SetPosition(int aIndex, Vector3 aPosition)
    {
        if (aIndex < 0 || aIndex >= m_Points.Count) return;
        var p = m_Points[aIndex];
        p.position = aPosition;
        m_Points[aIndex] = p;
    }

    public void SetWidth(int aIndex, float aWidth)
    {
        if (aIndex < 0 || aIndex >= m_Points.Count) return;
        var p = m_Points[aIndex];
        p.width = aWidth;
        m_Points[aIndex] = p;
    }

    public void SetColor(int aIndex, Color aColor)
    {
        if (aIndex < 0 || aIndex >= m_Points.Count) return;
        var p = m_Points[aIndex];
        p.color = aColor;
        m_Points[aIndex] = p;
    }

    /// <summary>
    /// Returns zero for an index out of range, which looks the same as a point at the origin.
    /// </summary>
    public Vector3 GetPosition(int aIndex) => aIndex >= 0 && aIndex < m_Points.Count ? m_Points[aIndex].position : Vector3.Zero;

    /// <summary>
    /// Fraction of the way along the line by index, not by distance: of 5 points, index 2 gives
    /// 0.5. A single point gives 0 instead of dividing by zero.
    /// </summary>
    static float Along(int i, int n) => n > 1 ? Math.Clamp(i / (float)(n - 1), 0f, 1f) : 0f;

    public void SetWidth(float aStartWidth, float aEndWidth)
    {
        int n = m_Points.Count;
        for (int i = 0; i < n; i++) SetWidth(i, aStartWidth + (aEndWidth - aStartWidth) * Along(i, n));
    }

    public void SetColor(Color aStart, Color aEnd)
    {
        int n = m_Points.Count;
        for (int i = 0; i < n; i++) SetColor(i, Color.Lerp(aStart, aEnd, Along(i, n)));
    }

    /// <summary>Triangles of a strip: (0, 1, 2), (2, 1, 3), (2, 3, 4), (4, 3, 5), ...; none below 3 vertices.</summary>
    public static int[] StripToIndex(int start, int length, bool flip)
    {
        if (length < 3) return [];
        var t = new int[(length - 2) * 3];
        // Swapping the first two corners on every other triangle keeps the winding the same along
        // the strip; flip starts with the swap, (1, 0, 2), and so turns all of them round.
        int f = flip ? 1 : 0;
        for (int k = 0; k < length - 2; k++)
        {
            t[3 * k] = start + f;
            t[3 * k + 1] = start + 1 - f;
            t[3 * k + 2] = start + 2;
            f = 1 - f;
            start++;
        }
        return t;
    }

    /// <summary>
    /// A vector too short to have a direction becomes zero, so coinciding points give no NaN
    /// vertices.
    /// </summary>
    static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    /// <summary>Rebuilds the ribbon facing <paramref name="aCamera"/>.</summary>
    public void UpdateMesh(Camera? aCamera)
    {
        int n = m_Points.Count;
        if (n == 0 || m_Mesh == null) return;
        // Catches a point list resized directly, so the arrays and triangles match it before the
        // loop writes.
        if (m_vertices.Length != 2 * n) SetVertexCount(n);
        var c = aCamera.Alive() ? transform.InverseTransformPoint(aCamera!.transform.position) : new Vector3(0, 0, -1000);
        var prev = Vector3.Zero;
        for (int i = 0; i < n - 1; i++)
        {
            var pi = m_Points[i];
            var pn = m_Points[i + 1];
            var toCam = c - pi.position;
            var t = toCam.Length() > 1e-5f ? Unit(toCam) : Vector3.Zero;
            // Perpendicular to both the segment and the view: a segment along +X seen from -Z
            // gives +Y, so width 2 puts the vertices at y -1 and +1.
            var side = Unit(Vector3.Cross(pn.position - pi.position, t));
            // Averages the sides of the two segments that meet here; at the first point prev is
            // zero, leaving the segment's own side.
            var m = Unit(prev + side);
            m_vertices[2 * i] = pi.position - m * pi.width * 0.5f;
            m_vertices[2 * i + 1] = pi.position + m * pi.width * 0.5f;
            m_normals[2 * i] = m_normals[2 * i + 1] = t;
            m_colors[2 * i] = m_colors[2 * i + 1] = pi.color;
            prev = side;
            // The last point starts no segment, so it borrows the side and normal of the one that
            // ends there.
            if (i == n - 2)
            {
                m_vertices[2 * (n - 1)] = pn.position - side * pn.width * 0.5f;
                m_vertices[2 * (n - 1) + 1] = pn.position + side * pn.width * 0.5f;
                m_normals[2 * (n - 1)] = m_normals[2 * (n - 1) + 1] = t;
                m_colors[2 * (n - 1)] = m_colors[2 * (n - 1) + 1] = pn.color;
            }
        }
        if (n < 2) return;
        // Written on each rebuild so that a changed uvScale shows without resizing. U grows per
        // point, whatever the spacing.
        for (int i = 0; i < n; i++)
        {
            m_UVs[2 * i] = new Vector2(i * uvScale.X, 0f);
            m_UVs[2 * i + 1] = new Vector2(i * uvScale.X, uvScale.Y);
        }
        m_Mesh.SetVertices(m_vertices);
        m_Mesh.SetNormals(m_normals);
        m_Mesh.SetColors(m_colors);
        m_Mesh.SetUVs(0, m_UVs);
        m_Mesh.SetTriangles(m_triangles, 0, true);
    }
}
