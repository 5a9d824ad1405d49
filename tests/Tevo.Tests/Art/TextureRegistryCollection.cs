namespace Tevo.Tests.Art;

/// <summary>The texture registry is process-wide: its tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class TextureRegistryCollection
{
    public const string Name = "Texture registry";
}
