using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Registers every generated picture of the game with the texture registry, the largest sheets first so
/// that they start first when everything is built at once.</summary>
public static class ArtLibrary
{
    public static void RegisterAll()
    {
        CharacterArt.Register();
        ItemArt.Register();
        CreatureArt.Register();
        MountainArt.Register();
        SkyArt.Register();
        TerrainArt.Register();
        ParticleArt.Register();
        PosterArt.Register();
        BadgeArt.Register();
        LightingRig.RegisterArt();
    }
}
