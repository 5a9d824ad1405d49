using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>The interface's batches gather into as few draws as the covering allows: a batch joins an earlier draw of
/// its picture only past batches it does not touch.</summary>
public class DrawGroupingTests
{
    static readonly Texture skin = new(4, 4, "skin"), font = new(4, 4, "font");

    /// <summary>A batch of one quad from (x, y) to (x + w, y + h) in UI units.</summary>
    static void Quad(UIDrawList dl, Texture tex, float x, float y, float w, float h, int layer = 0)
    {
        var v = dl.Reserve(4, out int at);
        v[at] = new UIVertex(new Vector3(x, y, 0), Vector2.Zero, Color.White);
        v[at + 1] = new UIVertex(new Vector3(x, y + h, 0), Vector2.Zero, Color.White);
        v[at + 2] = new UIVertex(new Vector3(x + w, y + h, 0), Vector2.Zero, Color.White);
        v[at + 3] = new UIVertex(new Vector3(x + w, y, 0), Vector2.Zero, Color.White);
        dl.Commit(4, tex, layer, 0);
    }

    static List<List<int>> Groups(Action<UIDrawList> fill)
    {
        using var world = new TestWorld();
        var renderer = new GameObject("UI").AddComponent<UIRenderer>();
        var dl = new UIDrawList();
        fill(dl);
        int n = renderer.Regroup(dl);
        return Enumerable.Range(0, n).Select(renderer.BatchesOf).ToList();
    }

    [Fact]
    public void Labels_on_panels_apart_from_each_other_are_two_draws()
    {
        // Two panels, each with its text on top, far apart: skin, font, skin, font.
        var groups = Groups(dl =>
        {
            Quad(dl, skin, 0, 0, 100, 40);
            Quad(dl, font, 10, 10, 30, 20);
            Quad(dl, skin, 500, 0, 100, 40);
            Quad(dl, font, 510, 10, 30, 20);
        });
        Assert.Equal(new[] { new[] { 0, 2 }, new[] { 1, 3 } }, groups.Select(g => g.ToArray()));
    }

    [Theory]
    // The second panel lies under the first label: it must come after it.
    [InlineData(20f, 15f, false)]
    // Edges that only touch do not cover each other.
    [InlineData(40f, 0f, true)]
    public void A_batch_under_a_later_one_keeps_its_place(float x, float y, bool joins)
    {
        var groups = Groups(dl =>
        {
            Quad(dl, skin, 0, 0, 10, 10);
            Quad(dl, font, 10, 10, 30, 20);
            Quad(dl, skin, x, y, 50, 10);
        });
        if (joins) Assert.Equal(new[] { new[] { 0, 2 }, new[] { 1 } }, groups.Select(g => g.ToArray()));
        else Assert.Equal(new[] { new[] { 0 }, new[] { 1 }, new[] { 2 } }, groups.Select(g => g.ToArray()));
    }

    [Fact]
    public void A_batch_of_scattered_quads_blocks_only_where_its_quads_are()
    {
        // The labels batch has a quad at each side; the second panel sits in the gap between them.
        var groups = Groups(dl =>
        {
            Quad(dl, skin, 0, 0, 10, 10);
            Quad(dl, font, 0, 100, 20, 20);
            Quad(dl, font, 600, 100, 20, 20);
            Quad(dl, skin, 300, 100, 20, 20);
            // A second layer never joins the first.
            Quad(dl, skin, 900, 900, 5, 5, layer: 1);
        });
        Assert.Equal(new[] { new[] { 0, 2 }, new[] { 1 }, new[] { 3 } }, groups.Select(g => g.ToArray()));
    }
}
