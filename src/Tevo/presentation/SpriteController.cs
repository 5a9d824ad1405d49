using Tevo.Engine.Drawing;
using Tevo.World;

namespace Tevo.Presentation;

/// <summary>The batcher of one sprite sheet: one dynamic mesh holds every quad drawn with the sheet's material, so
/// the sheet costs one draw call. Quads change in the shared arrays and raise dirty flags; once a frame, after all
/// per-frame steps, only the flagged arrays go to the mesh. Draw order inside the sheet is the order of the quads'
/// index groups: a later group draws on top.</summary>
public sealed class SpriteController : Component
{
    public Material? material;
    /// <summary>Slots made at start and added whenever none is free (at least 1).</summary>
    public int allocBlockSize = 32;
    public SpritePlane plane = SpritePlane.XY;
    public WindingOrder winding = WindingOrder.CCW;
    public bool autoUpdateBounds = true;
    /// <summary>Above 0: the bounds are recomputed on a repeating timer of this period.</summary>
    public float boundUpdateTime;

    public readonly List<Sprite> availableBlocks = new();
    public bool vertsChanged, uvsChanged, colorsChanged, vertCountChanged, updateBounds;
    public Sprite[] sprites = [];
    public readonly List<Sprite> activeBlocks = new();
    public readonly List<Sprite> activeBillboards = new();
    public readonly List<Sprite> playingAnimations = new();
    /// <summary>Every slot in draw order: entry k owns index-buffer entries 6k to 6k+5.</summary>
    public readonly List<Sprite> spriteDrawOrder = new();
    public readonly SpriteDrawLayerComparer drawOrderComparer = new();
    public float boundUpdateInterval;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public Mesh? mesh;
    public Vector3[] vertices = [];
    public int[] triIndices = [];
    public Vector2[] UVs = [];
    public Color[] colors = [];
    public Vector3[] normals = [];
    public int i;
    public Sprite? tempSprite;
    public float animTimeElapsed;

    readonly int[] savedGroup = new int[6];
    Action? afterFrame;
    GameLoop? hookedLoop;
    bool created;

    public int slotCount => sprites.Length;

    public override void Awake() => Create();

