/*
 * Tests the bridge from drawn art sprites to the engine's atlases. One test registers the art with
 * a store and compares sprites byte by byte; the other packs a small atlas whose draw callback
 * records each call, so that the count shows when a sprite is drawn.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Art;

public class ArtAtlasBridgeTests
{
    [Theory]
    [InlineData("Bodygraph", "GateD34")]
    [InlineData("Markers", "RedBoth")]
    [InlineData("CH-bbrr", "64-47")]
    public void Engine_atlas_holds_each_art_sprite_with_its_pixels(string atlasName, string spriteName)
    {
        var store = new ResourceStore(Path.GetTempPath(), Path.GetTempPath());
        ArtAtlasBridge.Register(store);
        var atlas = store.LoadAtlas(atlasName)!;
        var art = BodygraphArt.GetAtlas(atlasName)!;
        var frame = atlas.Find(spriteName)!;
        var sprite = art.GetSprite(spriteName)!;
        Assert.Equal((sprite.Width, sprite.Height), (frame.Width, frame.Height));
        Assert.Equal(art.SpriteNames.Count, atlas.Sprites.Count);
        // Samples each third row and column, all four channels; the frame's X and Y shift the
        // sprite's position into the atlas image.
        for (int row = 0; row < sprite.Height; row += 3)
            for (int col = 0; col < sprite.Width; col += 3)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(sprite.Image.Pixels[(row * sprite.Width + col) * 4 + c],
                        atlas.Pixels![((frame.Y + row) * atlas.ImageWidth + frame.X + col) * 4 + c]);
        Assert.Null(store.LoadAtlas("CH-zzzz"));
    }

    [Fact]
    public void Packed_art_lets_go_of_its_sprite_images_and_keeps_their_frames()
    {
        var drawn = new List<string>();
        var art = new ArtAtlas("Test", ["a", "b"], name =>
        {
            // The lock and the sorted comparison below allow draws from several threads in any
            // order.
            lock (drawn) drawn.Add(name);
            return new ArtSprite(name, new ArtRect(name == "a" ? 1 : 5, 2, 3, 4), new RgbaImage(3, 4));
        });
        ArtAtlasBridge.Pack(art);
        Assert.Equal(["a", "b"], drawn.Order());

        // Frames come without drawing; drawing ahead of use is no longer wanted.
        Assert.Equal(new ArtRect(5, 2, 3, 4), art.GetFrame("b"));
        art.Predraw("a");
        Assert.Null(art.GetFrame("c"));
        Assert.Equal(2, drawn.Count);

        // A sprite asked for again is drawn again, and kept.
        var a = art.GetSprite("a")!;
        Assert.Same(a, art.GetSprite("a"));
        // Two draws from Pack and one from the first GetSprite; the second call returned the kept
        // object.
        Assert.Equal(3, drawn.Count);
    }
}
