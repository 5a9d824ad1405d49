using Tevo.Engine.Drawing;
using Tevo.World;

namespace Tevo.Presentation;

/// <summary>Gives its object one quad on a sprite sheet: picks a cell of a frame grid, mirrors it on request, tints it,
/// follows the object's position and scale, and hides, shows and frees the quad with the object. A still sprite
/// writes nothing, so it costs no upload.</summary>
public sealed class SpriteInstance : Component
{
    /// <summary>The plane of the quad.</summary>
    public enum Plane
    {
        xy = 0,
        xz = 1,
        yz = 2,
    }

    public int sheetNumber;
    public Vector2 planeSize = Vector2.One;
    public Vector3 offset;
    public Plane planeOrientation = Plane.xy;
    public bool reverseSprite;
    public bool sendToFront, sendToBack;
    /// <summary>Columns and rows of the frame grid.</summary>
    public Vector2 frameGrid = Vector2.One;
    /// <summary>UV size of one cell.</summary>
    public Vector2 UvDimensions = Vector2.One;
    /// <summary>UV of the lower-left corner of the grid's bottom-left cell.</summary>
    public Vector2 lowerLeftUV;
    public float bleedCrop;
    public int currentFrame;
    public Color colorTint = Color.White;
    public bool autoTransformUpdate;
    public bool autoInit;
    public bool autoFrame;
    public bool alwaysFaceCamera;
    public SpriteController? spriteManager;
    public GameObject? thisObj;
    public Sprite? thisSprite;
    /// <summary>Ground under the sprite, written by its owner every step; read by a flat shadow.</summary>
    public TerrainInfo terrainBelow;
    public bool init;
    public Transform? thisTrans;
    public Vector3 thisScale, previousScale;
    public Vector3 thisPos, previousPos;
    public Vector2 _UvDimensions, _lowerLeftUV;
    public int previousFrame = -1;
    public bool previousReverse;
    public Color previousColor;

    public override void Awake()
    {
        if (autoInit && !init) Init();
    }

    /// <summary>Binds the sheet and creates the quad.</summary>
    public void Init()
    {
        thisObj = gameObject;
        thisTrans = transform;
        var sheets = SpriteManager.Instance;
        spriteManager = sheets.Alive() ? sheets.Sheet(sheetNumber) : null;
        if (!spriteManager.Alive())
        {
            Log.Error($"Sprite '{name}': there is no sprite sheet {sheetNumber}", this);
            return;
        }
        _UvDimensions = UvDimensions;
        _lowerLeftUV = lowerLeftUV;
        if (reverseSprite)
        {
            _UvDimensions.X = -UvDimensions.X;
            _lowerLeftUV.X = lowerLeftUV.X + UvDimensions.X;
        }
        previousReverse = reverseSprite;
        CreateSprite();
    }

