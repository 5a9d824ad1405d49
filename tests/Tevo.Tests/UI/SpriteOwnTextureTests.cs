/*
 * Checks that a sprite can take its pixels from a registered picture instead of its atlas texture.
 * The link is a path: the sprite data names it, and TextureRegistry answers it with whatever
 * texture is registered there. One test follows this through to the batches and texture
 * coordinates of UIDrawList.current, the other asks the sprite data directly. The registry is
 * static, so it is reset after each test.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>A sprite that lies on a picture of its own draws from that picture, with coordinates in its pixels, beside
/// sprites of the atlas texture.</summary>
public class SpriteOwnTextureTests : IDisposable
{
    const string Path = "Tests/OwnPicture";

    /// <summary>
    /// The test runner calls this after every test, which keeps a picture registered under Path
    /// from answering in the next one.
    /// </summary>
    public void Dispose() => TextureRegistry.Reset();

    [Fact]
    public void A_sprite_on_its_own_picture_draws_from_it_and_an_atlas_sprite_beside_it_keeps_the_atlas_texture()
    {
        var picture = new Texture(200, 100, "Own");
        var atlas = new UIAtlas("Mixed", new Texture(8, 8, "Atlas"));
        atlas.AddSprite(new UISpriteData("Plain", 0, 0, 8, 8));
        // Takes 100 by 50 pixels starting at (100, 50). Measured against the 200 by 100 picture,
        // not the 8 by 8 atlas, this gives coordinates from 0.5 to 1 on both axes.
        atlas.AddSprite(new UISpriteData("Picture", 100, 50, 100, 50) { texturePath = Path });
        UISprite own = null!, plain = null!;
        using var f = new UIFixture(build: fx =>
        {
            // After the start-up reset, which forgets registrations made by hand.
            TextureRegistry.Register(Path, () => picture);
            own = fx.Child(fx.rootGo, "Own").AddComponent<UISprite>();
            own.atlas = atlas;
            own.spriteName = "Picture";
            own.type = UISprite.Type.Simple;
            // The depths settle the drawing order, so batch 0 belongs to this sprite and batch 1
            // to the atlas sprite. Two textures cannot share a batch.
            own.depth = 1;
            plain = fx.Child(fx.rootGo, "Plain").AddComponent<UISprite>();
            plain.atlas = atlas;
            plain.spriteName = "Plain";
            plain.type = UISprite.Type.Simple;
            plain.depth = 2;
        });
        f.Step();
        var dl = UIDrawList.current;
        Assert.Equal(2, dl.batchCount);
        Assert.Same(picture, dl.batches[0].texture);
        Assert.Same(atlas.texture, dl.batches[1].texture);
        // The lower right quarter of the picture.
        var uvs = Enumerable.Range(dl.batches[0].firstVertex, 4).Select(i => dl.vertices[i].uv).ToList();
        Assert.Equal(0.5f, uvs.Min(u => u.X), 4);
        Assert.Equal(1f, uvs.Max(u => u.X), 4);
        Assert.Equal(0.5f, uvs.Min(u => u.Y), 4);
        Assert.Equal(1f, uvs.Max(u => u.Y), 4);
    }

    [Fact]
    public void A_picture_not_yet_answered_shows_the_placeholder_until_it_is_registered()
    {
        var data = new UISpriteData("Late", 0, 0, 4, 4) { texturePath = Path };
        Assert.True(TextureRegistry.IsPlaceholder(data.texture));
        var picture = new Texture(4, 4, "Late");
        TextureRegistry.Register(Path, () => picture);
        // The same data object was read before registration, so the placeholder it gave then must
        // not stick.
        Assert.Same(picture, data.texture);
    }
}
