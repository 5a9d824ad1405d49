using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Triangles built at run time: positions, float colours (values above 1 allowed), two UV sets, normals and
/// one index list per sub-mesh. Setting an array copies it in (the storage only grows, so a mesh rebuilt with a
/// changing vertex count stops allocating once it has seen its largest); reading one gives a copy. Each change is remembered so the renderer uploads only what changed.</summary>
public sealed class Mesh : EngineObject
{
    Vector3[] positions = Array.Empty<Vector3>();
    Vector4[] colorArray = Array.Empty<Vector4>();
    Vector2[] uv0 = Array.Empty<Vector2>();
    Vector2[] uv1 = Array.Empty<Vector2>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    // The live length of each channel; the arrays may be longer.
    int positionLength, colorLength, uv0Length, uv1Length, normalLength;
    int[][] subMeshes = { Array.Empty<int>() };
    int[] subMeshLengths = { 0 };
    int count;
    Bounds meshBounds;

    /// <summary>Changes not yet uploaded; the renderer clears it.</summary>
    internal MeshChanges pending = MeshChanges.All;
    /// <summary>Raised on every change.</summary>
    public int version { get; private set; }
    public bool isDynamic { get; private set; }

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>A hint that the mesh changes often: the renderer keeps it in a buffer meant for rewriting.</summary>
    public void MarkDynamic() => isDynamic = true;

    public int vertexCount => count;

    public Bounds bounds
    {
        get => meshBounds;
        set => meshBounds = value;
    }

    void Changed(MeshChanges what)
    {
        pending |= what;
        version++;
    }

    void Resize(int n)
    {
        if (n == count) return;
        count = n;
        Changed(MeshChanges.VertexCount | MeshChanges.Vertices);
    }

    static void CopyInto<T>(ref T[] store, ref int length, ReadOnlySpan<T> src)
    {
        Reserve(ref store, src.Length);
        src.CopyTo(store);
        length = src.Length;
    }

    /// <summary>Grows with room to spare, so a mesh whose size wanders settles on one array.</summary>
    static void Reserve<T>(ref T[] store, int length)
    {
        if (store.Length < length) store = new T[store.Length == 0 ? length : Math.Max(length, store.Length + store.Length / 2)];
    }

    // Positions
    public Vector3[] vertices
    {
        get => positions.AsSpan(0, positionLength).ToArray();
        set => SetVertices(value);
    }

    public void SetVertices(ReadOnlySpan<Vector3> src)
    {
        CopyInto(ref positions, ref positionLength, src);
        Resize(src.Length);
        Changed(MeshChanges.Positions);
    }

    public void SetVertices(Vector3[]? src) => SetVertices(src == null ? ReadOnlySpan<Vector3>.Empty : src.AsSpan());

    /// <summary>Writes positions from <paramref name="start"/> without changing the vertex count (a partial update).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> src, int start)
    {
        if (start < 0 || start + src.Length > count) { Log.Warning($"Mesh '{name}': positions {start}..{start + src.Length} are outside its {count} vertices", this); return; }
        if (positionLength < count)
        {
            if (positions.Length < count) Array.Resize(ref positions, count);
            positions.AsSpan(positionLength, count - positionLength).Clear();
            positionLength = count;
        }
        src.CopyTo(positions.AsSpan(start));
        Changed(MeshChanges.Positions);
    }

    // Colours
    /// <summary>Vertex colours as floats (x red, y green, z blue, w alpha); none reads as white.</summary>
    public Vector4[] colors
    {
        get => colorArray.AsSpan(0, colorLength).ToArray();
        set => SetColors(value);
    }

    public void SetColors(ReadOnlySpan<Vector4> src)
    {
        CopyInto(ref colorArray, ref colorLength, src);
        Changed(MeshChanges.Colors);
    }

    public void SetColors(Vector4[]? src) => SetColors(src == null ? ReadOnlySpan<Vector4>.Empty : src.AsSpan());

