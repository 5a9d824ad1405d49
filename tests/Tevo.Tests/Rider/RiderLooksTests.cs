using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Rider;

/// <summary>The rider's glow slots and the scarf strip, without a window.</summary>
public class RiderLooksTests
{
    static (TestWorld world, PlayerColor glow, GameObject a, GameObject b) Glow()
    {
        PlayerColor glow = null!;
        GameObject a = null!, b = null!;
        var world = new TestWorld(_ =>
        {
            glow = new GameObject("Glow").AddComponent<PlayerColor>();
            a = new GameObject("Scarf meter");
            b = new GameObject("Rescue");
        });
        return (world, glow, a, b);
    }

    [Fact]
    public void Slots_blend_in_slot_order_by_strength_and_the_shown_glow_follows()
    {
        var (world, glow, a, b) = Glow();
        using var _ = world;
        var white = glow.MakeRequest(a, 3)!;
        white.color = Vector4.One;
        white.scale = 1f;
        var red = glow.MakeRequest(b, 5)!;
        red.color = new Vector4(1f, 0f, 0f, 1f);
        red.scale = 0.5f;

        var t = glow.targetRequest;
        Assert.Equal(new Vector4(1f, 0.5f, 0.5f, 1f), t.color);
        Assert.Equal(1f, t.scale);

        glow.globalScale = 1f;
        world.StepSeconds(3f);
        Assert.Equal(0.5f, glow.currentRequest.color.Y, 2);
        Assert.Equal(1f, glow.glowScale, 2);
        Assert.Equal(0.6f * 0.5f, glow.flareColor.Y, 2);
    }

    [Fact]
    public void A_claim_is_kept_by_its_owner_moves_with_it_and_is_refused_on_a_taken_or_missing_slot()
    {
        var (world, glow, a, b) = Glow();
        using var _ = world;
        var first = glow.MakeRequest(a, 3)!;
        first.scale = 0.7f;
        Assert.Same(first, glow.MakeRequest(a, 3));
        Assert.Equal(0.7f, first.scale);

        Assert.Null(glow.MakeRequest(b, 3));
        Assert.True(TestWorld.Logged("Player color request for Rescue failed. space taken by Scarf meter", LogLevel.Warning));
        Assert.Null(glow.MakeRequest(b, 99));
        Assert.True(TestWorld.Logged("Player color request for Rescue failed. index out of range", LogLevel.Warning));

        // The owner moving to another slot frees the first for someone else.
        var moved = glow.MakeRequest(a, 4)!;
        Assert.Null(glow.colorRequests[3].obj);
        Assert.Equal(0f, glow.colorRequests[3].scale);
        Assert.Same(a, moved.obj);
        Assert.NotNull(glow.MakeRequest(b, 3));

        // A destroyed owner's slot goes to the next claimant.
        EngineObject.Destroy(a);
        world.Step();
        Assert.NotNull(glow.MakeRequest(new GameObject("New meter"), 4));
    }

    [Fact]
    public void A_scarf_of_resolution_4_and_length_3_has_12_joints_of_a_fifth_each_at_full_length_and_collapses_at_none()
    {
        ScarfCustomLine scarf = null!;
        using var world = new TestWorld(_ =>
        {
            var anchor = new GameObject("Anchor");
            anchor.transform.position = new Vector3(5f, 2f, 0f);
            scarf = anchor.AddComponent<ScarfCustomLine>();
            scarf.scarfJointResolution = 4;
            scarf.scarfLength = 3;
            scarf.lengthScale = 1f;
            scarf.outlineWidth = 0.1f;
        });
        world.Step(120);
        Assert.Equal(12, scarf.numberOfJoints);
        Assert.Equal(0.2f, scarf.segmentLength, 5);
        Assert.Equal(2.2f, scarf.drawnLength, 3);
        Assert.Equal(new Vector3(5f, 2f, 0f), scarf.lineRenderer!.GetPosition(0));
        Assert.Equal(12, scarf.outlineRenderer!.pointCount);
        Assert.Same(GameObject.Find(ScarfCustomLine.HolderName), scarf.lineObj!.transform.parent!.gameObject);

        scarf.segmentLengthMin = 0.01f;
        scarf.lengthScale = 0f;
        world.Step(2);
        Assert.Equal(0.01f, scarf.segmentLength, 5);
        Assert.Equal(0.11f, scarf.drawnLength, 3);
    }
}
