namespace Tevo.Engine.Drawing.Art;

/// <summary>A texture with named regions.</summary>
public sealed class Atlas
{
    readonly Dictionary<string, AtlasRegion> byName;

    public Texture texture { get; }

    /// <summary>The picture before conversion, kept while building so a smaller copy can be derived from it.</summary>
    public Canvas? canvas { get; internal set; }

    public Atlas(Texture texture, IEnumerable<AtlasRegion> regions)
    {
        this.texture = texture;
        byName = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var r in regions) byName[r.Name] = r;
    }

    public IReadOnlyDictionary<string, AtlasRegion> regions => byName;

    public bool TryGetRegion(string name, out AtlasRegion region) => byName.TryGetValue(name, out region);

    public AtlasRegion this[string name] => byName[name];
}
