/*
 * Checks which objects a frame draws and in what order. Each test places objects before a camera
 * at z = -10 that looks toward +Z, and compares the list returned by Frame with the expected one.
 * A mesh entry carries the object's name, while a dynamic entry carries the material's name and
 * its index count. SpriteSubmitter, at the end, supplies sprites through LateUpdate for the test
 * of joined draws.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class SortOrderTests
{
    /// <summary>
    /// Materials here leave batchMeshes unset, so each mesh stays a draw of its own and its name
    /// can be read from the list. One with the default queue of -1 is drawn before one at 3100.
    /// </summary>
    static Material Transparent(string name, int queue = -1) => new(name) { blendMode = BlendMode.Alpha, renderQueue = queue };

    [Fact]
    public void Opaque_first_then_transparent_back_to_front_along_the_view_axis()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var glass = Transparent("glass");
        DrawingFixture.MeshObject("near", new Vector3(0, 0, 1), glass);
        DrawingFixture.MeshObject("far", new Vector3(0, 0, 20), glass);
        // Far off to the side but shallow: nearer along the view axis than "mid", though farther in a straight line.
        DrawingFixture.MeshObject("side", new Vector3(14, 0, 4), glass);
        DrawingFixture.MeshObject("mid", new Vector3(0, 0, 8), glass);
        DrawingFixture.MeshObject("wall", new Vector3(0, 0, 30), new Material("wall"));
        var draws = f.Frame();
        // Depths along the axis are 30, 18, 14 and 11 for far, mid, side and near. In a straight
        // line side would be about 19.8 away and come before mid. The wall is the farthest at 40
        // but opaque, so it still leads.
        Assert.Equal(new[] { "mesh:wall", "mesh:far", "mesh:mid", "mesh:side", "mesh:near" }, draws);
    }

    [Fact]
    public void Render_queue_beats_distance_and_sorting_order_breaks_ties_within_a_queue()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        // At depth 60 this would be drawn first by distance, and its higher queue moves it to the
        // end.
        DrawingFixture.MeshObject("overlay", new Vector3(0, 0, 50), Transparent("late", 3100));
        DrawingFixture.MeshObject("front", new Vector3(0, 0, 0), Transparent("normal"));
        var back = DrawingFixture.MeshObject("ordered", new Vector3(0, 0, -2), Transparent("normal2"));
        // At depth 8 it is nearer than "front" at 10 and would follow it. The lower sorting order
        // puts it ahead.
        back.sortingOrder = -1;
        var draws = f.Frame();
        Assert.Equal(new[] { "mesh:ordered", "mesh:front", "mesh:overlay" }, draws);
    }

    [Fact]
    public void Equal_keys_keep_the_submission_order()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var m = Transparent("same");
        // Six objects with the same position and material tie on every key. Array.Sort does not
        // keep equal elements in order, so the sort must be stable or break ties by submission.
        for (int i = 0; i < 6; i++) DrawingFixture.MeshObject("q" + i, Vector3.Zero, m);
        Assert.Equal(new[] { "mesh:q0", "mesh:q1", "mesh:q2", "mesh:q3", "mesh:q4", "mesh:q5" }, f.Frame());
    }

    [Fact]
    public void Sprites_of_one_material_are_one_draw_and_another_material_between_them_splits_it()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var a = Transparent("a");
        var b = Transparent("b");
        var go = new GameObject("Submitter").AddComponent<SpriteSubmitter>();
        // Three sprites at 6 indices each make the 18 of a single draw.
        go.plan = new[] { (a, 0f), (a, 0f), (a, 0f) };
        Assert.Equal(new[] { "dynamic:a:18" }, f.Frame());
        // The depths put b between the two a sprites. Joining those would draw the nearer a before
        // b and break the back-to-front order, so three draws are right.
        go.plan = new[] { (a, 5f), (b, 4f), (a, 3f) };
        Assert.Equal(new[] { "dynamic:a:6", "dynamic:b:6", "dynamic:a:6" }, f.Frame());
    }

    [Fact]
    public void Layers_outside_the_mask_and_objects_behind_the_camera_are_not_drawn()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        // Every bit but 5 is set, so only layer 5 is masked out.
        cam.cullingMask = ~(1 << 5);
        var m = new Material("m");
        DrawingFixture.MeshObject("seen", Vector3.Zero, m);
        var hidden = DrawingFixture.MeshObject("masked", Vector3.Zero, m, layer: 5);
        var behind = DrawingFixture.MeshObject("behind", new Vector3(0, 0, -20), m);
        Assert.Equal(new[] { "mesh:seen" }, f.Frame());
        // Being masked skips the draw without switching the renderer off.
        Assert.True(hidden.enabled);
        Assert.False(behind.isVisible);
        cam.cullingMask = 0;
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void Visibility_is_reported_when_it_changes()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var r = DrawingFixture.MeshObject("it", Vector3.Zero, new Material("m"));
        var seen = new List<string>();
        r.becameVisible += _ => seen.Add("visible");
        r.becameInvisible += _ => seen.Add("invisible");
        // Two frames in view must report "visible" once. The move to z = -50, behind the camera,
        // is reported by the next frame.
        f.Frame();
        f.Frame();
        r.transform.position = new Vector3(0, 0, -50);
        f.Frame();
        Assert.Equal(new[] { "visible", "invisible" }, seen);
    }

    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        using var f = new DrawingFixture();
        var ui = DrawingFixture.MakeCamera(new Vector3(0, 0, -10), name: "ui");
        // The ui camera is created first but has the higher depth, so the game camera must draw
        // before it. The masks give each camera one of the two objects, so the list shows the
        // order of the cameras.
        ui.depth = 5;
        ui.cullingMask = 1 << 5;
        var game = DrawingFixture.MakeCamera(new Vector3(0, 0, -10), name: "game");
        game.cullingMask = 1;
        var m = new Material("m");
        DrawingFixture.MeshObject("label", Vector3.Zero, m, layer: 5);
        DrawingFixture.MeshObject("hill", Vector3.Zero, m);
        Assert.Equal(new[] { "mesh:hill", "mesh:label" }, f.Frame());
        Assert.Equal(2, f.backend.cameras);
    }
}

/// <summary>Submits one sprite per plan entry every frame, at the given depth.</summary>
public sealed class SpriteSubmitter : Component
{
    public (Material material, float z)[] plan = Array.Empty<(Material, float)>();

    public override void LateUpdate()
    {
        // Sprites last for one frame and are submitted again each time, so a test can swap the
        // plan between frames.
        foreach (var (m, z) in plan) Graphics.DrawSprite(m, new Vector3(0, 0, z), Vector2.One, Color.White);
    }
}