    /// <summary>Makes the mesh and its renderer; safe to call again. The first block of slots follows at start or at
    /// the first add, so a sheet set up in code after it was created still gets its own block size.</summary>
    public void Create()
    {
        if (created) return;
        created = true;
        meshFilter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = material;
        mesh = new Mesh(name + " Sprites");
        mesh.MarkDynamic();
        meshFilter.sharedMesh = mesh;
        // Every vertex is written in world coordinates.
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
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

    public override void Start()
    {
        EnsureSlots();
        if (boundUpdateTime > 0f) ScheduleBoundsUpdate(boundUpdateTime);
    }

    /// <summary>Sets the sheet's material, also on its renderer when that exists.</summary>
    public void SetMaterial(Material m)
    {
        material = m;
        if (meshRenderer.Alive()) meshRenderer!.sharedMaterial = m;
    }

    /// <summary>Adds <paramref name="count"/> slots (the first call makes exactly that many) and answers the first new
    /// slot number. Old contents are kept; every sprite is pointed at the new arrays.</summary>
    public int EnlargeArrays(int count)
    {
        count = Math.Max(1, count);
        int first = sprites.Length;
        int total = first + count;
        Array.Resize(ref sprites, total);
        Array.Resize(ref vertices, total * 4);
        Array.Resize(ref UVs, total * 4);
        Array.Resize(ref colors, total * 4);
        Array.Resize(ref normals, total * 4);
        Array.Resize(ref triIndices, total * 6);
        for (int k = 0; k < first; k++) sprites[k].SetBuffers(vertices, UVs);
        bool ccw = winding == WindingOrder.CCW;
        for (int k = first; k < total; k++)
        {
            var s = new Sprite { m_manager = this };
            s.SetIndex(k);
            s.SetBuffers(vertices, UVs);
            sprites[k] = s;
            int b = 4 * k;
            colors[b] = colors[b + 1] = colors[b + 2] = colors[b + 3] = Color.White;
            s.free = true;
            availableBlocks.Add(s);
            s.drawPlace = spriteDrawOrder.Count;
            spriteDrawOrder.Add(s);
            WriteGroup(s.drawPlace, b, ccw);
        }
        vertsChanged = uvsChanged = colorsChanged = vertCountChanged = true;
        return first;
    }

    void EnsureSlots()
    {
        Create();
        if (sprites.Length == 0 && allocBlockSize >= 1) EnlargeArrays(allocBlockSize);
    }

    void WriteGroup(int place, int b, bool ccw)
    {
        int t = place * 6;
        if (ccw)
        {
            triIndices[t] = b; triIndices[t + 1] = b + 1; triIndices[t + 2] = b + 3;
            triIndices[t + 3] = b + 3; triIndices[t + 4] = b + 1; triIndices[t + 5] = b + 2;
        }
        else
        {
            triIndices[t] = b; triIndices[t + 1] = b + 3; triIndices[t + 2] = b + 1;
            triIndices[t + 3] = b + 3; triIndices[t + 4] = b + 2; triIndices[t + 5] = b + 1;
        }
    }

    /// <summary>Takes the oldest free slot (growing by a block when none is free) and sets it up for
    /// <paramref name="client"/>. A reused slot keeps its old place in the draw order. None when the sheet cannot grow.</summary>
    public Sprite? AddSprite(GameObject client, float width, float height, Vector2 lowerLeftUV, Vector2 UVDimensions, Vector3 offset, bool billboarded, float bleedCrop = 0f)
    {
        EnsureSlots();
        if (availableBlocks.Count == 0)
        {
            if (allocBlockSize < 1)
            {
                Log.Warning($"Sprite sheet '{name}' has no free slot and a block size of {allocBlockSize}", this);
                return null;
            }
            EnlargeArrays(allocBlockSize);
        }
        var s = availableBlocks[0];
        availableBlocks.RemoveAt(0);
        s.free = false;
        s.client = client;
        s.offset = offset;
        s.bleedCrop = bleedCrop;
        s.lowerLeftUV = lowerLeftUV;
        s.uvDimensions = UVDimensions;
        switch (plane)
        {
            case SpritePlane.XZ: s.SetSizeXZ(width, height); break;
            case SpritePlane.YZ: s.SetSizeYZ(width, height); break;
            default: s.SetSizeXY(width, height); break;
        }
        if (billboarded)
        {
            s.billboarded = true;
            activeBillboards.Add(s);
        }
        else activeBlocks.Add(s);
        s.Transform();
        UpdateUV(s);
        var n = CalculateNormal(s);
        normals[s.nv1] = normals[s.nv2] = normals[s.nv3] = normals[s.nv4] = n;
        vertsChanged = true;
        uvsChanged = true;
        return s;
    }

    public Sprite? AddSprite(GameObject client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, bool billboarded) =>
        AddSprite(client, width, height, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight), Vector3.Zero, billboarded);

