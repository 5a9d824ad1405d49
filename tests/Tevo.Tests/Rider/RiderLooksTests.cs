using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Rider;

/// <summary>The scarf strip and how the rider data ties scarves on, without a window.</summary>
public class RiderLooksTests
{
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
