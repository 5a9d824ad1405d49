/*
 * Glides the camera down the shipped slope until ten thousand keypoints have been made, checking
 * the live buffer, the ground below and each new terrain chunk at every step. Totals gathered on
 * the way are checked at the end, since a slope without chasms or zone changes would pass the
 * inner checks while testing little.
 */
using Tevo.Engine.Loop;
using Tevo.World;

namespace Tevo.Tests.World;

public class LongRunTests
{
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Ten_thousand_keypoints_of_the_shipped_slope_join_up_and_never_give_a_non_number()
    {
        using var f = new WorldFixture(shippedData: true);
        var collider = new List<Vector2>();
        int ring = f.mesh.currentTerrainIndex;
        var lastEnd = f.mesh.lastGeneratedVert;
        // Serial numbers start at 0, so -1 lets the first keypoint count.
        int chunks = 0, chasms = 0, lastSerial = -1;
        var zonesSeen = new HashSet<int>();
        float x = 30f;
        while (f.buffer.mCount < 10_000)
        {
            x += 10f;
            f.MoveCamera(x);
            zonesSeen.Add(f.terrain.currentTerrainZoneIndex);
            var b = f.buffer;
            // Keypoints stay in the buffer over many steps; comparing serials counts each chasm
            // only once. The gap allowed grows with x: at 100,000 it is 0.001 + 0.02.
            for (int i = 0; i <= b.lastGeneratedIndex; i++)
            {
                var k = b.list[i];
                Assert.True(float.IsFinite(k.x) && float.IsFinite(k.y) && k.width >= 0f, $"slot {i}: {k}");
                // Each keypoint starts at the previous end; its derived start carries single-precision rounding.
                if (i > 0) Assert.True(Vector2.Distance(b.list[i - 1].endPoint, k.startPoint) < 1e-3f + 2e-7f * MathF.Abs(k.x), $"gap before slot {i} at x {k.start}");
                if (k.index > lastSerial)
                {
                    lastSerial = k.index;
                    if (k.isChasm) chasms++;
                }
            }
            var below = TerrainManager.GetTerrainBelow(new Vector3(x, 0f, 0f));
            Assert.True(below.found && float.IsFinite(below.y) && float.IsFinite(below.angle), $"no ground at {x}");
            // A changed index means a new chunk. Its collider must start exactly where the last
            // one ended, so lastEnd is renewed only after the checks. Two chunks in one step would
            // leave it out of date.
            if (f.mesh.currentTerrainIndex != ring)
            {
                ring = f.mesh.currentTerrainIndex;
                chunks++;
                f.mesh.terrainColliders[ring].GetPoints(collider);
                Assert.Equal(new Vector2(lastEnd.X, lastEnd.Y), collider[0]);
                for (int i = 1; i < collider.Count; i++) Assert.True(collider[i].X >= collider[i - 1].X - 1e-3f, $"collider runs back at {collider[i]}");
                foreach (var v in f.mesh.meshFilters[ring].sharedMesh!.vertices) Assert.True(Finite(v), $"mesh vertex {v}");
                foreach (var v in f.mesh.meshFiltersFore[ring].sharedMesh!.vertices) Assert.True(Finite(v), $"foreground vertex {v}");
                lastEnd = f.mesh.lastGeneratedVert;
            }
        }
        Assert.True(chunks > 1000);
        Assert.True(chasms > 10, $"{chasms} chasms");
        Assert.True(zonesSeen.Count >= 3, $"zones {string.Join(",", zonesSeen)}");
        Assert.False(TestWorld.Logged(KeypointGenerator.NotEnoughKeypoints));
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
    }
}
