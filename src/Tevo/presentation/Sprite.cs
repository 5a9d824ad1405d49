using Tevo.World;

namespace Tevo.Presentation;

/// <summary>One quad (one slot) of a sheet's batched mesh. Its corners live in the owner's local space; every change
/// is written straight into the sheet's shared arrays.</summary>
public sealed class Sprite
{
    public float m_width, m_height;
    public Vector2 m_lowerLeftUV, m_UVDimensions;
    public GameObject? m_client;
    public SpriteController? m_manager;
    public bool m_billboarded;
    bool isHidden;
    /// <summary>Inset of the UV rectangle on every side, as a fraction of its size.</summary>
    public float bleedCrop;
    public Vector3[] meshVerts = [];
    public Vector2[] UVs = [];
    public Transform? clientTransform;
    /// <summary>Quad centre in the client's local space.</summary>
    public Vector3 offset;
    public Color color = Color.White;
    /// <summary>Slot number.</summary>
    public int index;
    public int drawLayer;
    /// <summary>Corners in the client's local space: upper-left, lower-left, lower-right, upper-right.</summary>
    public Vector3 v1, v2, v3, v4;
    public int mv1, mv2, mv3, mv4;
    public int uv1, uv2, uv3, uv4;
    public int cv1, cv2, cv3, cv4;
    public int nv1, nv2, nv3, nv4;
    public readonly List<UVAnimation> animations = new();
    public UVAnimation? curAnim;
    public Action? animCompleteDelegate;
    public float timeSinceLastFrame, timeBetweenAnimFrames;
    public int framesToAdvance;
    public readonly int[] mvIndex = new int[4];
    public readonly Vector3[] vIndex = new Vector3[4];
    public Vector3 vertToAdd;
    /// <summary>Place in the sheet's draw order, kept by the sheet so look-ups need no search.</summary>
    internal int drawPlace = -1;
    /// <summary>In the sheet's list of free slots.</summary>
    internal bool free;

    public Sprite() { }

    internal void SetIndex(int slot)
    {
        index = slot;
        int b = slot * 4;
        mv1 = uv1 = cv1 = nv1 = b;
        mv2 = uv2 = cv2 = nv2 = b + 1;
        mv3 = uv3 = cv3 = nv3 = b + 2;
        mv4 = uv4 = cv4 = nv4 = b + 3;
    }

    public GameObject? client
    {
        get => m_client;
        set
        {
            m_client = value;
            clientTransform = value.Alive() ? value!.transform : null;
        }
    }

    public SpriteController? manager => m_manager;
    public float width => m_width;
    public float height => m_height;

    public bool billboarded
    {
        get => m_billboarded;
        set => m_billboarded = value;
    }

    public bool hidden
    {
        get => isHidden;
        set
        {
            if (value == isHidden) return;
            if (m_manager == null) { isHidden = value; return; }
            if (value) m_manager.HideSprite(this);
            else m_manager.ShowSprite(this);
        }
    }

    internal void SetHiddenFlag(bool value) => isHidden = value;

    public Vector2 lowerLeftUV
    {
        get => m_lowerLeftUV;
        set
        {
            m_lowerLeftUV = value;
            m_manager?.UpdateUV(this);
        }
    }

    public Vector2 uvDimensions
    {
        get => m_UVDimensions;
        set
        {
            m_UVDimensions = value;
            m_manager?.UpdateUV(this);
        }
    }

    public void SetColor(Color c)
    {
        color = c;
        m_manager?.UpdateColors(this);
    }

    public void SetDrawLayer(int v)
    {
        drawLayer = v;
        m_manager?.SortDrawingOrder();
    }

    public void SetBuffers(Vector3[] v, Vector2[] uv)
    {
        meshVerts = v;
        UVs = uv;
    }

