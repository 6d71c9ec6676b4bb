/*
 * Checks the sprite images on disk against the documented sprite table, in both directions.
 * SpriteCatalog parses the table and the border sidecars, and SkiaSharp decodes the images. One
 * theory runs per table row, another pins the names and slicing that stages rely on, and a fact
 * starts from the files to catch undocumented images and borders that don't fit. The remaining
 * theories sample pixels for properties that depend on a sprite's use: tinting, a see-through
 * centre, or an opaque background. The tests share no state, so they can run in any order.
 */
using SkiaSharp;

namespace TinyQuest.Content.Tests.Art;

public class SpriteTests
{
    /// <summary>
    /// Turns each table row into its own test case. A row that the catalog's pattern does not match
    /// yields no case here; if its image exists, the check for undocumented files fails instead.
    /// </summary>
    public static TheoryData<SpriteEntry> DocumentedSprites()
    {
        var data = new TheoryData<SpriteEntry>();
        foreach (var s in SpriteCatalog.Documented()) data.Add(s);
        return data;
    }

    // Sprites that stages and layouts refer to by name.
    [Theory]
    [InlineData("logo", false)]
    [InlineData("btn_green", true)]
    [InlineData("btn_orange", true)]
    [InlineData("btn_blue", true)]
    [InlineData("btn_pink", true)]
    [InlineData("btn_yellow", true)]
    [InlineData("btn_gray", true)]
    [InlineData("panel", true)]
    [InlineData("panel_dim", false)]
    [InlineData("cell", true)]
    [InlineData("cell_box", true)]
    [InlineData("rect_frame", true)]
    [InlineData("ribbon", true)]
    [InlineData("circle", false)]
    [InlineData("cross", false)]
    [InlineData("heart_full", false)]
    [InlineData("heart_empty", false)]
    [InlineData("star", false)]
    [InlineData("star_small", false)]
    [InlineData("progress_slot_empty", false)]
    [InlineData("progress_slot_full", false)]
    [InlineData("icon_back", false)]
    [InlineData("icon_hint", false)]
    [InlineData("icon_skip", false)]
    [InlineData("icon_video", false)]
    [InlineData("icon_sound_on", false)]
    [InlineData("icon_sound_off", false)]
    [InlineData("icon_music_on", false)]
    [InlineData("icon_music_off", false)]
    [InlineData("icon_settings", false)]
    [InlineData("spinner", false)]
    [InlineData("white", false)]
    [InlineData("line", false)]
    [InlineData("bg_menu", false)]
    [InlineData("bg_game", false)]
    public void Required_sprite_is_documented_with_slicing_where_needed(string name, bool sliced)
    {
        // SingleOrDefault throws when a name has two rows and gives null when it has none, so both
        // cases fail the test.
        var entry = SpriteCatalog.Documented().SingleOrDefault(s => s.Name == name);
        Assert.NotNull(entry);
        // A null border is a "-" in the table, which means the sprite is not sliced.
        Assert.Equal(sliced, entry.Border != null);
    }

    [Theory]
    [MemberData(nameof(DocumentedSprites))]
    public void Documented_sprite_decodes_with_its_size_and_border(SpriteEntry sprite)
    {
        string png = SpriteCatalog.PngPath(sprite.Name);
        Assert.True(File.Exists(png), png + " is missing");
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal((sprite.Width, sprite.Height), (bitmap.Width, bitmap.Height));

        string meta = SpriteCatalog.MetaPath(sprite.Name);
        if (sprite.Border == null)
        {
            // A leftover sidecar would contradict the table, so its absence is checked too.
            Assert.False(File.Exists(meta), meta + " exists but the sprite is documented as not sliced");
            return;
        }
        Assert.True(File.Exists(meta), meta + " is missing");
        // Compares element by element, so the table must list borders in the sidecar's order:
        // left, bottom, right, top.
        Assert.Equal(sprite.Border, SpriteCatalog.ReadBorder(meta));
    }

