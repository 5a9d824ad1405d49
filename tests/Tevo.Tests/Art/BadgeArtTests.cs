using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.UI;
using Tevo.Presentation.Art;
using Tevo.Rider;

namespace Tevo.Tests.Art;

/// <summary>The riders' badges and portraits and the crash items' icons: every name the game asks the interface atlas
/// for is there once the game has started, each one a drawn round picture, and no two riders look alike.</summary>
public class BadgeArtTests
{
    /// <summary>Every sprite name the screens look up for the shipped character table, the two item icons and the
    /// in-run display's llama and Elder icons.</summary>
    static List<string> NamesTheScreensAskFor()
    {
        var names = new List<string>();
        foreach (var stats in CharacterRoster.Load())
        {
            names.Add(stats.badgeSpriteName);
            names.Add(stats.profileSpriteName);
        }
        names.Add("icon_helmet");
        names.Add("icon_pickaxe");
        names.Add("icon_llama");
        names.Add("icon_elder");
        return names;
    }

    static Vector4 Pixel(Texture t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return new Vector4(t.pixels[i], t.pixels[i + 1], t.pixels[i + 2], t.pixels[i + 3]) / 255f;
    }

    /// <summary>Distinct colours of the opaque pixels on a coarse grid, each channel cut to 4 bits.</summary>
    static int DistinctColours(Texture t, Rectangle r)
    {
        var set = new HashSet<int>();
        for (int y = r.Top; y < r.Bottom; y += 3)
            for (int x = r.Left; x < r.Right; x += 3)
            {
                int i = (y * t.width + x) * 4;
                if (t.pixels[i + 3] < 250) continue;
                set.Add((t.pixels[i] >> 4) << 8 | (t.pixels[i + 1] >> 4) << 4 | t.pixels[i + 2] >> 4);
            }
        return set.Count;
    }

    [Fact]
    public void Every_name_the_screens_ask_for_is_a_drawn_round_picture_in_the_interface_atlas_at_start_up()
    {
        using var world = new TestWorld();
        var atlas = UIDefaultSkin.Atlas;
        foreach (string name in NamesTheScreensAskFor())
        {
            var sprite = atlas.GetSprite(name);
            Assert.True(sprite != null, $"'{name}' is not in the interface atlas");
            var texture = sprite!.texture;
            Assert.True(texture != null && !TextureRegistry.IsPlaceholder(texture), $"'{name}' has no picture of its own");
            var r = new Rectangle(sprite.x, sprite.y, sprite.width, sprite.height);
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= texture!.width && r.Bottom <= texture.height, $"'{name}' at {r} lies outside its picture");
            // Round: solid in the middle and at the rim, clear in the corners, so it stands in for the disc it replaces.
            Assert.Equal(1f, Pixel(texture, r.Center.X, r.Center.Y).W, 2);
            Assert.Equal(1f, Pixel(texture, r.Center.X, r.Top + r.Height / 20).W, 2);
            foreach (var (x, y) in new[] { (r.Left + 4, r.Top + 4), (r.Right - 5, r.Top + 4), (r.Left + 4, r.Bottom - 5), (r.Right - 5, r.Bottom - 5) })
                Assert.True(Pixel(texture, x, y).W < 0.05f, $"'{name}' is not clear at its corner ({x}, {y})");
            Assert.True(DistinctColours(texture, r) > 40, $"'{name}' is nearly flat: {DistinctColours(texture, r)} colours");
        }
        Assert.False(TestWorld.Logged("No texture at"), "a picture was missing from the registry");
    }

    [Fact]
    public void No_two_riders_badges_look_alike()
    {
        var looks = CharacterLook.All;
        var badges = looks.Select(l => BadgeArt.Draw(BadgeArt.BadgeName(l))!).ToList();
        float inner = BadgeArt.Cell * 0.42f, mid = BadgeArt.Cell / 2f;
        for (int a = 0; a < looks.Length; a++)
            for (int b = a + 1; b < looks.Length; b++)
            {
                // Inside the rim only, so the rims' colours alone cannot tell two riders apart.
                double sum = 0;
                int n = 0;
                for (int y = 0; y < BadgeArt.Cell; y += 2)
                    for (int x = 0; x < BadgeArt.Cell; x += 2)
                    {
                        if ((x - mid) * (x - mid) + (y - mid) * (y - mid) > inner * inner) continue;
                        var p = badges[a].GetPixel(x, y);
                        var q = badges[b].GetPixel(x, y);
                        sum += Math.Abs(p.X - q.X) + Math.Abs(p.Y - q.Y) + Math.Abs(p.Z - q.Z);
                        n++;
                    }
                double difference = sum / (3 * n);
                Assert.True(difference > 0.04, $"{looks[a].name} and {looks[b].name} differ by only {difference:0.000}");
            }
    }

    [Fact]
    public void A_rim_takes_the_riders_own_colour()
    {
        foreach (var look in CharacterLook.All)
        {
            var badge = BadgeArt.Draw(BadgeArt.BadgeName(look))!;
            // The rim's middle band at the left and right, where its light and shade even out.
            var rim = (badge.GetPixel(8, BadgeArt.Cell / 2) + badge.GetPixel(BadgeArt.Cell - 9, BadgeArt.Cell / 2)) / 2f;
            var want = look.accent.ToVector4();
            float off = MathF.Abs(rim.X - want.X) + MathF.Abs(rim.Y - want.Y) + MathF.Abs(rim.Z - want.Z);
            Assert.True(off < 0.3f, $"{look.name}'s rim {rim} is not their colour {want}");
        }
    }
}
