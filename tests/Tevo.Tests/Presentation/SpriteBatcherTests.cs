/*
 * Exercises a sprite sheet's batching through the SpritesFixture, which plays frames into a
 * counting backend. Sprites take slots in one shared mesh, four vertices and six indices each, and
 * the tests read the controller's arrays directly to see which slot, draw place, colour or UV a
 * call has touched. Where upload cost or draw calls matter, a test runs a frame first, because the
 * mesh and the backend counters are only compared after that. Expected indices follow from the
 * slot number: slot k owns vertices 4k to 4k+3.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;

namespace Tevo.Tests.Presentation;

public class SpriteBatcherTests
{
    static int[] Slots(IEnumerable<Sprite?> s) => s.Select(x => x!.index).ToArray();

    /// <summary>
    /// With blocks of 8, the first sprite already gives 8 slots and the ninth takes the sheet to
    /// 16. Mesh sizes count free slots as well as used ones: 16 * 4 = 64 vertices and 16 * 6 = 96
    /// indices for nine sprites.
    /// </summary>
    [Fact]
    public void Slots_grow_by_blocks_and_a_growth_rebuilds_the_whole_mesh()
    {
        using var f = new SpritesFixture(allocBlockSize: 8);
        var c = f.sheet;
        var first = f.Add(c);
        Assert.Equal(0, first.index);
        Assert.Equal(8, c.slotCount);
        for (int i = 1; i < 8; i++) f.Add(c);
        f.Frame();
        Assert.Equal(8 * 4, c.mesh!.vertexCount);

        var ninth = f.Add(c);
        Assert.Equal(8, ninth.index);
        Assert.Equal(16, c.slotCount);
        // Sprites keep references to the sheet's arrays. After growth an old sprite must point at
        // the same array as the sheet, or its later writes would land in a buffer that is no
        // longer drawn.
        Assert.Same(c.vertices, first.meshVerts);
        Assert.Same(c.UVs, ninth.UVs);
        f.Frame();
        Assert.Equal(MeshChanges.All, f.backend.lastMeshChanges & MeshChanges.All);
        Assert.Equal(16 * 4, c.mesh.vertexCount);
        Assert.Equal(16 * 6, c.mesh.GetIndexCount(0));
        // Index groups of the new block are in their natural place: slot k at group k.
        Assert.Equal(new[] { 32, 33, 35, 35, 33, 34 }, c.mesh.GetTriangles(0).Skip(6 * 8).Take(6).ToArray());
    }

    [Theory]
    [InlineData(WindingOrder.CCW, new[] { 4, 5, 7, 7, 5, 6 }, 1f)]
    [InlineData(WindingOrder.CW, new[] { 4, 7, 5, 7, 6, 5 }, -1f)]
    public void Each_winding_gives_its_index_groups_and_the_quad_normal(WindingOrder winding, int[] secondGroup, float normalZ)
    {
        using var f = new SpritesFixture(sheetCount: 0);
        // The winding is handed over before the sheet is created, which is why the fixture starts
        // with no sheets. The second sprite is slot 1 with vertices 4 to 7, so its group starts at
        // 4 in both cases; CW swaps the last two indices of each triangle and turns the normal to
        // -Z.
        var c = f.AddSheet("wound", 4, winding);
        f.Add(c);
        var s = f.Add(c, "second", new Vector3(3, 1, 0));
        Assert.Equal(secondGroup, c.triIndices.Skip(6).Take(6).ToArray());
        Assert.Equal(new Vector3(0, 0, normalZ), c.normals[s.nv1]);
    }

    [Fact]
    public void Freed_slots_are_taken_oldest_first_at_their_old_draw_places()
    {
        using var f = new SpritesFixture(allocBlockSize: 4);
        var c = f.sheet;
        var s = Enumerable.Range(0, 4).Select(i => f.Add(c, "s" + i)).ToArray();
        c.MoveToFront(s[1]);
        int placeOf1 = c.spriteDrawOrder.IndexOf(s[1]);
        // Slot 3 is freed before slot 1, so the next two sprites get 3 and then 1. Slot 1 had been
        // moved to the front, and its new owner inherits that place in the draw order.
        c.RemoveSprite(s[3]);
        c.RemoveSprite(s[1]);
        // Freed quads are parked as points at the origin.
        Assert.All(new[] { s[3].mv1, s[3].mv2, s[3].mv3, s[3].mv4 }, k => Assert.Equal(Vector3.Zero, c.vertices[k]));
        // Freeing twice must not hand one slot to two owners.
        c.RemoveSprite(s[3]);
        Assert.Equal(2, c.availableBlocks.Count);

        var a = f.Add(c, "a");
        var b = f.Add(c, "b");
        Assert.Equal(new[] { 3, 1 }, Slots(new[] { a, b }));
        Assert.Equal(placeOf1, c.spriteDrawOrder.IndexOf(b));
        Assert.Equal(4, c.slotCount);
        Assert.Equal("b", b.client!.name);
        Assert.Equal(Color.White, c.colors[b.cv1]);
    }

    [Fact]
    public void A_colour_change_alone_uploads_only_the_colours()
    {
        using var f = new SpritesFixture();
        var c = f.sheet;
        var s = f.Add(c);
        // The first frame carries the new quad's upload; the second has nothing to send, and its
        // zero is the baseline for the counts below.
        f.Frame();
        f.Frame();
        Assert.Equal(0, f.backend.meshUploads);

        s.SetColor(new Color(255, 0, 0, 128));
        f.Frame();
        Assert.Equal(1, f.backend.meshUploads);
        Assert.Equal(MeshChanges.Colors, f.backend.lastMeshChanges);
        Assert.Equal(new Color(255, 0, 0, 128).ToVector4(), c.mesh!.colors[s.cv3]);

        s.client!.transform.position = new Vector3(1, 0, 0);
        // Moving the client does not touch the quad by itself here; Transform reads the new
        // position and marks positions and normals, but neither UVs nor colours.
        c.Transform(s);
        f.Frame();
        Assert.Equal(MeshChanges.Positions | MeshChanges.Normals, f.backend.lastMeshChanges);

        s.lowerLeftUV = new Vector2(0.5f, 0.5f);
        f.Frame();
        Assert.Equal(MeshChanges.UV, f.backend.lastMeshChanges);
    }

    [Fact]
    public void A_sheet_of_many_sprites_is_one_draw_call()
    {
        using var f = new SpritesFixture(sheetCount: 2, allocBlockSize: 16);
        // Each sheet gets 20 sprites, more than one block of 16, so growth must not split a sheet
        // into a second draw. The x values run from -4 to 3.8.
        for (int i = 0; i < 40; i++) f.Add(f.sheets[i % 2], "s" + i, new Vector3(i * 0.2f - 4, 0, 0));
        f.Frame();
        Assert.Equal(2, f.backend.drawMeshCalls);
        Assert.Equal(new[] { "mesh:Sheet 0 Sprites", "mesh:Sheet 1 Sprites" }, f.backend.draws.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void Draw_order_moves_shift_index_groups_and_keep_the_list_in_step()
    {
        // Three slots for three sprites leave no free slot in the draw order, so Order can read a
        // client name from each entry.
        using var f = new SpritesFixture(allocBlockSize: 3);
        var c = f.sheet;
        var a = f.Add(c, "a");
        var b = f.Add(c, "b");
        var d = f.Add(c, "d");
        string Order() => string.Concat(c.spriteDrawOrder.Select(x => x.client!.name));
        // The first index of a group is its slot's first vertex, so dividing by 4 gives the slot
        // drawn at that place. Comparing this with the list shows whether indices and list have
        // moved together.
        int[] GroupOwners() => Enumerable.Range(0, 3).Select(k => c.triIndices[6 * k] / 4).ToArray();

        // The list runs from back to front, so the last name is drawn on top. Moving a to the
        // front turns abd into bda, and a repeat leaves it alone.
        c.MoveToFront(a);
        c.MoveToFront(a);
        Assert.Equal("bda", Order());
        c.MoveToFront(b); c.MoveToFront(d); c.MoveToFront(a);
        Assert.Equal("bda", Order());
        c.MoveToBack(a);
        Assert.Equal("abd", Order());
        // A sprite that already satisfies the relation stays where it is: d is in front of a
        // although b lies between them. The next call has real work to do and places a directly
        // after b.
        c.MoveInfrontOf(d, a);
        Assert.Equal("abd", Order());
        c.MoveInfrontOf(a, b);
        Assert.Equal("bad", Order());
        c.MoveBehind(d, b);
        Assert.Equal("dba", Order());
        c.MoveBehind(b, a);
        Assert.Equal("dba", Order());
        Assert.Equal(Slots(c.spriteDrawOrder), GroupOwners());
        f.Frame();
        Assert.True((f.backend.lastMeshChanges & MeshChanges.Indices) != 0);
    }

    [Fact]
    public void Hidden_quads_sit_at_the_origin_and_showing_reprojects_them_through_their_client()
    {
        using var f = new SpritesFixture();
        var c = f.sheet;
        var s = f.Add(c, "s", new Vector3(4, 2, 0));
        c.HideSprite(s);
        Assert.True(s.hidden);
        Assert.Empty(c.activeBlocks);
        Assert.Equal(Vector3.Zero, c.vertices[s.mv2]);
        // The client moves while its quad is hidden. Transform must leave the quad collapsed, and
        // ShowSprite must then use the new position: 5 - 0.5 = 4.5 and 2 - 0.5 = 1.5 for the lower
        // left corner.
        s.client!.transform.position = new Vector3(5, 2, 0);
        c.Transform(s);
        Assert.Equal(Vector3.Zero, c.vertices[s.mv2]);
        c.ShowSprite(s);
        Assert.Equal(new Vector3(4.5f, 1.5f, 0), c.vertices[s.mv2]);
        Assert.Single(c.activeBlocks);
    }

    [Theory]
    [InlineData(0f, 0.25f, 0.5f, 0.25f, 0.5f, 0f)]
    [InlineData(0.1f, 0.25f, 0.5f, 0.25f, 0.5f, 0.1f)]
    [InlineData(0f, 0.5f, 0.5f, -0.25f, 0.5f, 0f)]
    public void UVs_follow_the_rectangle_with_bleed_and_mirroring(float bleed, float u, float v, float du, float dv, float _)
    {
        using var f = new SpritesFixture();
        var c = f.sheet;
        // Bleed is a fraction of the cell and pulls each edge inward. For a cell at 0.25 with
        // width 0.25 and bleed 0.1, the left edge is 0.275 and the right edge 0.475. A negative
        // width starts at the cell's right edge and runs left.
        var s = c.AddSprite(SpritesFixture.Client("s", Vector3.Zero), 1, 1, new Vector2(u, v), new Vector2(du, dv), Vector3.Zero, false, bleed)!;
        var ul = c.UVs[s.uv1];
        var lr = c.UVs[s.uv3];
        Assert.Equal(u + du * bleed, ul.X, 5);
        Assert.Equal(v + dv - dv * bleed, ul.Y, 5);
        Assert.Equal(u + du - du * bleed, lr.X, 5);
        Assert.Equal(v + dv * bleed, lr.Y, 5);
        // Mirrored: the quad's left edge reads the cell's right edge.
        if (du < 0) Assert.True(ul.X > lr.X);
    }

    [Fact]
    public void Pixel_rectangles_count_rows_from_the_top_of_the_sheet()
    {
        using var f = new SpritesFixture();
        var c = f.sheet;
        f.Add(c);
        // The texture is 256 x 128. Sizes are only scaled, 64/256 and 64/128, whereas coordinates
        // also flip vertically: row 32 from the top is 1 - 32/128 = 0.75.
        Assert.Equal(new Vector2(0.25f, 0.5f), c.PixelSpaceToUVSpace(64, 64));
        Assert.Equal(new Vector2(0.5f, 0.75f), c.PixelCoordToUVCoord(128, 32));
        // One sprite allocates a block of 8, so index 7 yields a slot although nobody uses it, and
        // 8 is past the end.
        Assert.Null(c.GetSprite(8));
        Assert.NotNull(c.GetSprite(7));
    }

    [Fact]
    public void Draw_layers_sort_every_slot_and_rewrite_the_index_groups()
    {
        using var f = new SpritesFixture(allocBlockSize: 3);
        var c = f.sheet;
        var a = f.Add(c, "a");
        var b = f.Add(c, "b");
        var d = f.Add(c, "d");
        a.drawLayer = 5;
        d.drawLayer = -1;
        // Lower layers are drawn first, so -1, 2, 5 gives d, b, a. The first index group then
        // belongs to d in slot 2, starting at vertex 8, and the last to a in slot 0.
        b.SetDrawLayer(2);
        Assert.Equal(new[] { d, b, a }, c.spriteDrawOrder.ToArray());
        Assert.Equal(new[] { 8, 9, 11, 11, 9, 10 }, c.triIndices.Take(6).ToArray());
        Assert.Equal(new[] { 0, 1, 3, 3, 1, 2 }, c.triIndices.Skip(12).Take(6).ToArray());
    }

    [Fact]
    public void A_playing_uv_animation_steps_after_the_frame_and_leaves_when_it_ends()
    {
        using var f = new SpritesFixture();
        var c = f.sheet;
        var s = f.Add(c);
        var anim = new UVAnimation { name = "spin", loopCycles = 0 };
        // Cells run left to right and then down a row; the count of 3 leaves out the fourth cell
        // of the 2 x 2 block.
        anim.BuildUVAnim(new Vector2(0f, 0.75f), new Vector2(0.25f, 0.25f), 2, 2, 3, 10f);
        Assert.Equal(new[] { new Vector2(0, 0.75f), new Vector2(0.25f, 0.75f), new Vector2(0f, 0.5f) }, anim.frames);
        s.AddAnimation(anim);
        bool ended = false;
        s.SetAnimCompleteDelegate(() => ended = true);
        s.PlayAnim("spin");
        Assert.Equal(new Vector2(0, 0.75f), s.lowerLeftUV);
        Assert.Contains(s, c.playingAnimations);
        // At 0.1 s a frame, 0.12 s passes one step. Another 0.5 s runs beyond the last frame, and
        // with no loops the completion delegate fires and the sprite leaves the playing list.
        f.world.StepSeconds(0.12f);
        Assert.Equal(new Vector2(0.25f, 0.75f), s.lowerLeftUV);
        f.world.StepSeconds(0.5f);
        Assert.True(ended);
        Assert.Empty(c.playingAnimations);
    }
}
