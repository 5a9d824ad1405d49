using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.World;

namespace Tevo.Presentation;

/// <summary>A world item's flat shadow: a copy of its mesh, every vertex skewed onto the slope under the item, pushed
/// into depth by its height and bent down in front of the slope. All its UVs point at one dark cell of the shadow
/// texture. It is skewed again when the item moves (unless told to skew once) or, outside play, when the light changes.</summary>
public sealed class ItemShadowFlat : Component
{
    public bool useMeshInstance;
    public Mesh? shadowMesh;
    public bool dontUpdateOnMove;
    public bool fixRotation;
    /// <summary>Degrees about x, y and z added to a fixed shadow's rotation.</summary>
    public Vector3 rotationOffset;
    public bool lerpNormal;
    public float lerpSpeed = 1f;
    public float lengthModifier = 1f;
    /// <summary>Depth pulled back per unit of the shadow's own world depth.</summary>
    public float depthModifier;
    public float curveModifier = 1f;
    public float slopeModifier = 1f;
    /// <summary>Lowers the shadow.</summary>
    public float heightOffset;
    public bool init, meshSkewed, hasChanged;
    public Quaternion startRotation = Quaternion.Identity;
    public TerrainInfo terrainBelow;
    public Vector3 currentPosition, previousPosition;
    public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    public float curveDepth, slopeAdjust;
    public float skewY;
    public GameObject? thisObj;
    public Transform? thisTrans;
    public GameObject? shadowObj;
    public Transform? shadowTrans;
    public MeshRenderer? shadowMeshRenderer;
    public MeshRenderer? parentMeshRenderer;
    public MeshFilter? shadowMeshFilter;
    public Vector3[] referenceVerts = [];
    public Vector3[] skewedVerts = [];
    Vector2[] uvScratch = [];
    bool hasPositionSample;
    bool started;

    public override void Awake()
    {
        if (enabled && GraphicsManager.HasInstance) GraphicsManager.RegisterShadow(this);
        if (!GraphicsManager.ShadowsEnabled()) enabled = false;
    }

