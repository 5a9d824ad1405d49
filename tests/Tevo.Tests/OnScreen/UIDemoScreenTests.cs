namespace Tevo.Tests.OnScreen;

public class UIDemoScreenTests
{
    [OnScreenFact]
    public void The_ui_demo_draws_its_card_buttons_and_text_at_both_sizes()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            var dir = Directory.CreateTempSubdirectory("tevo-ui-").FullName;
            var shot = Path.Combine(dir, "ui.png");
            var r = DesktopRun.Run(new[] { "--scene", "ui-demo", "--frames", "20", "--screenshot", shot, "--window", $"{w}x{h}", "--data-dir", dir }, screenWidth: w, screenHeight: h);
            Assert.True(r.exitCode == 0, r.stdout + r.stderr);
            var img = DesktopRun.LoadPng(shot);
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
            int bx = (int)(w / 2 + (-250) * scale), by = (int)(h / 2 - 136 * scale);
            var button = DesktopRun.Mean(img, bx - 120, by - 10, bx - 60, by + 10);
            Assert.True(button.r < 70 && button.b < 100, $"button {button}");
            var text = DesktopRun.Mean(img, bx - 30, by - 8, bx + 30, by + 8);
            Assert.True(text.r > button.r + 25, $"button text {text}");
        }
    }
}
