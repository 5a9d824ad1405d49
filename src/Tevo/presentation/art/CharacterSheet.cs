using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Layout of a character's colour and glow sheets (both the same). UD is 1024 pixels square, HD 512.
/// Top three quarters: the body grid, 4 x 3 cells, frames in the order of the body states (frame 0 top left,
/// along rows) and frame 11 the board alone. Bottom quarter, left half: the head grid, 4 x 2 cells, faces in the
/// order of the head states, then the helmet (drawn to sit on the head cell), the pickaxe and one free cell.
/// Bottom quarter, third eighth: a portrait for the interface. UVs count v up from the bottom edge.</summary>
public static class CharacterSheet
{
    public const int Size = 1024;
    public const int BodyCell = 256;
    public const int HeadCell = 128;

    /// <summary>Body sprite size in world units with body scale (1, 1) and sprite scale 1: the body cell spans it.</summary>
    public const float BodySpriteSize = 2f;
    /// <summary>Head sprite size in world units at sprite scale 1 (the head cell spans it).</summary>
    public const float HeadSpriteSize = 0.6666f;

    public static readonly string[] BodyFrames =
    {
        "Boarding", "Crouch1", "Crouch2", "Crouch3", "Crouch4", "Jumping", "Flipping", "Grinding", "Falling", "Sitting", "Wingsuit", "Board",
    };

    public static readonly string[] HeadFrames = { "Normal", "Blink", "Happy", "Scared", "Wingsuit", "Helmet", "Pickaxe", "Free" };

    public static readonly Vector2 BodyFrameGrid = new(4, 3);
    public static readonly Vector2 BodyLowerLeftUV = new(0f, 0.25f);
    public static readonly Vector2 BodyUvDimensions = new(0.25f, 0.25f);

    public static readonly Vector2 HeadFrameGrid = new(4, 2);
    public static readonly Vector2 HeadLowerLeftUV = new(0f, 0f);
    public static readonly Vector2 HeadUvDimensions = new(0.125f, 0.125f);

    public static readonly Rectangle PortraitPixels = new(512, 768, 256, 256);

    /// <summary>Pixel rectangle (UD) of a body frame.</summary>
    public static Rectangle BodyCellPixels(int frame) => new((frame % 4) * BodyCell, (frame / 4) * BodyCell, BodyCell, BodyCell);

    /// <summary>Pixel rectangle (UD) of a head frame.</summary>
    public static Rectangle HeadCellPixels(int frame) => new((frame % 4) * HeadCell, 768 + (frame / 4) * HeadCell, HeadCell, HeadCell);

    /// <summary>Named regions of the sheet: "Body/Boarding" ... "Body/Board", "Head/Normal" ... "Head/Free", "Portrait".</summary>
    public static List<AtlasRegion> Regions()
    {
        var list = new List<AtlasRegion>();
        for (int i = 0; i < BodyFrames.Length; i++) list.Add(AtlasRegion.FromPixels("Body/" + BodyFrames[i], BodyCellPixels(i), Size, Size));
        for (int i = 0; i < HeadFrames.Length; i++) list.Add(AtlasRegion.FromPixels("Head/" + HeadFrames[i], HeadCellPixels(i), Size, Size));
        list.Add(AtlasRegion.FromPixels("Portrait", PortraitPixels, Size, Size));
        return list;
    }

    /// <summary>Where the head sprite's centre sits for a body frame, in body-sprite units (-1..1, y up; multiply by
    /// body scale and sprite scale).</summary>
    public static Vector2 HeadPosition(CharacterLook look, int frame) => Skeleton(look, frame).head;

    /// <summary>Where the scarf is tied (the neck) for a body frame, in body-sprite units.</summary>
    public static Vector2 ScarfPosition(CharacterLook look, int frame) => Skeleton(look, frame).neck;

    /// <summary>The back hand (where a carried pickaxe is held) for a body frame, in body-sprite units.</summary>
    public static Vector2 PickaxePosition(CharacterLook look, int frame) => Skeleton(look, frame).backHand;

    /// <summary>The body lean of a frame in degrees (positive: forward), for turning the head with the body.</summary>
    public static float HeadAngle(int frame) => -RiderPose.Frames[frame].lean * 0.5f;

    internal static RiderSkeleton Skeleton(CharacterLook look, int frame) => new(RiderPose.Frames[frame], look.stature);
}