    public void SetColors(ReadOnlySpan<Color> src)
    {
        Reserve(ref colorArray, src.Length);
        for (int i = 0; i < src.Length; i++) colorArray[i] = src[i].ToVector4();
        colorLength = src.Length;
        Changed(MeshChanges.Colors);
    }

    public void SetColors(Color[] src) => SetColors((ReadOnlySpan<Color>)src);

    /// <summary>Writes colours from <paramref name="start"/> without changing the vertex count.</summary>
    public void SetColors(ReadOnlySpan<Vector4> src, int start)
    {
        if (start < 0 || start + src.Length > count) { Log.Warning($"Mesh '{name}': colours {start}..{start + src.Length} are outside its {count} vertices", this); return; }
        if (colorLength < count)
        {
            if (colorArray.Length < count) Array.Resize(ref colorArray, count);
            for (int i = colorLength; i < count; i++) colorArray[i] = Vector4.One;
            colorLength = count;
        }
        src.CopyTo(colorArray.AsSpan(start));
        Changed(MeshChanges.Colors);
    }

    // UVs
    public Vector2[] uv
    {
        get => uv0.AsSpan(0, uv0Length).ToArray();
        set => SetUVs(0, value);
    }

    public Vector2[] uv2
    {
        get => uv1.AsSpan(0, uv1Length).ToArray();
        set => SetUVs(1, value);
    }

    public void SetUVs(int channel, ReadOnlySpan<Vector2> src)
    {
        if (channel == 0) { CopyInto(ref uv0, ref uv0Length, src); Changed(MeshChanges.UV); }
        else if (channel == 1) { CopyInto(ref uv1, ref uv1Length, src); Changed(MeshChanges.UV2); }
        else Log.Warning($"Mesh '{name}': UV channel {channel} is not kept (0 and 1 are)", this);
    }

    public void SetUVs(int channel, Vector2[]? src) => SetUVs(channel, src == null ? ReadOnlySpan<Vector2>.Empty : src.AsSpan());

    // Normals
    public Vector3[] normals
    {
        get => normalArray.AsSpan(0, normalLength).ToArray();
        set => SetNormals(value);
    }

    public void SetNormals(ReadOnlySpan<Vector3> src)
    {
        CopyInto(ref normalArray, ref normalLength, src);
        Changed(MeshChanges.Normals);
    }

    public void SetNormals(Vector3[]? src) => SetNormals(src == null ? ReadOnlySpan<Vector3>.Empty : src.AsSpan());

