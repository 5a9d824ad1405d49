namespace Tevo.World;

/// <summary>The item patterns a keypoint carries.</summary>
public sealed class ItemPatternEmbed
{
    public enum Type
    {
        Preset = 0,
        PresetCategory = 1,
        New = 2,
    }

    public Type type = Type.Preset;
    /// <summary>Added to the anchor for presets only.</summary>
    public Vector3 offset;
    /// <summary>Index into the presets; negative for none.</summary>
    public int preset = -2;
    public ItemPattern.Preset.Category category = ItemPattern.Preset.Category.Small;
    public ItemPattern[] patterns = [];
}
