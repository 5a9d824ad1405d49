using Tevo.Core;
using Tevo.World;

namespace Tevo.Presentation;

/// <summary>A sprite's flat shadow: a copy of its quad on a shadow sheet, laid on the slope under it, pushed into
/// depth by its height, shifted along the slope by the light and bent down in front of the slope as the terrain is.
/// It is projected again only when the caster moves, turns, changes frame or mirroring, or the light changes.</summary>
public sealed class SpriteShadowFlat : Component
{
    public enum HeightMode
    {
        /// <summary>The caster's ground record, written by its owner.</summary>
        UseTerrainInfo = 0,
        /// <summary>The bottom centre of the caster's quad.</summary>
        FollowSprite = 1,
        /// <summary>The caster's bottom at the height where it was set up.</summary>
        Static = 2,
        /// <summary>A terrain query under the caster.</summary>
        GetOwnTerrainInfo = 3,
    }

    public int spriteSheetNumber = 2;
    public HeightMode heightMode = HeightMode.UseTerrainInfo;
    public float lengthModifier = 1f;
    public float curveModifier = 1f;
    public float slopeModifier = 1f;
    public bool lerpNormal;
    public float lerpSpeed = 20f;
    public bool dontUpdateWhenHidden = true;
    public bool init;
    public float startHeight;
    public Vector3 currentPosition;
    public Quaternion currentRotation = Quaternion.Identity;
    public bool previousReverse;
    public Vector3 previousPosition;
    public Quaternion previousRotation = Quaternion.Identity;
    public int previousFrame;
    public TerrainInfo terrainBelow;
    public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    public float curveDepth, slopeAdjust;
    public GameObject? thisObj;
    public Transform? thisTrans;
    public SpriteInstance? sprite;
    public GameObject? shadowObj;
    public Transform? shadowTrans;
    public SpriteInstance? shadowSprite;
    public bool hasChanged;
    bool started;
    ShadowManager? light;

    public override void Awake()
    {
        GraphicsManager.RegisterShadow(this);
        if (!GraphicsManager.ShadowsEnabled()) enabled = false;
    }

    public void Init()
    {
        thisObj = gameObject;
        thisTrans = transform;
        sprite = GetComponent<SpriteInstance>();
        if (!sprite.Alive())
        {
            Log.Error($"Shadow of '{name}': the object has no sprite", this);
            return;
        }
        shadowObj = new GameObject(name + "_Shadow") { layer = ShadowManager.ShadowLayer };
        shadowTrans = shadowObj.transform;
        shadowTrans.SetParent(thisTrans, false);
        shadowTrans.localPosition = Vector3.Zero;
        shadowTrans.localRotation = Quaternion.Identity;
        shadowTrans.localScale = Vector3.One;
        shadowSprite = shadowObj.AddComponent<SpriteInstance>();
        shadowSprite.reverseSprite = sprite.reverseSprite;
        previousReverse = sprite.reverseSprite;
        shadowSprite.planeSize = sprite.planeSize;
        shadowSprite.planeOrientation = sprite.planeOrientation;
        shadowSprite.frameGrid = sprite.frameGrid;
        shadowSprite.UvDimensions = sprite.UvDimensions;
        shadowSprite.lowerLeftUV = sprite.lowerLeftUV;
        shadowSprite.currentFrame = sprite.currentFrame;
        shadowSprite.sheetNumber = spriteSheetNumber;
        shadowSprite.Init();
        shadowSprite.SetFrame(sprite.currentFrame);
        previousFrame = sprite.currentFrame;
        startHeight = thisTrans.position.Y;
        curveDepth = ShadowBend.CurveDepth() * curveModifier;
        slopeAdjust = ShadowBend.SlopeAdjust() * slopeModifier;
        TakeLight();
        previousPosition = thisTrans.position;
        previousRotation = thisTrans.rotation;
        hasChanged = true;
        init = true;
    }

