/*
 * Checks the KeypointGenerator buffer by itself, with no mesh or camera on it. Fixed10 gives most
 * tests a buffer fed by a zone of equal hills, 10 wide and 5 down, so that end points can be
 * worked out by hand; the other tests bring their own hills or zone. A new buffer is empty until
 * ClearAfterIndex(0) puts the origin in slot 0, so that call comes before any hill is read or
 * added, and the first hill lands in slot 1.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class KeypointBufferTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so each has its own world,
    /// and with it the log that the buffer's errors are looked up in.
    /// </summary>
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    static KeypointGenerator Fixed10(Vector2? origin = null)
    {
        var zone = Zone("Test", Fixed(10f, -5f));
        var g = new KeypointGenerator(origin ?? new Vector2(0f, -1f), () => zone);
        g.ClearAfterIndex(0);
        return g;
    }

    [Fact]
    public void Reading_a_slot_generates_the_missing_keypoints_from_the_zone()
    {
        var g = Fixed10();
        var k = g[5];
        // Slot 0 ends at the origin (0, -1) and five hills follow: x is 5 * 10 = 50, y is -1 - 5 *
        // 5 = -26.
        Assert.Equal(new Vector2(50f, -26f), k.endPoint);
        Assert.Equal(6, g.Length);
        for (int i = 1; i <= 5; i++)
        {
            Assert.Equal(g.list[i - 1].endPoint, g.list[i].startPoint);
            // Serial numbers start at 0 with the first hill, not with the origin, so they run one
            // behind the slot until slots are dropped.
            Assert.Equal(i - 1, g.list[i].index);
        }
        Assert.Equal(g.list[5].endPoint, g.lastUsedPosition);
    }

    [Fact]
    public void At_a_keypoint_end_the_span_query_answers_it_and_the_lookup_the_next_with_the_same_height()
    {
        var g = Fixed10();
        _ = g[3];
        // Slot 1 covers x 0 to 10 and slot 2 covers 10 to 20. At the shared x of 10 InKeypoint
        // answers slot 1 and TryGetKeypoint slot 2; both must give -1 - 5 = -6, or the ground
        // would step at the joint.
        Assert.Equal(1, g.InKeypoint(10f));
        Assert.True(g.TryGetKeypoint(10f, out var k));
        Assert.Equal(g.list[2].index, k.index);
        Assert.True(g.TryGetHeight(10f, out float h, out _));
        Assert.Equal(-6f, h, 4);
        Assert.Equal(-6f, KeypointGenerator.Evaluate(g.list[1], 10f), 4);
    }

    [Fact]
    public void A_read_past_the_buffer_logs_and_changes_nothing()
    {
        var g = Fixed10();
        _ = g[10];
        // The last valid slot is BufferSize - 1. Asking for one more must fail without generating
        // anything on the way, so the length stays at the 11 that reading slot 10 made.
        Assert.False(g.TryGet(KeypointGenerator.BufferSize, out _));
        Assert.True(TestWorld.Logged(KeypointGenerator.NotEnoughKeypoints, LogLevel.Error));
        Assert.True(TestWorld.Logged("[World] " + KeypointGenerator.NotEnoughKeypoints, LogLevel.Error));
        Assert.Equal(11, g.Length);
        _ = g[KeypointGenerator.BufferSize - 1];
        Assert.Equal(KeypointGenerator.BufferSize, g.Length);
        Assert.Equal(-1, g.Add(Fixed(10f, -5f)));
        Assert.Equal(KeypointGenerator.BufferSize, g.Length);
    }

    [Fact]
    public void A_loop_zone_appends_whole_passes()
    {
        var zone = new TerrainZone { loopHills = true, hillTypes = [Fixed(10f, -1f), Fixed(20f, -2f), Fixed(30f, -3f)] };
        var g = new KeypointGenerator(new Vector2(0f, -1f), () => zone);
        g.ClearAfterIndex(0);
        // One missing slot is enough to append all three hills of the loop, which with the origin
        // makes 4.
        _ = g[1];
        Assert.Equal(4, g.Length);
        Assert.Equal([10f, 20f, 30f], new[] { g.list[1].width, g.list[2].width, g.list[3].width });
    }

    [Fact]
    public void Authored_lists_take_absolute_end_points_and_serial_numbers_and_move_on_when_inserted_again()
    {
        var g = Fixed10();
        var list = new[] { Hill(20f, -4f), Hill(10f, 2f) };
        // The hills are given as width and height change, and Add turns them into absolute ends in
        // the same objects: from (0, -1) to (20, -5), then to (30, -3). Adding the list again goes
        // on from (30, -3), so the first hill ends at (50, -7) and the serials run on to 3.
        Assert.Equal(2, g.Add(list));
        Assert.Equal(new Vector2(20f, -5f), list[0].endPoint);
        Assert.Equal(new Vector2(30f, -3f), list[1].endPoint);
        Assert.Equal(1, list[1].index);
        g.Add(list);
        Assert.Equal(new Vector2(50f, -7f), list[0].endPoint);
        Assert.Equal(3, list[1].index);
    }

    [Fact]
    public void A_list_that_does_not_fit_is_not_appended_at_all()
    {
        var g = Fixed10();
        // Leaves two free slots for a list of three. The refusal has to come before any hill is
        // placed, which the untouched x of 0 in each of them shows.
        _ = g[KeypointGenerator.BufferSize - 3];
        var before = g.lastUsedPosition;
        var list = new[] { Hill(20f, -4f), Hill(20f, -4f), Hill(20f, -4f) };
        Assert.Equal(2, g.freeSlots);
        Assert.Equal(-1, g.Add(list));
        Assert.Equal(KeypointGenerator.BufferSize - 2, g.Length);
        Assert.Equal(before, g.lastUsedPosition);
        Assert.All(list, k => Assert.Equal(0f, k.x));
    }

    [Fact]
    public void Dropping_and_forgetting_keep_the_chain()
    {
        var g = new KeypointGenerator(new Vector2(5f, -2f));
        Assert.Equal(0, g.Length);
        g.ClearAfterIndex(0);
        Assert.Equal(1, g.Length);
        Assert.Equal(new Vector2(5f, -2f), g.lastUsedPosition);
        // With only the origin in the buffer, neither index may empty it: the next hill needs an
        // end to start from.
        g.ResetToIndex(0);
        g.ResetToIndex(3);
        Assert.Equal(1, g.Length);

        g = Fixed10();
        _ = g[8];
        var end = g.lastUsedPosition;
        int count = g.mCount;
        // Slots 3 to 8 move down to 0 to 5. The new slot 0 is the third hill, ending at (30, -1 -
        // 15); the end of the chain and the running total mCount do not change.
        g.ResetToIndex(3);
        Assert.Equal(6, g.Length);
        Assert.Equal(new Vector2(30f, -16f), g.list[0].endPoint);
        Assert.Equal(end, g.lastUsedPosition);
        Assert.Equal(count, g.mCount);
        // Cutting the tail, unlike dropping the head, moves the end of the chain back to the last
        // keypoint kept.
        g.ClearAfterIndex(2);
        Assert.Equal(g.list[2].endPoint, g.lastUsedPosition);
        Assert.Equal(3, g.Length);
    }

    [Theory]
    [InlineData(100f, 0f, false)]
    [InlineData(100.01f, 0f, true)]
    [InlineData(129.99f, 0f, true)]
    [InlineData(130f, 0f, false)]
    [InlineData(95f, 5f, false)]
    [InlineData(95.5f, 5f, true)]
    [InlineData(134.5f, 5f, true)]
    public void The_chasm_test_is_strict_at_both_ends(float x, float clearance, bool inside)
    {
        var g = new KeypointGenerator(new Vector2(0f, -40f));
        g.ClearAfterIndex(0);
        // The chasm covers x 100 to 130. A clearance of 5 widens it to 95 to 135 on both sides,
        // with the ends themselves still outside.
        g.Add(new[] { Hill(100f, 0f), Chasm(30f), Hill(50f, -10f) });
        Assert.Equal(inside, g.InChasm(x, clearance));
        Assert.True(g.ChasmsAhead());
    }

    [Theory]
    [InlineData(HillShape.CircOut)]
    [InlineData(HillShape.CircIn)]
    [InlineData(HillShape.CircInOut)]
    [InlineData(HillShape.ExpoIn)]
    public void Outside_the_live_keypoints_there_is_no_terrain_and_never_a_non_number(HillShape shape)
    {
        var g = new KeypointGenerator(new Vector2(0f, -1f));
        g.ClearAfterIndex(0);
        g.Add(new[] { Hill(40f, -10f, shape), Hill(40f, -10f, shape), Hill(40f, -10f, shape) });
        g.ResetToIndex(2);
        // Slot 0 now starts at x 40: everything to its left has been dropped.
        Assert.False(g.TryGetHeight(39.9f, out float h, out _));
        Assert.Equal(0f, h);
        Assert.False(g.TryGetHeight(-500f, out _, out _));
        Assert.False(g.TryGetHeight(120f, out _, out _));
        Assert.Equal(-1, g.InKeypoint(10f));
        for (float x = 40f; x < 120f; x += 0.37f)
        {
            Assert.True(g.TryGetHeight(x, out h, out _), $"x {x}");
            Assert.True(float.IsFinite(h), $"x {x}");
        }
    }
}
