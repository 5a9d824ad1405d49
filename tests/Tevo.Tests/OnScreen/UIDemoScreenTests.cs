/*
 * Draws the UI demo at two window sizes and probes fixed spots of each picture for the card, the
 * sky, a button and its text, so a layout that fails to scale with the window height is caught.
 */
namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "ui demo")]
public class UIDemoScreenTests
{
    [OnScreenFact]
    public void The_ui_demo_draws_its_card_buttons_and_text_at_both_sizes()
    {
        var sizes = new[] { (1280, 720), (800, 600) };
        var runs = sizes.Select(s => new GameShots("ui", [20], dir => ["--scene", "ui-demo", "--window", $"{s.Item1}x{s.Item2}", "--data-dir", dir],
            width: s.Item1, height: s.Item2)).ToArray();
        GameShots.StartTogether(runs);
        foreach (var ((w, h), run) in sizes.Zip(runs))
        {
            var img = run.Shot(20);
            Assert.Equal(w, img.Width);
            Assert.Equal(h, img.Height);
            Assert.True(DesktopRun.DistinctColours(img) > 40, "the picture is flat");
            // Light card in the middle, darker sky at the top edge.
            var card = DesktopRun.Mean(img, w / 2 - 10, h / 2 - 10, w / 2 + 10, h / 2 + 10);
            var sky = DesktopRun.Mean(img, 0, 0, w, 8);
            Assert.True(card.r > 225 && card.g > 225 && card.b > 225, $"card {card}");
            Assert.True(sky.b > sky.r + 20, $"sky {sky}");
            // The first button: dark, with white text across its middle.
            float scale = h / 720f;
            // Positions are offsets from the centre in a 720-high layout: 1280x720 gives (390,
            // 224), and 800x600, with scale 0.833, gives (191, 186).
            int bx = (int)(w / 2 + (-250) * scale), by = (int)(h / 2 - 136 * scale);
            var button = DesktopRun.Mean(img, bx - 120, by - 10, bx - 60, by + 10);
            Assert.True(button.r < 70 && button.b < 100, $"button {button}");
            // White strokes cover only part of this box, so its average need only be 25 above the
            // bare button.
            var text = DesktopRun.Mean(img, bx - 30, by - 8, bx + 30, by + 8);
            Assert.True(text.r > button.r + 25, $"button text {text}");
        }
    }
}
