using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using static Tevo.Tests.Physics.PhysicsFixture;

namespace Tevo.Tests.Physics;

/// <summary>An edge line given a new number of points keeps its fixture when it has room: what it collides with
/// must be the new line only, whether it shrank, grew within its room or grew past it.</summary>
public class EdgeReshapeTests
{
    static Vector2[] Line(int points, float y)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++) p[i] = new Vector2(i, y);
        return p;
    }

    static float? HitY(float x) =>
        Physics2D.Raycast(new Vector2(x, 50f), -Vector2.UnitY, 200f) is { collider: not null } hit ? hit.point.Y : null;

    [Fact]
    public void A_line_of_another_length_is_hit_along_itself_and_nowhere_beyond_its_end()
    {
        using var w = new TestWorld();
        var edge = Edge("ground", Line(30, 0f)).GetComponent<EdgeCollider2D>()!;
        // Shrinks, grows back within the first line's room, then well past it, then shrinks again.
        int[] counts = [30, 4, 2, 40, 200, 7];
        for (int k = 0; k < counts.Length; k++)
        {
            int n = counts[k];
            float y = -k;
            edge.SetPoints(Line(n, y));
            w.Run(1);
            Assert.Equal(y, HitY(0.5f)!.Value, 3);
            Assert.Equal(y, HitY(n - 1.5f)!.Value, 3);
            Assert.Null(HitY(n - 0.5f));
            var (min, max) = edge.bounds;
            Assert.Equal(n - 1, max.X, 2);
            Assert.Equal(0f, min.X, 2);
            // The solver sees the line's own edges, none left over and none of zero length.
            Assert.Equal(n - 1, Assert.Single(edge.fixtures).Shape.ChildCount);
        }
    }

    [Fact]
    public void A_box_resting_on_a_line_that_is_redrawn_lower_with_fewer_points_falls_onto_the_new_line()
    {
        using var w = new TestWorld();
        var edge = Edge("ground", Line(21, 0f)).GetComponent<EdgeCollider2D>()!;
        var box = Box("box", new Vector2(5f, 2f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        w.Run(150);
        Assert.Equal(0.5f, box.transform.position.Y, 1);

        edge.SetPoints(Line(12, -6f));
        w.Run(250);
        Assert.Equal(-5.5f, box.transform.position.Y, 1);

        // Back to the first shape: the fixture's old contacts must not hold the box where the line was.
        edge.SetPoints(Line(21, -10f));
        w.Run(250);
        Assert.Equal(-9.5f, box.transform.position.Y, 1);
    }
}
