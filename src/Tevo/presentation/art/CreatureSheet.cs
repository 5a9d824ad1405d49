using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Layout of the creature sheet "Creatures" (UD 1024 x 512, HD 512 x 256), UVs with v up from the bottom.
/// Llamas: an 8 x 2 grid of 128-pixel cells at the top (frames 0-7 the run cycle, 7 also the slide; 8 standing with
/// the head up; 9 looking back over the shoulder; 10 grazing; 11 half sitting; 12 sitting; 13-15 free). Birds: a
/// 6 x 1 grid of 64-pixel cells below it (frame 0 at rest, 1-5 the wing beat). The Elder's parts fill the rest.
/// Llamas and the Elder are drawn in light greys for tinting; birds are dark.</summary>
public static class CreatureSheet
{
    public const string TextureName = "Creatures";
    public const int Width = 1024;
    public const int Height = 512;
    public const int LlamaCell = 128;
    public const int BirdCell = 64;

    public static readonly Vector2 LlamaFrameGrid = new(8, 2);
    public static readonly Vector2 LlamaLowerLeftUV = new(0f, 0.5f);
    public static readonly Vector2 LlamaUvDimensions = new(0.125f, 0.25f);

    public static readonly Vector2 BirdFrameGrid = new(6, 1);
    public static readonly Vector2 BirdLowerLeftUV = new(0f, 0.375f);
    public static readonly Vector2 BirdUvDimensions = new(0.0625f, 0.125f);

    public static readonly string[] LlamaFrames =
    {
        "Run0", "Run1", "Run2", "Run3", "Run4", "Run5", "Run6", "Run7", "Stand", "LookBack", "Graze", "HalfSit", "Sit", "Free13", "Free14", "Free15",
    };

    public static readonly string[] BirdFrames = { "Rest", "Beat1", "Beat2", "Beat3", "Beat4", "Beat5" };

    /// <summary>The Elder's sprites: the hunched body that sits on a llama, its hooded head, the swinging arm (shoulder
    /// at the top centre), the stick (held at the top), the sleeping figure and its flag.</summary>
    public static readonly (string name, Rectangle pixels)[] ElderParts =
    {
        ("Elder/Body", new Rectangle(384, 256, 256, 256)),
        ("Elder/Arm", new Rectangle(640, 256, 128, 256)),
        ("Elder/Stick", new Rectangle(768, 256, 128, 256)),
        ("Elder/Head", new Rectangle(896, 256, 128, 128)),
        ("Elder/Flag", new Rectangle(896, 384, 128, 128)),
        ("Elder/Sleeping", new Rectangle(0, 320, 384, 192)),
    };

    public static Rectangle LlamaCellPixels(int frame) => new((frame % 8) * LlamaCell, (frame / 8) * LlamaCell, LlamaCell, LlamaCell);
    public static Rectangle BirdCellPixels(int frame) => new(frame * BirdCell, 256, BirdCell, BirdCell);

    /// <summary>Named regions: "Llama/Run0" ... "Llama/Free15", "Bird/Rest" ... "Bird/Beat5" and the Elder parts.</summary>
    public static List<AtlasRegion> Regions()
    {
        var list = new List<AtlasRegion>();
        for (int i = 0; i < LlamaFrames.Length; i++) list.Add(AtlasRegion.FromPixels("Llama/" + LlamaFrames[i], LlamaCellPixels(i), Width, Height));
        for (int i = 0; i < BirdFrames.Length; i++) list.Add(AtlasRegion.FromPixels("Bird/" + BirdFrames[i], BirdCellPixels(i), Width, Height));
        foreach (var (name, pixels) in ElderParts) list.Add(AtlasRegion.FromPixels(name, pixels, Width, Height));
        return list;
    }
}