    public void SetSizeXY(float w, float h)
    {
        m_width = w;
        m_height = h;
        float hw = w * 0.5f, hh = h * 0.5f;
        v1 = new Vector3(offset.X - hw, offset.Y + hh, offset.Z);
        v2 = new Vector3(offset.X - hw, offset.Y - hh, offset.Z);
        v3 = new Vector3(offset.X + hw, offset.Y - hh, offset.Z);
        v4 = new Vector3(offset.X + hw, offset.Y + hh, offset.Z);
        Transform();
    }

    public void SetSizeXZ(float w, float h)
    {
        m_width = w;
        m_height = h;
        float hw = w * 0.5f, hh = h * 0.5f;
        v1 = new Vector3(offset.X - hw, offset.Y, offset.Z + hh);
        v2 = new Vector3(offset.X - hw, offset.Y, offset.Z - hh);
        v3 = new Vector3(offset.X + hw, offset.Y, offset.Z - hh);
        v4 = new Vector3(offset.X + hw, offset.Y, offset.Z + hh);
        Transform();
    }

    public void SetSizeYZ(float w, float h)
    {
        m_width = w;
        m_height = h;
        float hw = w * 0.5f, hh = h * 0.5f;
        v1 = new Vector3(offset.X, offset.Y + hh, offset.Z - hw);
        v2 = new Vector3(offset.X, offset.Y - hh, offset.Z - hw);
        v3 = new Vector3(offset.X, offset.Y - hh, offset.Z + hw);
        v4 = new Vector3(offset.X, offset.Y + hh, offset.Z + hw);
        Transform();
    }

    /// <summary>Places the corners through the client's transform. A hidden quad stays parked at the origin.</summary>
    public void Transform()
    {
        if (isHidden || meshVerts.Length <= mv4) return;
        if (clientTransform.Alive())
        {
            var m = clientTransform!.localToWorldMatrix;
            Transform(in m);
            return;
        }
        meshVerts[mv1] = v1;
        meshVerts[mv2] = v2;
        meshVerts[mv3] = v3;
        meshVerts[mv4] = v4;
        m_manager?.UpdatePositions();
    }

    /// <summary>Places the corners through a given local-to-world matrix of the client.</summary>
    internal void Transform(in Matrix m)
    {
        if (isHidden || meshVerts.Length <= mv4) return;
        meshVerts[mv1] = Vector3.Transform(v1, m);
        meshVerts[mv2] = Vector3.Transform(v2, m);
        meshVerts[mv3] = Vector3.Transform(v3, m);
        meshVerts[mv4] = Vector3.Transform(v4, m);
        m_manager?.UpdatePositions();
    }

    /// <summary>Lays the quad flat on the ground line under it as a shadow: pushed into depth by each corner's height
    /// over the ground, shifted along the slope by the light's direction and bent down in front of the slope as the
    /// terrain bends. A corner deeper than the bend is held at the bend's foot, as item shadows are.</summary>
    public void Transform(ref TerrainInfo terrainBelow, ref float shadowLength, ref float shadowDirection, ref float curveDepth, ref float slopeAdjust)
    {
        var m = clientTransform.Alive() ? clientTransform!.localToWorldMatrix : Matrix.Identity;
        Transform(in m, ref terrainBelow, ref shadowLength, ref shadowDirection, ref curveDepth, ref slopeAdjust);
    }

