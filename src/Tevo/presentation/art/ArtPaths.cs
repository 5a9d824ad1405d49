using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The resource paths the game's pictures answer, with {0} the name and {1} the resolution word
/// (<see cref="TextureRegistry.HD"/> or <see cref="TextureRegistry.UD"/>).</summary>
public static class ArtPaths
{
    /// <summary>Textures swapped between the two resolution sets: {0} texture name, {1} "HD" or "UD".</summary>
    public const string TexturePath = "AssetPackages/{1}/Textures/{0}{1}";
    /// <summary>A character's colour sheet: {0} character name, {1} "HD" or "UD".</summary>
    public const string CharacterColourPath = "AssetPackages/{1}/Player/{0}Colour{1}";
    /// <summary>A character's glow sheet, same layout as the colour sheet.</summary>
    public const string CharacterGlowPath = "AssetPackages/{1}/Player/{0}Glow{1}";
}
