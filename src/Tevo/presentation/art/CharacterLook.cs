using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>What sets one rider apart: cloth and board colours, build, and the detail of silhouette
/// (<see cref="detail"/>: hat, hair, gear).</summary>
public sealed record CharacterLook(
    string name,
    Color coat,
    Color trousers,
    Color accent,
    Color board,
    Color boardStripe,
    Color hair,
    Color headwear,
    float build,
    float stature,
    CharacterDetail detail)
{
    /// <summary>The six riders, in the order of the character type.</summary>
    public static readonly CharacterLook[] All =
    {
        new("Tevo", new Color(36, 44, 70), new Color(52, 58, 78), new Color(226, 84, 70), new Color(240, 128, 60), new Color(255, 214, 150),
            new Color(110, 72, 52), new Color(212, 70, 62), 1.0f, 1.0f, CharacterDetail.Beanie),
        new("Selka", new Color(60, 38, 66), new Color(46, 42, 60), new Color(70, 190, 178), new Color(62, 182, 170), new Color(210, 250, 240),
            new Color(214, 110, 52), new Color(70, 190, 178), 0.92f, 0.98f, CharacterDetail.Ponytail),
        new("Oskel", new Color(48, 58, 44), new Color(58, 54, 48), new Color(232, 170, 70), new Color(204, 64, 62), new Color(250, 200, 170),
            new Color(128, 96, 74), new Color(118, 84, 60), 1.22f, 1.04f, CharacterDetail.TrapperHat),
        new("Wenna", new Color(30, 58, 68), new Color(40, 46, 58), new Color(246, 204, 70), new Color(244, 202, 64), new Color(255, 246, 200),
            new Color(34, 30, 40), new Color(120, 204, 232), 0.96f, 0.97f, CharacterDetail.Goggles),
        new("Quenby", new Color(74, 32, 44), new Color(44, 40, 56), new Color(120, 176, 236), new Color(92, 160, 232), new Color(220, 236, 255),
            new Color(236, 206, 120), new Color(232, 186, 84), 0.88f, 1.08f, CharacterDetail.StockingCap),
        new("Brisco", new Color(62, 44, 34), new Color(56, 50, 46), new Color(236, 128, 48), new Color(84, 164, 96), new Color(220, 250, 210),
            new Color(214, 214, 220), new Color(236, 132, 44), 1.1f, 0.94f, CharacterDetail.HardHat),
    };

    public Color coatLight => ArtPalette.Mix(coat, Color.White, 0.22f);
    public Color coatDark => ArtPalette.Shade(coat, 0.72f);
}

public enum CharacterDetail
{
    /// <summary>A knitted hat with a bobble.</summary>
    Beanie,
    /// <summary>Long hair tied back, streaming behind.</summary>
    Ponytail,
    /// <summary>A fur hat with ear flaps, and a full beard.</summary>
    TrapperHat,
    /// <summary>Short hair with goggles on the forehead, and a small rocket pack.</summary>
    Goggles,
    /// <summary>A long floppy cap with a tassel, and round glasses.</summary>
    StockingCap,
    /// <summary>A climbing helmet with a lamp, a big moustache, and a rope coil.</summary>
    HardHat,
}