    public void Init()
    {
        thisObj = gameObject;
        thisTrans = transform;
        shadowObj = new GameObject(name + "_Shadow");
        shadowTrans = shadowObj.transform;
        shadowTrans.SetParent(thisTrans, false);
        shadowTrans.localPosition = Vector3.Zero;
        shadowTrans.localRotation = Quaternion.Identity;
        if (fixRotation && thisTrans.parent != null)
        {
            shadowTrans.SetParent(thisTrans.parent, true);
            var r = shadowTrans.rotation
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathHelper.ToRadians(rotationOffset.X))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathHelper.ToRadians(rotationOffset.Y))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(rotationOffset.Z));
            shadowTrans.rotation = r;
        }
        shadowObj.layer = ShadowManager.ShadowLayer;
        shadowMeshFilter = shadowObj.AddComponent<MeshFilter>();
        parentMeshRenderer = GetComponent<MeshRenderer>();
        if (useMeshInstance) shadowMesh = GetComponent<MeshFilter>()?.sharedMesh;
        // The shadow rewrites its vertices and UVs, so it works on its own copy and never on the item's mesh.
        Mesh own;
        if (shadowMesh != null) own = shadowMesh.Copy();
        else
        {
            Log.Warning("No shadow mesh found!", this);
            own = new Mesh(name + "_Shadow");
        }
        own.MarkDynamic();
        shadowMeshFilter.sharedMesh = own;
        skewedVerts = own.vertices;
        referenceVerts = (Vector3[])skewedVerts.Clone();
        var sm = ShadowManager.Instance;
        var uvPosition = sm.Alive() ? sm.UvPosition : new Vector2(0.375f, 0.01f);
        uvScratch = new Vector2[skewedVerts.Length];
        Array.Fill(uvScratch, uvPosition);
        own.SetUVs(0, uvScratch);
        shadowMeshRenderer = shadowObj.AddComponent<MeshRenderer>();
        shadowMeshRenderer.sharedMaterial = sm.Alive() ? sm.shadowMaterial : null;
        curveDepth = ShadowBend.CurveDepth() * curveModifier;
        slopeAdjust = ShadowBend.SlopeAdjust() * slopeModifier;
        init = true;
    }

    bool TakeLight()
    {
        var sm = ShadowManager.Instance;
        if (!sm.Alive()) return false;
        shadowLength = sm.shadowLength * lengthModifier;
        shadowDirection = sm.shadowDirection;
        if (shadowLength == shadowLengthPrev && shadowDirection == shadowDirectionPrev) return false;
        shadowLengthPrev = shadowLength;
        shadowDirectionPrev = shadowDirection;
        return true;
    }

    /// <summary>Finds the ground under the item; without ground the shadow hides until the item moves over some.</summary>
    public void GetTerrainBelow()
    {
        terrainBelow = TerrainManager.GetTerrainBelow(thisTrans!.position);
        if (!terrainBelow.found)
        {
            shadowObj!.SetActive(false);
            return;
        }
        shadowObj!.SetActive(true);
        skewY = MathF.Abs(terrainBelow.dx) > 1e-6f ? terrainBelow.dy / terrainBelow.dx : 0f;
    }

    /// <summary>Skews every vertex of the copy onto the ground line. A vertex deeper than the bend is held at its foot.</summary>
    public void UpdateShadowMesh()
    {
        hasChanged = false;
        if (shadowTrans == null || shadowMeshFilter?.sharedMesh is not { } mesh) return;
        var toWorld = shadowTrans.localToWorldMatrix;
        var toLocal = shadowTrans.worldToLocalMatrix;
        float zc = shadowTrans.position.Z;
        currentPosition.Z = zc;
        float tx = terrainBelow.x, ty = terrainBelow.y, L = shadowLength, D = shadowDirection, c = MathF.Abs(curveDepth), s = slopeAdjust, m = curveModifier;
        float dirX = terrainBelow.dx, dirY = terrainBelow.dy;
        for (int i = 0; i < referenceVerts.Length; i++)
        {
            var p = Vector3.Transform(referenceVerts[i], toWorld);
            float g = ty - (tx - p.X) * skewY;
            float a = g - p.Y;
            float b = p.Z + L * a - zc * depthModifier;
            float z, d;
            if (b < -c) { z = -c; d = -c; }
            else if (b < 0f) { z = b; d = c * (MathF.Sqrt(MathF.Max(0f, 1f - b / c * (b / c))) - 1f) + b * s; }
            else { z = b; d = b * s; }
            float e = D * L * (a - zc * depthModifier);
            var world = new Vector3(p.X + dirX * e, g - heightOffset + d * m + dirY * e, z);
            skewedVerts[i] = Vector3.Transform(world, toLocal);
        }
        mesh.SetVertices(skewedVerts);
        mesh.RecalculateBounds();
        meshSkewed = true;
    }

    public override void OnEnable()
    {
        // Added in code, the owner sets the fields after adding: the set-up waits for the start step.
        if (!init && !started) return;
        ApplyEnable();
    }

    public override void Start()
    {
        started = true;
        if (isActiveAndEnabled) ApplyEnable();
    }

    void ApplyEnable()
    {
        if (!init) Init();
        TakeLight();
        hasChanged = true;
    }

    public override void OnDisable()
    {
        meshSkewed = false;
        if (shadowObj.Alive()) shadowObj!.SetActive(false);
    }

    public override void OnDestroy() => GraphicsManager.UnregisterShadow(this);

    public override void FixedUpdate()
    {
        if (!init || !shadowObj.Alive()) return;
        bool rendererOn = parentMeshRenderer.Alive() && parentMeshRenderer!.isActiveAndEnabled;
        if (!rendererOn && shadowObj!.activeSelf)
        {
            shadowObj.SetActive(false);
            return;
        }
        if (rendererOn && !shadowObj!.activeSelf) shadowObj.SetActive(true);
        if (GameStateManager.currentGameState != GameState.Gameplay && TakeLight()) hasChanged = true;
    }

    public override void LateUpdate()
    {
        if (!init || !shadowObj.Alive() || thisTrans == null) return;
        var pos = thisTrans.position;
        if (pos.Z < -0.5f)
        {
            shadowObj!.SetActive(false);
            previousPosition = pos;
            hasPositionSample = true;
            return;
        }
        if (!hasPositionSample || (pos - previousPosition).LengthSquared() >= 1e-10f)
        {
            hasChanged = !(dontUpdateOnMove && meshSkewed);
            previousPosition = pos;
            hasPositionSample = true;
            GetTerrainBelow();
        }
        if (hasChanged && shadowObj!.activeSelf) UpdateShadowMesh();
    }
}
