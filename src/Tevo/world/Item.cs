using Tevo.Core;

namespace Tevo.World;

/// <summary>One item kind of the catalogue: the templates it is built from, where copies may start on the slope,
/// and the counters of its chains. The counters live on the base catalogue's record even when a zone supplies
/// another record for the same index.</summary>
public sealed class Item
{
    public sealed class Template
    {
        /// <summary>Name of the object template (built by the item templates).</summary>
        public string template = "";
        public float probabilityWeight = 1f;
        public bool useOwnPlacement;
        public Placement[] placements = [];
        /// <summary>The built template object, resolved when the pools are made.</summary>
        [NonSerializedData] public GameObject? templateObject;
    }

    public sealed class Placement
    {
        public MinRangeVector3 position;
        public MinRangeVector3 rotation;

        public Placement Copy() => new() { position = position, rotation = rotation };
    }

    public sealed class Exclude
    {
        public int items;
        public int pointsBefore;
        public int pointsAfter;
    }

    public struct Selector
    {
        public int index;
        public int template;

        public Selector(int index, int template = -1)
        {
            this.index = index;
            this.template = template;
        }
    }

    public enum RotateType
    {
        MatchTerrain = 0,
        ControlsOwnRotation = 1,
        Offset = 2,
    }

    public string itemName = "New Item";
    public bool enabled = true;
    public bool autoSpawn;
    public bool dontAutoHide;
    public Template[] templates = [new Template()];
    public bool spawnTemplatesSequentially;
    public bool dontUseSameTemplateTwice;
    public Placement[] placements = [];
    public RotateType rotateType = RotateType.MatchTerrain;
    public float spawnAheadOffset;
    public bool useObstacleSpacing;
    public MinRangeInt spacing;
    public MinRangeInt chainLength;
    public MinRangeInt chainSpacing;
    public bool resetChainIfBroken;
    public bool countersAlwaysActive;
    public bool zonesResetCounters = true;
    public int maxInclineAngle = 40;
    public float chasmClearance = 20f;
    public float startClearance;
    public bool addTutorialToStartClearance;
    public bool useTimeRange;
    public MinMaxFloat timeRange;
    public bool isObstacle;
    public Exclude[] itemsToExclude = [];
    public int chainCounter;
    public int spacingCounter;
    public int chainSpacingCounter;
    public int orphanCounter;
    public ItemPoolManager.ItemPool[] pools = [];
    public int lastUsedTemplateIndex = -1;

    const int MaxRedraws = 100;

    /// <summary>The bit of catalogue index i in an item mask.</summary>
    public static int Bit(int index) => 1 << (index % 32);

    /// <summary>Membership as the masks are tested everywhere: the signed AND must be above 0, so bit 31 never counts.</summary>
    public static bool InMask(int mask, int index) => (mask & Bit(index)) > 0;

    public MinRangeInt useSpacing
    {
        get
        {
            if (!useObstacleSpacing) return spacing;
            var difficulty = DifficultyManager.Instance;
            return difficulty.Alive() ? difficulty.currentObstacleSpacing : spacing;
        }
    }

    /// <summary>A weighted draw of a template, drawn again (up to 100 draws) when it repeats the last one and that is not wanted.</summary>
    public int randomTemplateIndex
    {
        get
        {
            if (templates.Length < 2) return lastUsedTemplateIndex = 0;
            float total = 0f;
            foreach (var t in templates) total += t.probabilityWeight;
            int pick = Math.Max(0, lastUsedTemplateIndex);
            for (int draw = 0; draw < MaxRedraws; draw++)
            {
                float r = GameRandom.Range(0f, total);
                float sum = 0f;
                for (int i = 0; i < templates.Length; i++)
                {
                    sum += templates[i].probabilityWeight;
                    if (r <= sum)
                    {
                        pick = i;
                        break;
                    }
                }
                if (!dontUseSameTemplateTwice || pick != lastUsedTemplateIndex) break;
            }
            return lastUsedTemplateIndex = pick;
        }
    }

    /// <summary>The next template in list order, wrapping.</summary>
    public int sequentialTemplateIndex
    {
        get
        {
            int next = lastUsedTemplateIndex + 1;
            if (next >= templates.Length || next < 0) next = 0;
            return lastUsedTemplateIndex = next;
        }
    }

    /// <summary>A placement drawn from the template's own list or the item's; an empty placement when the list is empty.</summary>
    public Placement GetRandomPlacement(int templateIndex)
    {
        var list = templateIndex >= 0 && templateIndex < templates.Length && templates[templateIndex].useOwnPlacement
            ? templates[templateIndex].placements
            : placements;
        return list.Length == 0 ? Empty : list[GameRandom.Range(0, list.Length)];
    }

    static readonly Placement Empty = new();

    /// <summary>The copy an item zone uses: the placement rules and ranges, the current counters, and as many
    /// exclusion rules with empty masks; chain switches, clearances and pools keep their defaults.</summary>
    public Item Clone()
    {
        var copy = new Item
        {
            itemName = itemName,
            enabled = enabled,
            autoSpawn = autoSpawn,
            dontAutoHide = dontAutoHide,
            rotateType = rotateType,
            spawnAheadOffset = spawnAheadOffset,
            useObstacleSpacing = useObstacleSpacing,
            spacing = spacing,
            chainLength = chainLength,
            chainSpacing = chainSpacing,
            maxInclineAngle = maxInclineAngle,
            chasmClearance = chasmClearance,
            isObstacle = isObstacle,
            chainCounter = chainCounter,
            spacingCounter = spacingCounter,
            chainSpacingCounter = chainSpacingCounter,
            useTimeRange = useTimeRange,
            timeRange = timeRange,
        };
        copy.templates = new Template[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var t = templates[i];
            var placementsCopy = new Placement[t.placements.Length];
            for (int p = 0; p < placementsCopy.Length; p++) placementsCopy[p] = t.placements[p].Copy();
            copy.templates[i] = new Template { template = t.template, templateObject = t.templateObject, probabilityWeight = t.probabilityWeight, useOwnPlacement = t.useOwnPlacement, placements = placementsCopy };
        }
        copy.placements = new Placement[placements.Length];
        for (int p = 0; p < placements.Length; p++) copy.placements[p] = placements[p].Copy();
        copy.itemsToExclude = new Exclude[itemsToExclude.Length];
        for (int e = 0; e < itemsToExclude.Length; e++)
            copy.itemsToExclude[e] = new Exclude { pointsBefore = itemsToExclude[e].pointsBefore, pointsAfter = itemsToExclude[e].pointsAfter };
        return copy;
    }

    public override string ToString() => itemName;
}