    // Indices
    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            int old = subMeshes.Length;
            Array.Resize(ref subMeshes, n);
            Array.Resize(ref subMeshLengths, n);
            for (int i = old; i < n; i++) subMeshes[i] = Array.Empty<int>();
            Changed(MeshChanges.Indices);
        }
    }

    /// <summary>The triangles of sub-mesh 0 (three indices each).</summary>
    public int[] triangles
    {
        get => GetTriangles(0);
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Length) return Array.Empty<int>();
        return subMeshes[subMesh].AsSpan(0, subMeshLengths[subMesh]).ToArray();
    }

    public int GetIndexCount(int subMesh) => subMesh >= 0 && subMesh < subMeshes.Length ? subMeshLengths[subMesh] : 0;

    /// <summary>Sets a sub-mesh's triangles; indices outside the vertices are refused with a warning.</summary>
    public void SetTriangles(ReadOnlySpan<int> src, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0) { Log.Warning($"Mesh '{name}': sub-mesh {subMesh} does not exist", this); return; }
        if (subMesh >= subMeshes.Length) subMeshCount = subMesh + 1;
        for (int i = 0; i < src.Length; i++)
            if ((uint)src[i] >= (uint)count)
            {
                Log.Error($"Mesh '{name}': triangle index {src[i]} is outside its {count} vertices", this);
                return;
            }
        int usable = src.Length - src.Length % 3;
        Reserve(ref subMeshes[subMesh], usable);
        src[..usable].CopyTo(subMeshes[subMesh]);
        subMeshLengths[subMesh] = usable;
        Changed(MeshChanges.Indices);
        if (calculateBounds) RecalculateBounds();
    }

    public void SetTriangles(int[]? src, int subMesh, bool calculateBounds = true) =>
        SetTriangles(src == null ? ReadOnlySpan<int>.Empty : src.AsSpan(), subMesh, calculateBounds);

    public void SetIndices(ReadOnlySpan<int> src, int subMesh, bool calculateBounds = true) => SetTriangles(src, subMesh, calculateBounds);

    /// <summary>Empties the mesh: no vertices, no triangles. The flag is accepted for familiarity; every channel
    /// goes (its storage stays for the next fill).</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        count = 0;
        positionLength = colorLength = uv0Length = uv1Length = normalLength = 0;
        for (int i = 0; i < subMeshLengths.Length; i++) subMeshLengths[i] = 0;
        meshBounds = default;
        Changed(MeshChanges.All);
    }

    public void RecalculateBounds()
    {
        if (count == 0) { meshBounds = default; return; }
        var lo = positions[0];
        var hi = lo;
        for (int i = 1; i < count; i++)
        {
            lo = Vector3.Min(lo, positions[i]);
            hi = Vector3.Max(hi, positions[i]);
        }
        meshBounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of its faces' normals, facing the
    /// viewer for triangles wound clockwise on screen (cameras look along +z).</summary>
    public void RecalculateNormals()
    {
        Reserve(ref normalArray, count);
        normalArray.AsSpan(0, count).Clear();
        normalLength = count;
        for (int s = 0; s < subMeshes.Length; s++)
        {
            var idx = subMeshes[s];
            for (int i = 0; i + 2 < subMeshLengths[s]; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normalArray[a] += n; normalArray[b] += n; normalArray[c] += n;
            }
        }
        for (int i = 0; i < count; i++)
        {
            float l = normalArray[i].Length();
            normalArray[i] = l > 1e-12f ? normalArray[i] / l : Vector3.Zero;
        }
        Changed(MeshChanges.Normals);
    }

    /// <summary>A deep copy: what a renderer makes when one object asks for its own instance.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name + " (Instance)")
        {
            positions = positions.AsSpan(0, positionLength).ToArray(),
            colorArray = colorArray.AsSpan(0, colorLength).ToArray(),
            uv0 = uv0.AsSpan(0, uv0Length).ToArray(),
            uv1 = uv1.AsSpan(0, uv1Length).ToArray(),
            normalArray = normalArray.AsSpan(0, normalLength).ToArray(),
            positionLength = positionLength,
            colorLength = colorLength,
            uv0Length = uv0Length,
            uv1Length = uv1Length,
            normalLength = normalLength,
            count = count,
            meshBounds = meshBounds,
            isDynamic = isDynamic,
            subMeshes = new int[subMeshes.Length][],
            subMeshLengths = (int[])subMeshLengths.Clone(),
        };
        for (int i = 0; i < subMeshes.Length; i++) m.subMeshes[i] = (int[])subMeshes[i].Clone();
        return m;
    }

    // Read access for the renderer (no copies).
    // What a renderer uploads: the live part of each channel, without a copy.
    public ReadOnlySpan<Vector3> PositionSpan => positions.AsSpan(0, Math.Min(count, positionLength));
    public ReadOnlySpan<Vector4> ColorSpan => colorArray.AsSpan(0, Math.Min(count, colorLength));
    public ReadOnlySpan<Vector2> UVSpan => uv0.AsSpan(0, Math.Min(count, uv0Length));
    public ReadOnlySpan<Vector2> UV2Span => uv1.AsSpan(0, Math.Min(count, uv1Length));
    public ReadOnlySpan<Vector3> NormalSpan => normalArray.AsSpan(0, Math.Min(count, normalLength));
    public ReadOnlySpan<int> IndexSpan(int subMesh) => subMeshes[subMesh].AsSpan(0, subMeshLengths[subMesh]);
}
