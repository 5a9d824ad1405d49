namespace Tevo.Engine.Drawing.Art.Content;

/// <summary>Registers every generated picture of the game with the texture registry.</summary>
public static class ArtLibrary
{
    public static void RegisterAll()
    {
        TerrainArt.Register();
        SkyArt.Register();
        MountainArt.Register();
        CharacterArt.Register();
        CreatureArt.Register();
        ItemArt.Register();
        ParticleArt.Register();
    }
}
