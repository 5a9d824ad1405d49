/*
 * Starts the game at several window shapes, brings it to the title and checks where things land on
 * the screen. Widgets go through the interface camera and the rider through the scene camera, and
 * both end up as rectangles in fractions of the window, so one overlap test serves for both.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;
using EngineScreen = Tevo.Engine.Loop.Screen;

namespace Tevo.Tests.Interface;

/// <summary>The title as the intro leaves it, at window shapes from 4:3 to 21:9: the start button keeps clear of the
/// other buttons and of the rider sitting on the title slope.</summary>
public class TitleLayoutTests
{
    /// <summary>A widget's rectangle as fractions of the window, from the bottom left.</summary>
    static (Vector2 min, Vector2 max) Viewport(GameObject go)
    {
        var w = go.GetComponent<UIWidget>()!;
        w.GetWorldRect(out var a, out var b);
        var ui = UICamera.first!;
        var pa = ui.WorldToScreen(new Vector3(a, 0f));
        var pb = ui.WorldToScreen(new Vector3(b, 0f));
        float W = EngineScreen.width, H = EngineScreen.height;
        // Screen Y runs downwards, so it is turned over: in a window 720 high, a pixel Y of 600
        // becomes 1 - 600/720, about 0.17 from the bottom. Hence the larger pixel Y gives the
        // lower edge.
        return (new Vector2(MathF.Min(pa.X, pb.X) / W, 1f - MathF.Max(pa.Y, pb.Y) / H),
                new Vector2(MathF.Max(pa.X, pb.X) / W, 1f - MathF.Min(pa.Y, pb.Y) / H));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void The_start_button_covers_neither_the_other_buttons_nor_the_rider_on_the_title_slope(int width, int height)
    {
        using var dir = new TempFolder();
        using var world = new ProfileWorld(dir.path);
        // Set before Start, so the screens are laid out for this shape from their first frame.
        EngineScreen.width = width;
        EngineScreen.height = height;
        world.store.SetInt("Save.StatProfile", 1);
        world.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        world.Start();
        world.core.world.StepUntil(() => Time.realtimeSinceStartup >= 2.05f);
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.A));
        world.Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.A));
        world.core.world.StepUntil(() => GameStateManager.currentGameState == GameState.TitleScreen, 120);
        // Lets the title settle before anything is measured.
        world.Step(90);

        var title = GuiTitleScreen.Instance!;
        var start = Viewport(title.startButton!);
        // The hint is found by its path; if it is moved or renamed the lookup gives null, and the
        // test fails instead of skipping it.
        foreach (var other in new[] { title.menuButton, title.workshopButton, title.characterSelectButton, title.transform.Find("Drag Panel/Standard Area/Zen Hint")?.gameObject })
        {
            Assert.NotNull(other);
            if (!other!.activeInHierarchy) continue;
            Assert.False(Overlap(start, Viewport(other)), $"at {width}x{height} the start button {start} overlaps {other.name} {Viewport(other)}");
        }

        // The rider's board and body, a little above and either side of its position.
        var rider = Player.Instance!;
        var cam = Tevo.Engine.Drawing.Camera.main!;
        var p = rider.transform.position;
        // With the point below, this spans a box 1.6 units wide and 1.6 high, standing on the
        // rider's position.
        var feet = cam.WorldToViewportPoint(p + new Vector3(-0.8f, 0f, 0f));
        var head = cam.WorldToViewportPoint(p + new Vector3(0.8f, 1.6f, 0f));
        var body = (new Vector2(MathF.Min(feet.X, head.X), MathF.Min(feet.Y, head.Y)), new Vector2(MathF.Max(feet.X, head.X), MathF.Max(feet.Y, head.Y)));
        // Without this check a rider outside the window would pass the overlap test for the wrong
        // reason.
        Assert.True(body.Item1.X > 0f && body.Item2.X < 1f && body.Item1.Y > 0f && body.Item2.Y < 1f, $"at {width}x{height} the rider {body} is out of view");
        Assert.False(Overlap(start, body), $"at {width}x{height} the start button {start} covers the rider {body}");
    }
}