    public Sprite? AddSprite(GameObject client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, Vector3 offset, bool billboarded) =>
        AddSprite(client, width, height, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight), offset, billboarded);

    Vector2 TextureSize()
    {
        var t = material?.GetTexture(Material.MainTex);
        return t != null ? new Vector2(Math.Max(1, t.width), Math.Max(1, t.height)) : Vector2.One;
    }

    public Vector2 PixelSpaceToUVSpace(Vector2 xy)
    {
        var size = TextureSize();
        return new Vector2(xy.X / size.X, xy.Y / size.Y);
    }

    public Vector2 PixelSpaceToUVSpace(int x, int y) => PixelSpaceToUVSpace(new Vector2(x, y));

    /// <summary>Pixel rows count from the top of the texture, UVs from its bottom.</summary>
    public Vector2 PixelCoordToUVCoord(Vector2 xy)
    {
        var uv = PixelSpaceToUVSpace(xy);
        return new Vector2(uv.X, 1f - uv.Y);
    }

    public Vector2 PixelCoordToUVCoord(int x, int y) => PixelCoordToUVCoord(new Vector2(x, y));

    Vector3 CalculateNormal(Sprite s)
    {
        int k = s.drawPlace;
        if (k < 0 || k >= spriteDrawOrder.Count) return Vector3.Zero;
        var p0 = vertices[triIndices[6 * k]];
        var p1 = vertices[triIndices[6 * k + 1]];
        var p2 = vertices[triIndices[6 * k + 2]];
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        float l = n.Length();
        return l > 1e-5f ? n / l : Vector3.Zero;
    }

    bool Owns(Sprite? s) => s != null && ReferenceEquals(s.m_manager, this) && s.index < sprites.Length && ReferenceEquals(sprites[s.index], s);

    void RemoveFromActive(Sprite s)
    {
        if (!activeBlocks.Remove(s)) activeBillboards.Remove(s);
    }

    void AddToActive(Sprite s)
    {
        if (s.billboarded) activeBillboards.Add(s);
        else activeBlocks.Add(s);
    }

    void ParkAtOrigin(Sprite s)
    {
        vertices[s.mv1] = vertices[s.mv2] = vertices[s.mv3] = vertices[s.mv4] = Vector3.Zero;
        vertsChanged = true;
    }

    /// <summary>Frees the slot: the quad shrinks to a point at the origin and the slot waits, oldest first, for the
    /// next add. It keeps its place in the draw order. A slot already free is left as it is, so that it can never
    /// be handed to two owners.</summary>
    public void RemoveSprite(Sprite? sprite)
    {
        if (!Owns(sprite) || sprite!.free) return;
        sprite.SetSizeXY(0f, 0f);
        sprite.v1 = sprite.v2 = sprite.v3 = sprite.v4 = Vector3.Zero;
        ParkAtOrigin(sprite);
        RemoveFromActive(sprite);
        sprite.Clear();
        sprite.free = true;
        availableBlocks.Add(sprite);
    }

    public void HideSprite(Sprite? sprite)
    {
        if (!Owns(sprite) || sprite!.free) return;
        RemoveFromActive(sprite);
        sprite.SetHiddenFlag(true);
        ParkAtOrigin(sprite);
    }

    public void ShowSprite(Sprite? sprite)
    {
        if (!Owns(sprite) || sprite!.free || !sprite.client.Alive() || !sprite.hidden) return;
        sprite.SetHiddenFlag(false);
        sprite.Transform();
        AddToActive(sprite);
        vertsChanged = true;
    }

    /// <summary>Draws the sprite after every other quad of the sheet.</summary>
    public void MoveToFront(Sprite? s)
    {
        if (!Owns(s)) return;
        int p = s!.drawPlace, last = spriteDrawOrder.Count - 1;
        if (p == last) return;
        Array.Copy(triIndices, 6 * p, savedGroup, 0, 6);
        Array.Copy(triIndices, 6 * (p + 1), triIndices, 6 * p, 6 * (last - p));
        Array.Copy(savedGroup, 0, triIndices, 6 * last, 6);
        spriteDrawOrder.RemoveAt(p);
        spriteDrawOrder.Add(s);
        Renumber(p, last);
        vertCountChanged = true;
    }

    /// <summary>Draws the sprite before every other quad of the sheet.</summary>
    public void MoveToBack(Sprite? s)
    {
        if (!Owns(s)) return;
        int p = s!.drawPlace;
        if (p == 0) return;
        Array.Copy(triIndices, 6 * p, savedGroup, 0, 6);
        Array.Copy(triIndices, 0, triIndices, 6, 6 * p);
        Array.Copy(savedGroup, 0, triIndices, 0, 6);
        spriteDrawOrder.RemoveAt(p);
        spriteDrawOrder.Insert(0, s);
        Renumber(0, p);
        vertCountChanged = true;
    }

    /// <summary>Places <paramref name="toMove"/> directly in front of <paramref name="reference"/>; nothing when it is
    /// already in front of it or either is not on this sheet.</summary>
    public void MoveInfrontOf(Sprite? toMove, Sprite? reference)
    {
        if (!Owns(toMove) || !Owns(reference)) return;
        int pm = toMove!.drawPlace, pr = reference!.drawPlace;
        if (pr <= pm) return;
        Array.Copy(triIndices, 6 * pm, savedGroup, 0, 6);
        Array.Copy(triIndices, 6 * (pm + 1), triIndices, 6 * pm, 6 * (pr - pm));
        Array.Copy(savedGroup, 0, triIndices, 6 * pr, 6);
        spriteDrawOrder.RemoveAt(pm);
        spriteDrawOrder.Insert(pr, toMove);
        Renumber(pm, pr);
        vertCountChanged = true;
    }

    /// <summary>Places <paramref name="toMove"/> directly behind <paramref name="reference"/>; nothing when it is
    /// already behind it or either is not on this sheet.</summary>
    public void MoveBehind(Sprite? toMove, Sprite? reference)
    {
        if (!Owns(toMove) || !Owns(reference)) return;
        int pm = toMove!.drawPlace, pr = reference!.drawPlace;
        if (pm <= pr) return;
        Array.Copy(triIndices, 6 * pm, savedGroup, 0, 6);
        Array.Copy(triIndices, 6 * pr, triIndices, 6 * (pr + 1), 6 * (pm - pr));
        Array.Copy(savedGroup, 0, triIndices, 6 * pr, 6);
        spriteDrawOrder.RemoveAt(pm);
        spriteDrawOrder.Insert(pr, toMove);
        Renumber(pr, pm);
        vertCountChanged = true;
    }

    void Renumber(int from, int to)
    {
        for (int k = from; k <= to; k++) spriteDrawOrder[k].drawPlace = k;
    }

    /// <summary>Orders every slot by draw layer (sprites of equal layer in no set order) and rewrites the index buffer.</summary>
    public void SortDrawingOrder()
    {
        spriteDrawOrder.Sort(drawOrderComparer);
        bool ccw = winding == WindingOrder.CCW;
        for (int k = 0; k < spriteDrawOrder.Count; k++)
        {
            var s = spriteDrawOrder[k];
            s.drawPlace = k;
            WriteGroup(k, s.mv1, ccw);
        }
        vertCountChanged = true;
    }

    public void SetBillboarded(Sprite? sprite)
    {
        if (!Owns(sprite)) return;
        activeBlocks.Remove(sprite!);
        if (!activeBillboards.Contains(sprite!)) activeBillboards.Add(sprite!);
    }

    public void Transform(Sprite? sprite)
    {
        if (!Owns(sprite)) return;
        sprite!.Transform();
        vertsChanged = true;
    }

    /// <summary>Places the quad through a given local-to-world matrix of its client.</summary>
    internal void Transform(Sprite? sprite, in Matrix clientToWorld)
    {
        if (!Owns(sprite)) return;
        sprite!.Transform(in clientToWorld);
        vertsChanged = true;
    }

    public void Transform(Sprite? sprite, ref TerrainInfo terrainBelow, ref float shadowLength, ref float shadowDirection, ref float curveDepth, ref float slopeAdjust)
    {
        if (!Owns(sprite)) return;
        sprite!.Transform(ref terrainBelow, ref shadowLength, ref shadowDirection, ref curveDepth, ref slopeAdjust);
        vertsChanged = true;
    }

    /// <summary>The projecting layout through a given local-to-world matrix of the client.</summary>
    internal void Transform(Sprite? sprite, in Matrix clientToWorld, ref TerrainInfo terrainBelow, ref float shadowLength, ref float shadowDirection, ref float curveDepth, ref float slopeAdjust)
    {
        if (!Owns(sprite)) return;
        sprite!.Transform(in clientToWorld, ref terrainBelow, ref shadowLength, ref shadowDirection, ref curveDepth, ref slopeAdjust);
        vertsChanged = true;
    }

    /// <summary>Turns the quad to face the main camera, around the client's position.</summary>
    public void TransformBillboarded(Sprite? sprite)
    {
        if (!Owns(sprite) || sprite!.hidden || !sprite.clientTransform.Alive()) return;
        var cam = Camera.main;
        var rot = cam.Alive() ? cam!.transform.rotation : Quaternion.Identity;
        var pos = sprite.clientTransform!.position;
        vertices[sprite.mv1] = pos + Vector3.Transform(sprite.v1, rot);
        vertices[sprite.mv2] = pos + Vector3.Transform(sprite.v2, rot);
        vertices[sprite.mv3] = pos + Vector3.Transform(sprite.v3, rot);
        vertices[sprite.mv4] = pos + Vector3.Transform(sprite.v4, rot);
        vertsChanged = true;
    }

    public void UpdatePositions() => vertsChanged = true;

    /// <summary>Writes the sprite's UV rectangle, inset by its bleed crop; a negative width mirrors the cell.</summary>
    public void UpdateUV(Sprite? sprite)
    {
        if (!Owns(sprite)) return;
        var s = sprite!;
        float u = s.m_lowerLeftUV.X, v = s.m_lowerLeftUV.Y, du = s.m_UVDimensions.X, dv = s.m_UVDimensions.Y, b = s.bleedCrop;
        UVs[s.uv1] = new Vector2(u + du * b, v + dv - dv * b);
        UVs[s.uv2] = new Vector2(u + du * b, v + dv * b);
        UVs[s.uv3] = new Vector2(u + du - du * b, v + dv * b);
        UVs[s.uv4] = new Vector2(u + du - du * b, v + dv - dv * b);
        uvsChanged = true;
    }

    public void UpdateColors(Sprite? sprite)
    {
        if (!Owns(sprite)) return;
        var s = sprite!;
        colors[s.cv1] = colors[s.cv2] = colors[s.cv3] = colors[s.cv4] = s.color;
        colorsChanged = true;
    }

    public void UpdateBounds() => updateBounds = true;

    public void ScheduleBoundsUpdate(float seconds)
    {
        boundUpdateInterval = seconds;
        CancelInvoke(nameof(UpdateBounds));
        if (seconds > 0f) InvokeRepeating(nameof(UpdateBounds), seconds, seconds);
    }

    public void CancelBoundsUpdate() => CancelInvoke(nameof(UpdateBounds));

    public void AnimateSprite(Sprite? s)
    {
        if (!Owns(s) || playingAnimations.Contains(s!)) return;
        playingAnimations.Add(s!);
    }

    public void StopAnimation(Sprite? s)
    {
        if (s != null) playingAnimations.Remove(s);
    }

    public Sprite? GetSprite(int index) => index >= 0 && index < sprites.Length ? sprites[index] : null;

    /// <summary>Once a frame after all per-frame steps: steps playing animations, then hands only the changed arrays
    /// to the mesh; a growth or a change of draw order sends everything, the index buffer included.</summary>
    public void AfterFrame()
    {
        var m = mesh;
        if (m == null || !this.Alive()) return;
        // The material may be given after the sheet was created.
        if (meshRenderer != null && !ReferenceEquals(meshRenderer.sharedMaterial, material)) meshRenderer.sharedMaterial = material;
        if (playingAnimations.Count > 0)
        {
            animTimeElapsed = Time.deltaTime;
            for (i = playingAnimations.Count - 1; i >= 0; i--)
            {
                tempSprite = playingAnimations[i];
                if (!tempSprite.StepAnim(animTimeElapsed)) playingAnimations.RemoveAt(i);
            }
            tempSprite = null;
            uvsChanged = true;
        }
        if (vertCountChanged)
        {
            vertCountChanged = vertsChanged = uvsChanged = colorsChanged = updateBounds = false;
            m.SetVertices(vertices);
            m.SetUVs(0, UVs);
            m.SetColors(colors);
            m.SetNormals(normals);
            m.SetTriangles(triIndices, 0, true);
            return;
        }
        if (vertsChanged)
        {
            vertsChanged = false;
            if (autoUpdateBounds) updateBounds = true;
            m.SetVertices(vertices);
            m.SetNormals(normals);
        }
        if (updateBounds)
        {
            m.RecalculateBounds();
            updateBounds = false;
        }
        if (colorsChanged)
        {
            colorsChanged = false;
            m.SetColors(colors);
        }
        if (uvsChanged)
        {
            uvsChanged = false;
            m.SetUVs(0, UVs);
        }
    }
}