    public void CreateSprite()
    {
        if (!spriteManager.Alive() || thisObj == null) return;
        if (thisSprite != null) spriteManager.RemoveSprite(thisSprite);
        thisSprite = spriteManager.AddSprite(thisObj, planeSize.X, planeSize.Y, _lowerLeftUV, _UvDimensions, offset, false, bleedCrop);
        if (thisSprite == null) return;
        thisSprite.SetColor(colorTint);
        // The tint just applied is the colour set last: a later SetColor to another colour must not be skipped.
        previousColor = colorTint;
        switch (planeOrientation)
        {
            case Plane.xy: SetSize(planeSize, "xy"); break;
            case Plane.xz: SetSize(planeSize, "xz"); break;
            case Plane.yz: SetSize(planeSize, "yz"); break;
        }
        if (sendToFront) spriteManager.MoveToFront(thisSprite);
        if (sendToBack) spriteManager.MoveToBack(thisSprite);
        if (!thisObj.activeInHierarchy) HideSprite();
        var meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null) meshRenderer.enabled = false;
        thisPos = previousPos = thisTrans!.position;
        thisScale = previousScale = thisTrans.localScale;
        previousFrame = -1;
        SetFrame(currentFrame);
        init = true;
    }

    public void SetFrame(int frame) => SetFrame(frame, Vector2.Zero);

    /// <summary>Selects a cell: frame 0 is the top-left cell and frames run along rows. A negative frame wraps to the
    /// last cell and one past the end to the first; the bounds always come from <see cref="frameGrid"/>.</summary>
    public void SetFrame(int frame, Vector2 grid)
    {
        int n = (int)frameGrid.X * (int)frameGrid.Y;
        if (frame < 0) frame = n - 1;
        if (frame >= n) frame = 0;
        if (frame == previousFrame) return;
        currentFrame = frame;
        previousFrame = frame;
        if (grid.LengthSquared() < 1e-10f) grid = frameGrid;
        int columns = Math.Max(1, (int)grid.X);
        int c = frame % columns, r = frame / columns;
        var uv = new Vector2(lowerLeftUV.X + c * UvDimensions.X, lowerLeftUV.Y + ((int)grid.Y - 1 - r) * UvDimensions.Y);
        if (reverseSprite) uv.X += UvDimensions.X;
        if (thisSprite != null && spriteManager.Alive()) thisSprite.lowerLeftUV = uv;
    }

    /// <summary>Mirrors the cell horizontally (a negative UV width from the cell's right edge), or undoes it.</summary>
    public void SetDirection(bool reverse)
    {
        if (reverse == previousReverse) return;
        reverseSprite = reverse;
        previousReverse = reverse;
        _UvDimensions = UvDimensions;
        _lowerLeftUV = lowerLeftUV;
        if (reverse)
        {
            _UvDimensions.X = -UvDimensions.X;
            _lowerLeftUV.X = lowerLeftUV.X + UvDimensions.X;
        }
        if (thisSprite != null && spriteManager.Alive())
        {
            thisSprite.uvDimensions = _UvDimensions;
            thisSprite.lowerLeftUV = _lowerLeftUV;
        }
        previousFrame = -1;
        SetFrame(currentFrame);
    }

    public void SetSize(Vector2 newSize, string plane)
    {
        planeSize = newSize;
        if (thisSprite == null || !spriteManager.Alive()) return;
        switch (plane)
        {
            case "xy": thisSprite.SetSizeXY(newSize.X, newSize.Y); break;
            case "xz": thisSprite.SetSizeXZ(newSize.X, newSize.Y); break;
            case "yz": thisSprite.SetSizeYZ(newSize.X, newSize.Y); break;
        }
    }

    public void SetColor(Color newColor)
    {
        var d = newColor.ToVector4() - previousColor.ToVector4();
        if (d.LengthSquared() < 1e-10f) return;
        colorTint = newColor;
        previousColor = newColor;
        if (thisSprite != null && spriteManager.Alive()) thisSprite.SetColor(newColor);
    }

    /// <summary>Changes only the alpha; the colour last given to <see cref="SetColor"/> is kept as it was.</summary>
    public void SetAlpha(float alpha)
    {
        if (thisSprite == null || !spriteManager.Alive()) return;
        var a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        if (a == colorTint.A) return;
        colorTint.A = a;
        thisSprite.SetColor(colorTint);
    }

    /// <summary>Re-projects the quad when the object moved or was scaled; a turn alone leaves it.</summary>
    public void UpdateTransform()
    {
        SetDirection(reverseSprite);
        if (thisTrans == null) return;
        thisPos = thisTrans.position;
        thisScale = thisTrans.localScale;
        if ((thisPos - previousPos).LengthSquared() < 1e-10f && (thisScale - previousScale).LengthSquared() < 1e-10f) return;
        if (spriteManager.Alive())
        {
            if (alwaysFaceCamera) spriteManager.TransformBillboarded(thisSprite);
            else
            {
                var m = thisTrans.localToWorldMatrix;
                spriteManager.Transform(thisSprite, in m);
            }
        }
        previousPos = thisPos;
        previousScale = thisScale;
    }

    public void HideSprite()
    {
        if (spriteManager.Alive()) spriteManager.HideSprite(thisSprite);
    }

    public void MoveToFront()
    {
        if (spriteManager.Alive() && thisSprite != null) spriteManager.MoveToFront(thisSprite);
    }

    public void MoveInFrontOf(SpriteInstance? behindSprite)
    {
        if (spriteManager.Alive() && thisSprite != null && behindSprite != null) spriteManager.MoveInfrontOf(thisSprite, behindSprite.thisSprite);
    }

    public override void OnEnable()
    {
        if (spriteManager.Alive() && thisSprite != null) spriteManager.ShowSprite(thisSprite);
    }

    public override void OnDisable() => HideSprite();

    public override void LateUpdate()
    {
        if (!init) return;
        if (autoTransformUpdate) UpdateTransform();
        if (autoFrame) SetFrame(currentFrame);
    }

    public override void OnDestroy()
    {
        if (spriteManager.Alive() && thisSprite != null) spriteManager.RemoveSprite(thisSprite);
        thisSprite = null;
    }
}
