/*
 * Checks the slope's keypoint buffer and the items that hang on keypoints put into it. The first
 * tests use a `KeypointGenerator` alone: a long run must have no holes at its joins, and unusable
 * shapes must be refused. The others use a whole world, where `terrain.InsertKeypoints` adds slope
 * to `buffer` and queues chasm pieces and patterns in `items.spawnList`, while the chasm's fog is
 * a pool copy that is switched on directly. These tests clear `spawnList` first, so what they find
 * there comes from their own calls.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class ItemsSlopeMendTests
{
    [Fact]
    public void Every_join_of_a_long_generated_run_finds_a_keypoint_with_a_height()
    {
        // A fixed seed makes the random sizes, and with them the rounding, the same on each run.
        GameRandom.Seed(7);
        // Odd widths and heights make the end points round, as a long real run does.
        var zone = Zone("Odd", new HillType { name = "odd", size = new MinRangeVector2(true, new Vector2(13.37f, -9.1f), new Vector2(71.3f, -17.7f)) });
        var buffer = new KeypointGenerator(new Vector2(0f, -1f), () => zone);
        int joins = 0, roundedPastEnd = 0;
        while (joins < 60_000)
        {
            // Asking for the last slot makes the generator fill the buffer up to it.
            Assert.True(buffer.TryGet(KeypointGenerator.BufferSize - 1, out _));
            for (int i = 1; i <= buffer.lastGeneratedIndex; i++)
            {
                float join = buffer.list[i - 1].x;
                // A keypoint's `start` can come out just above the previous one's end `x`. A point
                // between the two would lie in neither, which is the case the lookups below must
                // survive.
                if (buffer.list[i].start > join) roundedPastEnd++;
                // The join and the nearest float on either side are the places where a hole one
                // rounding step wide would show.
                foreach (float x in new[] { join, MathF.BitIncrement(join), MathF.BitDecrement(join) })
                {
                    Assert.True(buffer.TryGetHeight(x, out float h, out _), $"no slope at {x} (join {joins})");
                    Assert.True(float.IsFinite(h));
                    Assert.True(buffer.InKeypoint(x) >= 0, $"no keypoint holds {x}");
                }
                joins++;
            }
            // Keeps the last keypoint as the first of the next round, so the run goes on from its
            // end and the join between two rounds is checked too.
            buffer.ResetToIndex(buffer.lastGeneratedIndex);
        }
        // The run is long enough to meet the rounding that used to leave holes.
        Assert.True(roundedPastEnd > 0, "no join rounded past the previous end");
    }

    [Fact]
    public void A_shape_that_returns_to_its_start_is_refused_by_every_append()
    {
        using var w = new TestWorld();
        var buffer = new KeypointGenerator(new Vector2(0f, -1f));
        var back = new Keypoint { width = 20f, height = -4f, shape = HillShape.SineOutBack };
        Assert.Equal(-1, buffer.Add(ref back));
        // The hill before the bad shape is fine by itself, but the sequence is refused as a whole:
        // the index stays at -1, so not even the hill was kept.
        Assert.Equal(-1, buffer.Add([Hill(20f, -2f), back]));
        Assert.Equal(-1, buffer.Add(new HillType { name = "back", shape = HillShape.SineOutBack, size = new MinRangeVector2(false, new Vector2(20f, -4f), Vector2.Zero) }));
        Assert.Equal(-1, buffer.lastGeneratedIndex);
        Assert.True(TestWorld.Logged("returns to its start", LogLevel.Warning));
    }

    static WorldFixture ChasmWorld() => new(configureItems: f => ItemsFixture.Apply(f, ItemsFixture.ChasmKinds));

    /// <summary>
    /// A chasm at index 1 between two plain hills, which the tests rely on when they read or change
    /// an entry. Each call builds new keypoints, so a test may alter them freely.
    /// </summary>
    static Keypoint[] ChasmSequence() =>
    [
        Hill(20f, -4f),
        new Keypoint { width = 30f, height = -6f, isChasm = true, chasmActive = true, chasmHasWarningSign = true, chasmWarningSignDistance = 15f, chasmHasRamp = true,
            hasPatterns = true, itemPatterns = new ItemPatternEmbed { type = ItemPatternEmbed.Type.Preset, preset = 0 } },
        Hill(20f, -4f),
    ];

    [Fact]
    public void An_insertion_without_room_places_no_chasm_piece_and_one_with_room_places_them_at_the_chasm()
    {
        using var f = ChasmWorld();
        f.items.spawnList.Clear();
        // Filling up to the last slot but one leaves too little room for three keypoints.
        Assert.True(f.buffer.TryGet(KeypointGenerator.BufferSize - 2, out _));
        var sequence = ChasmSequence();
        Assert.False(f.terrain.InsertKeypoints(sequence, false));
        // The refused insertion must leave neither a queued piece nor a fog copy, or items would
        // stand at a chasm that does not exist.
        Assert.Empty(f.items.spawnList);
        Assert.DoesNotContain(f.pools.itemPools.SelectMany(p => p.instances), o => o.activeSelf && o.CompareTag("Chasm"));

        // Dropping the slope not yet used makes the room that the same sequence lacked before.
        f.buffer.ClearAfterIndex(f.terrain.lastUsedKeypointIndex);
        Assert.True(f.terrain.InsertKeypoints(sequence, false));
        // Read after the insertion, because `InsertKeypoints` writes the placed positions back
        // into the array. In the buffer the chasm is the last but one, as a hill follows it.
        var chasm = sequence[1];
        Assert.Equal(f.buffer.list[f.buffer.lastGeneratedIndex - 1].endPoint, chasm.endPoint);
        var start = chasm.startPoint;
        var list = f.items.spawnList;
        int Kind(string name) => Array.FindIndex(f.items.terrainItems, i => i.itemName == name);
        // `Single` also fails on a second match, so each piece must be queued exactly once.
        ItemToSpawn Piece(string name) => list.Single(e => e.itemIndex == Kind(name));
        Assert.Equal(new Vector3(start.X + 0.5f, start.Y, 0f), Piece("Left").position);
        Assert.Equal(new Vector3(chasm.x, chasm.y, 0f), Piece("Right").position);
        // The 15 is the `chasmWarningSignDistance` of the sequence, measured back from the chasm's
        // start.
        Assert.Equal(new Vector3(start.X - 15f, start.Y, 0f), Piece("Sign").position);
        Assert.Equal(new Vector3(start.X, start.Y, 0f), Piece("Ramp").position);
        // The arc starts at the chasm's start and ends 8 on, 4 lower.
        var coins = list.Where(e => e.itemIndex == Kind("Coin")).Select(e => e.position).OrderBy(p => p.X).ToArray();
        Assert.Equal(5, coins.Length);
        Assert.Equal(start.X, coins[0].X, 3);
        Assert.Equal(start.X + 8f, coins[^1].X, 3);
        Assert.Equal(start.Y - 4f, coins[^1].Y, 3);
        var fog = f.pools.itemPools.SelectMany(p => p.instances).Single(o => o.activeSelf && o.CompareTag("Chasm"));
        // The fog is three times as wide as the chasm, 3 × 30 = 90. The collider size is scaled
        // along with it, so 1/3 × 90 brings it back to the chasm's own 30.
        Assert.Equal(new Vector3(90f, 50f, 40f), fog.transform.localScale);
        Assert.Equal(new Vector2(1f / 3f, 1f), fog.GetComponent<Tevo.Engine.Physics.BoxCollider2D>()!.size);
        Assert.Equal(new Vector3(chasm.center, MathF.Min(start.Y, chasm.y) - 20f, 3f), fog.transform.position);
    }

    [Fact]
    public void An_immediate_insertion_drops_the_pending_spawns_beyond_the_slope_it_keeps()
    {
        using var f = ChasmWorld();
        f.items.spawnList.Clear();
        // An immediate insertion cuts the slope behind the last used keypoint, so that keypoint's
        // end is the border: an entry 1 before it stays and one 50 beyond it goes.
        float kept = f.buffer.list[f.terrain.lastUsedKeypointIndex].x;
        f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(kept - 1f, 0f, 0f)));
        f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(kept + 50f, 0f, 0f)));
        Assert.True(f.terrain.InsertKeypoints([Hill(20f, -2f)], true));
        Assert.Single(f.items.spawnList, e => e.itemIndex == 0);
        Assert.Equal(kept - 1f, f.items.spawnList.Single(e => e.itemIndex == 0).x);
    }

    [Fact]
    public void Bad_pattern_references_are_skipped_with_a_warning_and_the_fog_is_still_placed()
    {
        using var f = ChasmWorld();
        f.items.spawnList.Clear();
        var broken = new ItemPatternEmbed
        {
            type = ItemPatternEmbed.Type.New,
            patterns = [new ItemPattern { type = ItemPattern.Type.Chain, item = new Item.Selector(99), count = 3 }],
        };
        var seq = ChasmSequence();
        seq[1].itemPatterns = broken;
        // The plain hill gets a missing preset and the chasm an unknown item, so one insertion
        // meets both sorts of bad reference and must still succeed.
        seq[0].hasPatterns = true;
        seq[0].itemPatterns = new ItemPatternEmbed { type = ItemPatternEmbed.Type.Preset, preset = 7 };
        Assert.True(f.terrain.InsertKeypoints(seq, false));
        Assert.True(TestWorld.Logged("names item 99", LogLevel.Warning));
        Assert.True(TestWorld.Logged("No item pattern preset 7", LogLevel.Warning));
        Assert.Contains(f.pools.itemPools.SelectMany(p => p.instances), o => o.activeSelf && o.CompareTag("Chasm"));
    }

    [Theory]
    [InlineData(true, 5, new[] { 0f, 2f, 4f, 6f, 8f })]
    [InlineData(false, 5, new[] { 0f, 1.6f, 3.2f, 4.8f, 6.4f })]
    [InlineData(true, 1, new[] { 0f })]
    public void Chains_space_their_copies_and_a_chain_of_one_is_a_single_copy(bool useLast, int count, float[] xs)
    {
        // With `useLastChainPoint` the last copy sits at the full distance, so the step is 8 / (5
        // - 1) = 2; without it the step is 8 / 5 = 1.6 and the last copy is at 6.4. A chain of one
        // has no gap to divide by, so it must give a single copy at the start.
        using var f = ChasmWorld();
        f.items.spawnList.Clear();
        var embed = new ItemPatternEmbed
        {
            type = ItemPatternEmbed.Type.New,
            patterns = [new ItemPattern { type = ItemPattern.Type.Chain, item = new Item.Selector(0), count = count, distance = new Vector3(8f, -4f, 0f), useLastChainPoint = useLast, useItemPositionOffsets = false }],
        };
        f.items.InsertItemPattern(embed, new Vector3(100f, 10f, 0f));
        var got = f.items.spawnList.Select(e => e.position).OrderBy(p => p.X).ToArray();
        Assert.Equal(xs.Length, got.Length);
        for (int i = 0; i < xs.Length; i++) Assert.Equal(100f + xs[i], got[i].X, 3);
        // Catches a division by zero in the chain of one, which would show up as a height that is
        // not finite.
        Assert.All(got, p => Assert.True(float.IsFinite(p.Y)));
        // The height runs along with x: from 10 by the full -4 to 6.
        if (useLast && count > 1) Assert.Equal(6f, got[^1].Y, 3);
    }
}