    [Fact]
    public void Every_sprite_file_is_documented_and_every_border_fits_its_image()
    {
        var documented = SpriteCatalog.Documented().Select(s => s.Name).ToHashSet();
        Assert.Equal(documented.Count, SpriteCatalog.Documented().Count); // no duplicate rows

        var pngs = Directory.GetFiles(ArtPaths.SpriteDir, "*.png").Select(Path.GetFileNameWithoutExtension).ToList();
        // Covers only images without a row; a row without an image fails in the per-row theory.
        Assert.DoesNotContain(pngs, n => !documented.Contains(n!));

        var metas = Directory.GetFiles(ArtPaths.SpriteDir, "*.meta.json");
        // Without this, an empty folder listing would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(metas);
        foreach (string meta in metas)
        {
            // Removes only the sidecar suffix, so "panel.png.meta.json" becomes "panel.png".
            string png = meta[..^".meta.json".Length];
            Assert.True(File.Exists(png), meta + " has no image");
            int[] b = SpriteCatalog.ReadBorder(meta);
            using var bitmap = SKBitmap.Decode(png);
            Assert.Equal(4, b.Length);
            Assert.All(b, v => Assert.True(v >= 0, $"{meta}: negative border"));
            // [left, bottom, right, top]: the stretchable middle must keep at least one pixel.
            Assert.True(b[0] + b[2] < bitmap.Width, $"{meta}: left+right {b[0] + b[2]} >= width {bitmap.Width}");
            // For a height of 20, borders of 9 and 10 leave one row and pass, while 10 and 10
            // leave none and fail.
            Assert.True(b[1] + b[3] < bitmap.Height, $"{meta}: bottom+top {b[1] + b[3]} >= height {bitmap.Height}");
        }
    }

    /// <summary>
    /// Tinting multiplies the channels, so only pure white comes out as exactly the tint colour.
    /// Alpha may vary from pixel to pixel but must not be zero.
    /// </summary>
    [Theory]
    [InlineData("panel_dim")]
    [InlineData("white")]
    [InlineData("line")]
    public void Tint_sprites_are_pure_white(string name)
    {
        using var bitmap = SKBitmap.Decode(SpriteCatalog.PngPath(name));
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                Assert.True(c.Alpha > 0 && (c.Red, c.Green, c.Blue) == (255, 255, 255), $"{name} pixel ({x},{y}) is {c}");
            }
        // The middle row of a line is fully opaque so a thin line keeps its colour.
        Assert.Equal(255, bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2).Alpha);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("rect_frame")]
    [InlineData("avatar_frame")]
    [InlineData("spinner")]
    public void Rings_and_frames_are_see_through_in_the_middle(string name)
    {
        using var bitmap = SKBitmap.Decode(SpriteCatalog.PngPath(name));
        // Only the single centre pixel is tested, and it must be fully transparent.
        Assert.Equal(0, bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2).Alpha);
        // ...and do draw something around it.
        int opaque = 0;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
                if (bitmap.GetPixel(x, y).Alpha > 200) opaque++;
        // The bound grows with the width: a 64 pixel wide image needs at least 129 pixels with
        // alpha above 200.
        Assert.True(opaque > bitmap.Width * 2, $"{name} has only {opaque} opaque pixels");
    }

    [Theory]
    [InlineData("bg_menu")]
    [InlineData("bg_game")]
    public void Backgrounds_are_opaque_and_small(string name)
    {
        string png = SpriteCatalog.PngPath(name);
        // The limit is 307,200 bytes, and a file of exactly that size fails.
        Assert.True(new FileInfo(png).Length < 300 * 1024, $"{name} is {new FileInfo(png).Length} bytes");
        using var bitmap = SKBitmap.Decode(png);
        // Samples the four corners and the centre rather than scanning the whole image.
        foreach (var (x, y) in new[] { (0, 0), (bitmap.Width - 1, 0), (0, bitmap.Height - 1), (bitmap.Width - 1, bitmap.Height - 1), (bitmap.Width / 2, bitmap.Height / 2) })
            Assert.Equal(255, bitmap.GetPixel(x, y).Alpha);
    }
}
