/*
 * Runs TerrainManager frame by frame in a WorldFixture and watches three things it drives: the
 * mesh chunks, the keypoint buffer and the terrain timer. Moving the camera makes the manager
 * sample keypoints into the next chunk of a ring of five, and new keypoints are generated ahead of
 * it. The timer first ticks after ten seconds and then every five; a tick changes the zone or
 * inserts a sequence once its planned x has been passed. The tests therefore place the camera
 * first and then step time to just before or just after a tick. The last class checks the text
 * dump of the buffer.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class TerrainManagerTests
{
    [Fact]
    public void Creation_builds_the_title_hills_as_the_first_chunk_and_starts_the_timer()
    {
        using var f = new WorldFixture(gameplay: false);
        Assert.Equal(0, f.mesh.currentTerrainIndex);
        Assert.Equal(new Vector3(60f, -5f, 0f), f.mesh.lastGeneratedVert);
        // Slot 0 is the origin, a keypoint of width 0, and the two title hills follow in slots 1
        // and 2. Both are already used up by the first chunk, hence the last used index of 2.
        Assert.Equal(3, f.buffer.Length);
        Assert.Equal(0f, f.buffer.list[0].width);
        Assert.Equal(2, f.terrain.lastUsedKeypointIndex);
        Assert.True(f.terrain.IsInvoking(TerrainManager.TerrainUpdateTimer));
        // 30 points of the title hills at spacing 2, one column of 8 vertices each, plus the end point.
        Assert.Equal(31 * 8, f.mesh.meshFilters[0].sharedMesh!.vertexCount);
        // Nothing grows outside play.
        f.MoveCamera(500f, 5);
        Assert.Equal(0, f.mesh.currentTerrainIndex);
    }

    [Fact]
    public void One_chunk_is_built_whenever_the_item_view_reaches_the_end_of_the_built_terrain()
    {
        using var f = new WorldFixture();
        f.world.Step(3);
        // Precondition for the rest: the item view still ends short of x 60, so three frames of
        // play have built nothing.
        Assert.True(f.camera.cameraBoundsItems.max.X < f.mesh.lastGeneratedVert.X);
        Assert.Equal(0, f.mesh.currentTerrainIndex);
        float w = f.terrain.meshWidth;
        Assert.Equal(f.camera.maxVisibleTerrainWidth / 4f, w, 3);

        // The camera's views follow in its after-frame step; the terrain reacts in the next frame's step.
        f.MoveCamera(30f, 2);
        Assert.True(f.camera.cameraBoundsItems.max.X >= 60f);
        Assert.Equal(1, f.mesh.currentTerrainIndex);
        float end = f.mesh.lastGeneratedVert.X;
        // Points are sampled 2 apart, so a chunk may stop up to one step short of its full width.
        Assert.InRange(end, 60f + w - 2f, 60f + w);

        // Far ahead: one chunk per frame, the ring walking round.
        MoveTracking(f, 400f);
        // This frame only brings the camera's views up to the new position, so that each frame in
        // the loop below builds a chunk.
        f.world.Step();
        for (int frame = 0; frame < 8; frame++)
        {
            float before = f.mesh.lastGeneratedVert.X;
            int ring = f.mesh.currentTerrainIndex;
            f.world.Step();
            // The chunk index wraps, so 4 is followed by 0 and the oldest chunk is the one reused.
            Assert.Equal((ring + 1) % 5, f.mesh.currentTerrainIndex);
            Assert.InRange(f.mesh.lastGeneratedVert.X - before, w - 2f, w + 2f);
        }
    }

    /// <summary>
    /// Moves the tracked object without stepping a frame, so the caller decides how many frames
    /// follow.
    /// </summary>
    static void MoveTracking(WorldFixture f, float x) => f.tracking.position = new Vector3(x, f.tracking.position.Y, 0f);

    [Fact]
    public void Keypoints_stay_while_the_item_view_still_shows_them()
    {
        using var f = new WorldFixture();
        var rider = new GameObject("Rider").AddComponent<Player>();
        // Small steps over 3000 units let the buffer drop old keypoints many times, and each drop
        // could cut into the visible slope.
        for (float x = 30f; x < 3000f; x += 9f)
        {
            f.MoveCamera(x);
            rider.transform.position = new Vector3(x + 20f, 0f, 0f);
            // The slope begins at x 0; left of it there never was any.
            float left = MathF.Max(f.camera.cameraBoundsItems.min.X, 0f);
            var first = f.buffer.list[0];
            // Slot 0 is the oldest keypoint kept. If it began right of the view's left edge, a
            // visible part of the slope would have lost its keypoint.
            Assert.True(first.start <= left, $"camera {x}: slot 0 starts at {first.start}, the view at {left}");
            Assert.True(TerrainManager.GetTerrainBelow(new Vector3(left + 0.5f, 0f, 0f)).found, $"camera {x}");
            Assert.InRange(f.buffer.Length, 2, KeypointGenerator.BufferSize - 5);
        }
        Assert.False(TestWorld.Logged(KeypointGenerator.NotEnoughKeypoints));
    }

    [Fact]
    public void A_jump_far_ahead_of_the_slope_does_not_fill_the_buffer()
    {
        using var f = new WorldFixture();
        // At one chunk a frame the slope trails the camera for a long time, so keypoints must be
        // freed as they are used rather than piled up towards x 50,000.
        f.MoveCamera(50_000f, 600);
        Assert.False(TestWorld.Logged(KeypointGenerator.NotEnoughKeypoints));
        Assert.True(f.mesh.lastGeneratedVert.X > 10_000f);
    }

    [Fact]
    public void The_timer_changes_zone_at_its_first_tick_past_the_planned_x_and_only_new_keypoints_change()
    {
        using var f = new WorldFixture(t =>
        {
            t.terrainZones = [Zone("Tens", Fixed(10f, -5f)), Zone("Twenties", Fixed(20f, -2f))];
            t.terrainZones[0].length = new MinRangeFloat(false, 100f, 0f);
            t.autoInsertSequences = false;
        });
        // The title hills end at 60 and the first zone is 100 long, which plans the change for
        // 160. The camera then goes to 200, past it.
        Assert.Equal(160f, f.terrain.nextTerrainZoneInsertPosition);
        f.MoveCamera(200f);
        // Stops half a second before the first tick: being past the planned x is not enough by
        // itself to change the zone.
        f.world.StepSeconds(9.5f);
        Assert.Equal(0, f.terrain.currentTerrainZoneIndex);
        float generatedEnd = f.buffer.lastUsedPosition.X;
        int before = f.buffer.Length;
        f.world.StepSeconds(0.6f);
        Assert.Equal(1, f.terrain.currentTerrainZoneIndex);
        Assert.True(TestWorld.Logged("[TerrainManager] Terrain zone 'Twenties'"));
        // The next change is measured from the end of the generated slope at the tick, not from
        // the old planned x.
        Assert.Equal(f.buffer.lastUsedPosition.X + 1000f, f.terrain.nextTerrainZoneInsertPosition, 2);
        // These slots were filled before the tick and keep the first zone's width of 10, so the
        // slope already laid out is not rewritten.
        for (int i = 1; i < before; i++) Assert.Equal(10f, f.buffer.list[i].width);
        // Going past the old end forces new keypoints, and those come from the 20 wide zone.
        f.MoveCamera(generatedEnd + 40f, 3);
        Assert.Equal(20f, f.buffer.list[f.buffer.lastGeneratedIndex].width);
    }

    [Fact]
    public void The_timer_inserts_a_sequence_past_the_planned_x_beyond_the_generated_slope()
    {
        using var f = new WorldFixture(t =>
        {
            // A spacing of 50 after the title hills' end at 60 plans the first sequence for x 110.
            // Zone switching is off so that the tick can only insert a sequence.
            t.sequenceSpacing = new MinRangeFloat(false, 50f, 0f);
            t.autoTerrainTypeSwitch = false;
            t.customSequences = [Sequence("Plain", Hill(20f, -4f), Hill(30f, -2f)), Sequence("Other", Hill(25f, -6f))];
        });
        Assert.Equal(110f, f.terrain.nextSequenceInsertPosition);
        f.MoveCamera(120f);
        float generatedEnd = f.buffer.lastUsedPosition.X;
        f.world.StepSeconds(10.05f);
        Assert.True(TestWorld.Logged("[TerrainManager] Inserted sequence"));
        // The newest sequence index stands at the end of the list of used ones.
        int used = f.terrain.lastUsedSequences[^1];
        var seq = f.terrain.customSequences[used];
        // The sequence is appended behind the keypoints that already existed, so it cannot overlap
        // them.
        Assert.True(seq.keypoints[0].start >= generatedEnd);
        Assert.Equal(f.buffer.lastUsedPosition.X + 50f, f.terrain.nextSequenceInsertPosition, 2);
    }

    [Fact]
    public void A_sequence_without_room_is_not_half_inserted_and_is_tried_again_at_the_next_tick()
    {
        var keypoints = new Keypoint[10];
        // The chasm sits in the middle, so a partly inserted sequence could leave a chasm without
        // the hills that should follow it.
        for (int i = 0; i < keypoints.Length; i++) keypoints[i] = i == 4 ? Chasm(20f, -3f) : Hill(20f, -4f);
        using var f = new WorldFixture(t =>
        {
            t.sequenceSpacing = new MinRangeFloat(false, 20f, 0f);
            t.autoTerrainTypeSwitch = false;
            t.customSequences = [Sequence("Gap", keypoints)];
            // With only one sequence to choose from, a memory of one keeps the used list to a
            // single entry.
            t.lastUsedSequenceCount = 1;
        });
        f.MoveCamera(90f, 3);
        // Crowd the buffer with keypoints not yet sampled.
        while (f.buffer.freeSlots > 5) f.buffer.Add(Fixed(10f, -5f));
        // Taken before the tick, to prove below that the refused insertion changed neither the
        // buffer's length nor its end.
        int length = f.buffer.Length;
        var end = f.buffer.lastUsedPosition;
        float planned = f.terrain.nextSequenceInsertPosition;
        f.world.StepSeconds(10.05f);
        Assert.True(TestWorld.Logged("[TerrainManager] No room for 10 keypoints", LogLevel.Warning));
        Assert.Equal(length, f.buffer.Length);
        Assert.Equal(end, f.buffer.lastUsedPosition);
        Assert.False(f.buffer.ChasmsAhead());
        // The sequence's own keypoints get their positions during insertion, so an x of 0 shows
        // that the refusal came before any was placed.
        Assert.All(f.terrain.customSequences[0].keypoints, k => Assert.Equal(0f, k.x));
        // Since the planned x does not move and the sequence is not noted as used (-1), the next
        // tick can try the same one again.
        Assert.Equal(planned, f.terrain.nextSequenceInsertPosition);
        Assert.Equal(-1, f.terrain.lastUsedSequences[0]);

        // Drops the keypoints that no chunk has sampled yet, which frees the room; the five
        // seconds after it contain the next tick.
        f.buffer.ClearAfterIndex(f.terrain.lastUsedKeypointIndex);
        f.world.StepSeconds(5f);
        Assert.True(f.buffer.ChasmsAhead());
        Assert.Equal(0, f.terrain.lastUsedSequences[0]);
        var inserted = f.terrain.customSequences[0].keypoints;
        // Each keypoint must start exactly where the previous one ends, or the slope would have a
        // step in it.
        for (int i = 1; i < inserted.Length; i++) Assert.Equal(inserted[i - 1].endPoint, inserted[i].startPoint);
    }

    [Fact]
    public void A_forced_chasm_takes_a_chasm_sequence_even_one_used_recently_and_fails_cleanly_without_one()
    {
        using var f = new WorldFixture(t =>
        {
            t.customSequences = [Sequence("Plain", Hill(20f, -4f)), Sequence("Plain too", Hill(30f, -4f)), Sequence("Gap", Hill(20f, -4f), Chasm(16f, -4f), Hill(30f, -5f))];
        });
        // Marks the only chasm sequence, index 2, as just used. A normal pick would avoid it, but
        // a forced chasm must take it anyway.
        f.terrain.lastUsedSequences[^1] = 2;
        for (int i = 0; i < 20; i++)
        {
            // Clearing removes the chasm of the previous round, so ChasmsAhead can only be true
            // through this round's insertion.
            f.buffer.ClearAfterIndex(f.terrain.lastUsedKeypointIndex);
            Assert.True(f.terrain.InsertChasmSequence());
            Assert.True(f.buffer.ChasmsAhead());
            Assert.Equal(2, f.terrain.lastUsedSequences[^1]);
        }

        f.terrain.customSequences = [Sequence("Plain", Hill(20f, -4f))];
        f.buffer.ClearAfterIndex(f.terrain.lastUsedKeypointIndex);
        // With no chasm to offer, the call returns false and logs an error instead of inserting a
        // plain sequence.
        Assert.False(f.terrain.InsertChasmSequence());
        Assert.True(TestWorld.Logged("[TerrainManager] No custom sequence has a chasm", LogLevel.Error));
        Assert.False(f.buffer.ChasmsAhead());
    }

    [Fact]
    public void No_sequence_repeats_within_the_remembered_five()
    {
        // Seven sequences against five remembered ones leave at least two to choose from at each
        // tick.
        var sequences = new CustomSequence[7];
        for (int i = 0; i < sequences.Length; i++) sequences[i] = Sequence("S" + i, Hill(20f + i, -4f));
        using var f = new WorldFixture(t =>
        {
            t.customSequences = sequences;
            t.sequenceSpacing = new MinRangeFloat(false, 10f, 0f);
            t.autoTerrainTypeSwitch = false;
        });
        var order = new List<int>();
        f.MoveCamera(200f);
        // Waits until shortly before the first tick, so that each turn of the loop covers one.
        f.world.StepSeconds(9.5f);
        for (int tick = 0; tick < 24; tick++)
        {
            // Just past the planned x, so that the coming tick has a sequence to insert.
            f.MoveCamera(f.terrain.nextSequenceInsertPosition + 1f);
            f.world.StepSeconds(4.99f);
            order.Add(f.terrain.lastUsedSequences[^1]);
        }
        // Compares each pick with the four before it, so any five in a row must differ; pick 10,
        // for example, is checked against 6 to 9.
        for (int i = 0; i < order.Count; i++)
            for (int j = Math.Max(0, i - 4); j < i; j++)
                Assert.NotEqual(order[j], order[i]);
    }

    [Fact]
    public void A_built_chunk_spawns_its_items_on_the_next_frame_also_after_the_terrain_was_switched_off_and_on()
    {
        using var f = new WorldFixture(shippedData: true);
        float x = 30f;
        for (int round = 0; round < 3; round++)
        {
            // The last round switches the terrain off for two frames first, then expects the same
            // timing from the chunk built afterwards.
            if (round == 2)
            {
                f.terrain.gameObject.SetActive(false);
                f.world.Step(2);
                f.terrain.gameObject.SetActive(true);
            }
            int ring = f.mesh.currentTerrainIndex;
            // Creeps on by 5 units until a new chunk appears; the guard ends the loop after 500
            // moves if none does.
            for (int guard = 0; guard < 500 && f.mesh.currentTerrainIndex == ring; guard++)
            {
                x += 5f;
                f.MoveCamera(x);
            }
            Assert.NotEqual(ring, f.mesh.currentTerrainIndex);
            float end = f.mesh.lastGeneratedVert.X;
            // In the frame that builds the chunk its items are still waiting in the list; one
            // frame later none before the chunk's end may be left.
            Assert.Contains(f.items.spawnList, e => e.x < end);
            f.world.Step(1);
            Assert.DoesNotContain(f.items.spawnList, e => e.x < end);
        }
    }
}

public class KeypointDumpTests
{
    [Fact]
    public void The_dump_marks_the_rider_the_built_keypoints_and_the_rest()
    {
        // With the origin at (0, -1) the keypoints end at x 30, 44 and 74. They are all built,
        // while the one added next, ending at (84, -12), is not and gets the mark "--".
        using var f = new WorldFixture(t => t.titleScreenHills = [Hill(30f, -1f), Chasm(14f, -2f), Hill(30f, -3f)]);
        f.buffer.Add(Fixed(10f, -5f));
        // At x 10 the rider is on slot 1, which spans 0 to 30, so that line carries "<<" in place
        // of "==".
        new Tevo.Engine.Scene.GameObject("Rider").AddComponent<Player>().transform.position = new Vector3(10f, 0f, 0f);
        var lines = f.buffer.ToString().Split('\n');
        Assert.Equal("Terrain Keypoints", lines[0]);
        Assert.Equal(" |  0)   0:      0,     -1 | ==", lines[1]);
        Assert.Equal(" |  1)   0:     30,     -2 | <<", lines[2]);
        Assert.Equal(" (c) |  2)   1:     44,     -4 | ==", lines[3]);
        Assert.Equal(" |  4)   3:     84,    -12 | --", lines[5]);
        // The flag moves the mark to the front of the line, turns the rider's arrows round and
        // puts the chasm sign at the end.
        var left = f.buffer.ToString(true).Split('\n');
        Assert.Equal(">>  1)   0:     30,     -2 | ", left[2]);
        Assert.Equal("==  2)   1:     44,     -4 |  (c)", left[3]);
    }
}
