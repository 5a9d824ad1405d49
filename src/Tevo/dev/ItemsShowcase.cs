using Tevo.World;

namespace Tevo.Dev;

/// <summary>Sets up the "items" scene at its start: the starting hills, then an approach and a bench carrying a pair
/// of rocks and a coin line close before a chasm with its sign, ramp and coin arc; the glide starts a little before the bench.</summary>
public sealed class ItemsShowcase : Component
{
    public override void Start()
    {
        var terrain = TerrainManager.Instance;
        var items = ItemManager.Instance;
        var glide = GetComponent<SlopeGlide>();
        if (!terrain.Alive() || !items.Alive() || glide == null || TerrainManager.keypoints == null) return;
        var approach = new Keypoint { width = 60f, height = -12f };
        // A gentle bench, as the pair's coin line is laid out for.
        var bench = new Keypoint { width = 40f, height = -4f };
        int rocks = Array.FindIndex(items.itemPatternPresets, p => p.presetName == "Rock pair");
        if (rocks >= 0)
        {
            bench.hasPatterns = true;
            bench.itemPatterns = new ItemPatternEmbed { type = ItemPatternEmbed.Type.Preset, preset = rocks };
        }
        var gap = new Keypoint { width = 16f, height = -6f, isChasm = true, chasmActive = true, chasmHasWarningSign = true, chasmWarningSignDistance = 18f, chasmHasRamp = true };
        int arc = Array.FindIndex(items.itemPatternPresets, p => p.presetName == "Arc 16");
        if (arc >= 0)
        {
            gap.hasPatterns = true;
            gap.itemPatterns = new ItemPatternEmbed { type = ItemPatternEmbed.Type.Preset, preset = arc };
        }
        Keypoint[] list =
        [
            approach,
            bench,
            new Keypoint { width = 12f, height = 2f, shape = Core.HillShape.SineIn },
            gap,
            new Keypoint { width = 50f, height = -10f },
            new Keypoint { width = 60f, height = -12f },
        ];
        terrain.InsertKeypoints(terrain.startingHills, false);
        float start = TerrainManager.keypoints.lastUsedPosition.X;
        terrain.InsertKeypoints(list, false);
        // The glide would insert the starting hills again.
        terrain.startingHills = [];
        glide.startX = start + 10f;
    }
}