    bool TakeLight()
    {
        if (!light.Alive()) light = ShadowManager.Instance;
        var sm = light;
        if (!sm.Alive()) return false;
        shadowLength = sm.shadowLength * lengthModifier;
        shadowDirection = sm.shadowDirection;
        if (shadowLength == shadowLengthPrev && shadowDirection == shadowDirectionPrev) return false;
        shadowLengthPrev = shadowLength;
        shadowDirectionPrev = shadowDirection;
        return true;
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
        if (!init || thisTrans == null) return;
        startHeight = thisTrans.position.Y;
        float z = thisTrans.position.Z;
        shadowObj!.SetActive(z >= -2f && z <= 2f);
    }

    public override void OnDisable()
    {
        if (shadowObj.Alive()) shadowObj!.SetActive(false);
    }

    public override void OnDestroy() => GraphicsManager.UnregisterShadow(this);

    public override void FixedUpdate()
    {
        if (!init || !shadowObj.Alive() || !shadowObj!.activeSelf) return;
        if (TakeLight()) hasChanged = true;
    }

    public override void LateUpdate()
    {
        if (!init || !shadowObj.Alive() || !shadowObj!.activeInHierarchy || !sprite.Alive() || !shadowSprite.Alive()) return;
        if (sprite.reverseSprite != previousReverse)
        {
            previousReverse = sprite.reverseSprite;
            shadowSprite.SetDirection(previousReverse);
            hasChanged = true;
        }
        if (sprite.currentFrame != previousFrame)
        {
            previousFrame = sprite.currentFrame;
            shadowSprite.SetFrame(previousFrame);
            hasChanged = true;
        }
        currentPosition = thisTrans!.position;
        currentRotation = thisTrans.rotation;
        if ((currentPosition - previousPosition).LengthSquared() >= 1e-10f || Quaternion.Dot(currentRotation, previousRotation) <= 0.999999f)
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
            hasChanged = true;
        }
        if (hasChanged) Project(in currentPosition);
    }

    /// <summary>Lays the copy on the ground found by the height mode.</summary>
    public void UpdateShadowSprite()
    {
        if (!thisTrans.Alive()) return;
        var pos = thisTrans.position;
        Project(in pos);
    }

    void Project(in Vector3 pos)
    {
        if (!sprite.Alive() || !shadowSprite.Alive() || !thisTrans.Alive()) return;
        // The caster's record is read in place; only the own-query mode needs a record of its own.
        if (heightMode == HeightMode.GetOwnTerrainInfo)
        {
            var own = TerrainManager.GetTerrainBelow(pos);
            terrainBelow.x = own.x;
            terrainBelow.y = own.y;
            Lay(in own);
        }
        else Lay(in sprite.terrainBelow, in pos);
    }

    void Lay(in TerrainInfo info, in Vector3 pos)
    {
        switch (heightMode)
        {
            case HeightMode.UseTerrainInfo:
                terrainBelow.x = info.x;
                terrainBelow.y = info.y;
                break;
            case HeightMode.FollowSprite:
            {
                var p = pos - thisTrans!.up * (sprite!.planeSize.Y * 0.5f);
                terrainBelow.x = p.X;
                terrainBelow.y = p.Y;
                break;
            }
            case HeightMode.Static:
            {
                var p = pos - thisTrans!.up * (sprite!.planeSize.Y * 0.5f + (pos.Y - startHeight));
                terrainBelow.x = p.X;
                terrainBelow.y = p.Y;
                break;
            }
        }
        Lay(in info);
    }

    void Lay(in TerrainInfo info)
    {
        if (lerpNormal)
        {
            float t = Math.Clamp(Time.deltaTime * lerpSpeed, 0f, 1f);
            terrainBelow.normal = Vector2.Lerp(terrainBelow.normal, info.normal, t);
            terrainBelow.direction = Vector2.Lerp(terrainBelow.direction, info.direction, t);
        }
        else
        {
            terrainBelow.normal = info.normal;
            terrainBelow.direction = info.direction;
        }
        var sheet = shadowSprite!.spriteManager;
        if (!sheet.Alive()) return;
        // The copy hangs from the caster with no offset, turn or scale of its own, so the caster's matrix places it.
        var world = thisTrans!.localToWorldMatrix;
        sheet.Transform(shadowSprite.thisSprite, in world, ref terrainBelow, ref shadowLength, ref shadowDirection, ref curveDepth, ref slopeAdjust);
        hasChanged = false;
    }
}
