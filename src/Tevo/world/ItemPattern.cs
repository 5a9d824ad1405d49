namespace Tevo.World;

/// <summary>One placement pattern of one kind: a single copy, an eased chain or a grid.</summary>
public sealed class ItemPattern
{
    public enum Type
    {
        Single = 0,
        Chain = 1,
        Grid = 2,
    }

    /// <summary>A named set of patterns that embeds pick by index or by category.</summary>
    public sealed class Preset
    {
        public enum Category
        {
            Tiny = 2,
            Small = 4,
            Wide = 8,
            Medium = 16,
            Large = 32,
        }

        public string presetName = "";
        public Category category = Category.Small;
        public ItemPattern[] patterns = [];
    }

    public Type type = Type.Single;
    public Item.Selector item;
    public int count;
    public Vector3 position;
    public Vector3 distance;
    public bool useItemPositionOffsets = true;
    public Core.HillShape shape = Core.HillShape.SineInOut;
    public bool useLastChainPoint = true;
    public float spacing = 2f;
    public BoolMatrix matrix = new();
}
