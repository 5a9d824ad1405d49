namespace Tevo.Tests.OnScreen;

/// <summary>The title in the player's language, in a real window: Arabic joined (a word's letters run into each other,
/// so its ink has far fewer pieces than letters) and every start label inside its button, in Arabic at 1280x720 and
/// in German and Russian at 800x600.</summary>
[Collection(OwnProcess.Prefix + "languages")]
public class LanguageScreenTests
{
    const int Frame = 200;

    static GameShots Title(string language, int width, int height) =>
        new("title-" + language.ToLowerInvariant(), [Frame], dir => ["--scene", "title", "--language", language, "--window", $"{width}x{height}", "--data-dir", Path.Combine(dir, "data")],
            width: width, height: height);

    static readonly GameShots arabic = Title("Arabic", 1280, 720), german = Title("German", 800, 600), russian = Title("Russian", 800, 600);

    /// <summary>The start button's dark box on the row through its middle, and the light ink of its label inside it.</summary>
    static (int left, int right, int top, int bottom, int inkLeft, int inkRight, int pieces) StartButton(StbImageSharp.ImageResult img)
    {
        int w = img.Width, h = img.Height;
        bool Dark(int x, int y)
        {
            int i = (y * w + x) * 4;
            return img.Data[i] < 90 && img.Data[i + 1] < 100 && img.Data[i + 2] < 120;
        }
        bool Ink(int x, int y)
        {
            int i = (y * w + x) * 4;
            return img.Data[i] > 170 && img.Data[i + 1] > 170 && img.Data[i + 2] > 170;
        }
        // Where the title layout puts the button: 560 x 92 units, 60 below the middle of a screen 720 units high.
        float k = h / 720f;
        int left = (int)(w / 2f - 280 * k), right = (int)(w / 2f + 280 * k);
        int top = (int)(h / 2f + 60 * k - 46 * k), bottom = (int)(h / 2f + 60 * k + 46 * k);
        Assert.True(Dark(left + 10, top + 10) && Dark(right - 10, bottom - 10), $"no button at {left}, {top} - {right}, {bottom}");
        int inkLeft = int.MaxValue, inkRight = -1, pieces = 0;
        bool inPiece = false;
        for (int x = left + 6; x <= right - 6; x++)
        {
            bool any = false;
            for (int y = top + 8; y <= bottom - 8 && !any; y++) any = Ink(x, y);
            if (any)
            {
                inkLeft = Math.Min(inkLeft, x);
                inkRight = x;
                if (!inPiece) pieces++;
            }
            inPiece = any;
        }
        return (left, right, top, bottom, inkLeft, inkRight, pieces);
    }

    [OnScreenFact]
    public void Arabic_on_the_title_is_joined_and_stays_inside_its_button()
    {
        GameShots.StartTogether(arabic, german, russian);
        var b = StartButton(arabic.result.Shot(Frame));
        string where = $"{b} in {arabic.result.ShotFile(Frame)}";
        Assert.True(b.right - b.left > 300, where);
        Assert.True(b.inkLeft > b.left + 12 && b.inkRight < b.right - 12, where);
        // "انقر أو اضغط المسافة للانطلاق": 25 letters, a dozen joined pieces (alef and the like never join onwards).
        Assert.InRange(b.pieces, 8, 16);
    }

    [OnScreenFact]
    public void The_German_and_Russian_start_labels_fit_their_button_on_a_small_screen()
    {
        GameShots.StartTogether(arabic, german, russian);
        foreach (var game in new[] { german, russian })
        {
            var b = StartButton(game.result.Shot(Frame));
            string where = $"{b} in {game.result.ShotFile(Frame)}";
            Assert.True(b.right - b.left > 200 && b.inkRight > b.inkLeft, where);
            // The ink keeps clear of the button's rounded ends.
            Assert.True(b.inkLeft > b.left + 12 && b.inkRight < b.right - 12, where);
        }
    }
}