    /// <summary>The projecting layout with the client's local-to-world matrix given, for an owner that has it at hand.</summary>
    internal void Transform(in Matrix m, ref TerrainInfo terrainBelow, ref float shadowLength, ref float shadowDirection, ref float curveDepth, ref float slopeAdjust)
    {
        if (isHidden || meshVerts.Length <= mv4) return;
        mvIndex[0] = mv1; mvIndex[1] = mv2; mvIndex[2] = mv3; mvIndex[3] = mv4;
        vIndex[0] = v1; vIndex[1] = v2; vIndex[2] = v3; vIndex[3] = v4;
        if (terrainBelow.nx * terrainBelow.nx + terrainBelow.ny * terrainBelow.ny < 1e-10f) { terrainBelow.nx = 0f; terrainBelow.ny = 1f; }
        if (terrainBelow.dx * terrainBelow.dx + terrainBelow.dy * terrainBelow.dy < 1e-10f) { terrainBelow.dx = 1f; terrainBelow.dy = 0f; }
        float dirX = terrainBelow.dx, dirY = terrainBelow.dy;
        // A vertical ground direction has no ground line to lie on; treat it as flat rather than divide by zero.
        float k = MathF.Abs(dirX) > 1e-6f ? dirY / dirX : 0f;
        float L = shadowLength, D = shadowDirection, c = MathF.Abs(curveDepth), s = slopeAdjust;
        float gx = terrainBelow.x, gy = terrainBelow.y;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(vIndex[i], m);
            float g = gy - (gx - p.X) * k;
            float a = g - p.Y;
            float z = p.Z + L * a;
            float d;
            if (z < -c) { z = -c; d = -c; }
            else if (z < 0f) d = c * (MathF.Sqrt(MathF.Max(0f, 1f - z / c * (z / c))) - 1f) + z * s;
            else d = z * s;
            float side = a * L * D;
            vertToAdd = new Vector3(p.X + dirX * side, g + d + dirY * side, z);
            meshVerts[mvIndex[i]] = vertToAdd;
        }
        m_manager?.UpdatePositions();
    }

    /// <summary>Back to a free slot's state: no client, white, no offset, no animation.</summary>
    public void Clear()
    {
        client = null;
        m_billboarded = false;
        isHidden = false;
        color = Color.White;
        m_manager?.UpdateColors(this);
        offset = Vector3.Zero;
        PauseAnim();
        animations.Clear();
        curAnim = null;
        animCompleteDelegate = null;
    }

    public void PauseAnim() => m_manager?.StopAnimation(this);

    public void AddAnimation(UVAnimation anim) => animations.Add(anim);

    public void SetAnimCompleteDelegate(Action? del) => animCompleteDelegate = del;

    public void PlayAnim(UVAnimation anim)
    {
        curAnim = anim;
        curAnim.Reset();
        timeBetweenAnimFrames = anim.framerate > 0f ? 1f / anim.framerate : float.PositiveInfinity;
        timeSinceLastFrame = timeBetweenAnimFrames;
        StepAnim(0f);
        m_manager?.AnimateSprite(this);
    }

    public void PlayAnim(string name)
    {
        for (int i = 0; i < animations.Count; i++)
            if (animations[i].name == name) { PlayAnim(animations[i]); return; }
    }

    public void PlayAnimInReverse(UVAnimation anim)
    {
        curAnim = anim;
        curAnim.Reset();
        curAnim.curFrame = anim.frames.Length;
        curAnim.stepDir = -1;
        timeBetweenAnimFrames = anim.framerate > 0f ? 1f / anim.framerate : float.PositiveInfinity;
        timeSinceLastFrame = timeBetweenAnimFrames;
        StepAnim(0f);
        m_manager?.AnimateSprite(this);
    }

    public void PlayAnimInReverse(string name)
    {
        for (int i = 0; i < animations.Count; i++)
            if (animations[i].name == name) { PlayAnimInReverse(animations[i]); return; }
    }

    public void UnpauseAnim()
    {
        if (curAnim == null) return;
        m_manager?.AnimateSprite(this);
    }

    /// <summary>Advances the current animation by <paramref name="time"/>; false once it has ended (or none plays).</summary>
    public bool StepAnim(float time)
    {
        if (curAnim == null) return false;
        timeSinceLastFrame += time;
        framesToAdvance = timeBetweenAnimFrames > 0f ? (int)(timeSinceLastFrame / timeBetweenAnimFrames) : 0;
        if (framesToAdvance < 1) return true;
        var uv = m_lowerLeftUV;
        while (framesToAdvance > 0)
        {
            if (!curAnim.GetNextFrame(ref uv))
            {
                animCompleteDelegate?.Invoke();
                lowerLeftUV = uv;
                return false;
            }
            framesToAdvance--;
        }
        lowerLeftUV = uv;
        timeSinceLastFrame = 0f;
        return true;
    }
}
