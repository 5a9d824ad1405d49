using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Physics;
using Tevo.Presentation;
using Tevo.Presentation.Art;

namespace Tevo.World;

/// <summary>Builds the Elder's item template from its rig: the Elder with its wake zone, the
/// sleeping figure beside its standing llama, and the running figure (the llama, the hunched body with its head and
/// flag, the arm with the stick, the stick's catch box and its trail) on the creature sheet.</summary>
public static class ElderFigure
{
    /// <summary>The Elder's triggers (wake zone and stick) live on a layer that meets the rider's only, so terrain,
    /// coins and llamas neither wake the Elder nor meet the stick.</summary>
    public const int ElderLayer = 15;
    public const int RiderLayer = 0;
    public const string StickTag = "Elder";
    public const int CreatureSheetNumber = 3, CreatureShadowSheetNumber = 4;

    public static void ApplyLayers() => Physics2D.SetLayerCollisionMask(ElderLayer, 1 << RiderLayer);

    /// <summary>The template. The Elder is its root, so the pooled copy moves with the chase (the pools put a copy
    /// away by where it is) and is the container the Elder switches off once it is done.</summary>
    public static GameObject Build(string name, ElderRig rig, int poolSize)
    {
        ApplyLayers();
        var root = GameObject.CreateTemplate(name);
        root.layer = ElderLayer;
        root.AddComponent<ItemTemplate>().initPoolSize = poolSize;

        var elderObj = root;
        var elder = elderObj.AddComponent<Elder>();
        var wake = elderObj.AddComponent<BoxCollider2D>();
        wake.isTrigger = true;
        wake.size = rig.wakeZoneSize * 2f;
        elderObj.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        var sleeping = Child("Sleeping", elderObj.transform, Vector2.Zero);
        var heap = Part("Sleeping Elder", sleeping.transform, rig.sleepingOffset, rig.sleepingSize, "Elder/Sleeping", true);
        var standing = Llama("Standing Llama", sleeping.transform, new Vector2(rig.sleepingSize.X * 0.5f + rig.llamaSize.X * 0.35f, 0f), rig.llamaSize);
        standing.currentFrame = Elder.StandingFrame;

        var running = Child("Running", elderObj.transform, Vector2.Zero);
        running.SetActive(false);
        var spritesRoot = Child("Sprites", running.transform, Vector2.Zero);
        var llama = Llama("Llama", spritesRoot.transform, Vector2.Zero, rig.llamaSize);
        var body = Child("Body", spritesRoot.transform, rig.bodyOffset);
        var bodySprite = AddSprite(body, "Elder/Body", rig.bodySize, false);
        var head = Child("Head", body.transform, rig.headOffset);
        var headSprite = AddSprite(head, "Elder/Head", rig.headSize, false);
        var flagObj = Child("Flag", body.transform, rig.flagOffset);
        var flagSprite = AddSprite(flagObj, "Elder/Flag", rig.flagSize, false);
        // The arm turns about the shoulder and the stick about the hand. At rest both point up from their pivot, so a
        // positive angle winds the stick back over the Elder's head and a negative one brings it down ahead of it; the
        // pictures are drawn hanging, so they are turned over.
        var arm = Child("Arm", body.transform, rig.armOffset);
        var armSprite = Part("Arm Sprite", arm.transform, new Vector2(0f, rig.armSize.Y * 0.41f), rig.armSize, "Elder/Arm", false);
        armSprite.transform.localRotation = Transform.FromZ(180f);
        var stick = Child("Stick", arm.transform, new Vector2(rig.stickOffset.X, -rig.stickOffset.Y));
        var stickSprite = Part("Stick Sprite", stick.transform, new Vector2(0f, rig.stickSize.Y * 0.46f), rig.stickSize, "Elder/Stick", false);
        stickSprite.transform.localRotation = Transform.FromZ(180f);

        var catchBox = Child("Stick Collider", stick.transform, Vector2.Zero);
        catchBox.tag = StickTag;
        catchBox.layer = ElderLayer;
        var box = catchBox.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = rig.stickColliderSize;
        box.offset = new Vector2(0f, rig.stickColliderSize.Y * 0.5f);
        catchBox.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        catchBox.SetActive(false);

        var trailObj = Child("Stick Trail", stick.transform, new Vector2(0f, rig.stickSize.Y * 0.8f));
        var trail = trailObj.AddComponent<TrailRenderer>();
        trail.time = 0f;
        trail.startWidth = 0.45f;
        trail.endWidth = 0.02f;
        trail.minVertexDistance = 0.1f;
        trail.startColor = new Color(255, 255, 255, 170);
        trail.endColor = new Color(255, 255, 255, 0);
        trail.sharedMaterial = new Material("Elder stick trail") { blendMode = BlendMode.Alpha, fog = true, depthWrite = false, renderQueue = Material.TransparentQueue };
        trailObj.SetActive(false);

        elder.thisSize = rig.llamaSize;
        elder.sleepingObj = sleeping;
        elder.runningObj = running;
        elder.spriteTrans = spritesRoot.transform;
        elder.bodyTrans = body.transform;
        elder.headTrans = head.transform;
        elder.armTrans = arm.transform;
        elder.stickTrans = stick.transform;
        elder.llamaSprite = llama;
        elder.standingLlama = standing;
        elder.flag = flagSprite;
        elder.stickCollider = catchBox;
        elder.stickTrail = trailObj;
        elder.stickTrailScript = trail;
        elder.sprites = [flagSprite, llama, bodySprite, headSprite, stickSprite, armSprite];
        elder.figureSprites = [heap, bodySprite, headSprite, armSprite];
        elder.spritePositions = (Vector2[])rig.spritePositions.Clone();
        elder.spriteRotations = (float[])rig.spriteRotations.Clone();
        return root;
    }

    static GameObject Child(string name, Transform parent, Vector2 offset)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(offset.X, offset.Y, 0f);
        return go;
    }

    static SpriteInstance Part(string name, Transform parent, Vector2 offset, Vector2 size, string region, bool shadow)
    {
        var go = Child(name, parent, offset);
        return AddSprite(go, region, size, shadow);
    }

    static SpriteInstance AddSprite(GameObject go, string region, Vector2 size, bool shadow)
    {
        var s = go.AddComponent<SpriteInstance>();
        s.sheetNumber = CreatureSheetNumber;
        s.planeSize = size;
        foreach (var (partName, pixels) in CreatureSheet.ElderParts)
        {
            if (partName != region) continue;
            var r = AtlasRegion.FromPixels(partName, pixels, CreatureSheet.Width, CreatureSheet.Height);
            s.lowerLeftUV = r.LowerLeftUV;
            s.UvDimensions = r.UVDimensions;
        }
        s.frameGrid = Vector2.One;
        s.autoTransformUpdate = true;
        if (shadow) go.AddComponent<SpriteShadowFlat>().spriteSheetNumber = CreatureShadowSheetNumber;
        return s;
    }

    static SpriteInstance Llama(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var go = Child(name, parent, offset);
        var s = go.AddComponent<SpriteInstance>();
        s.sheetNumber = CreatureSheetNumber;
        s.planeSize = size;
        s.frameGrid = CreatureSheet.LlamaFrameGrid;
        s.lowerLeftUV = CreatureSheet.LlamaLowerLeftUV;
        s.UvDimensions = CreatureSheet.LlamaUvDimensions;
        s.autoTransformUpdate = true;
        go.AddComponent<SpriteShadowFlat>().spriteSheetNumber = CreatureShadowSheetNumber;
        return s;
    }
}
