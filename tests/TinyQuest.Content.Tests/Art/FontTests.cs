/*
 * Checks the bundled font file itself, apart from what the game shows: its size, its licence text,
 * glyphs for sample texts of several kinds, and the absence of characters that the subset should
 * have cut. Glyph lookups go through SkiaSharp.
 */
using SkiaSharp;

namespace TinyQuest.Content.Tests.Art;

public class FontTests
{
    private static readonly string FontPath = Path.Combine(ArtPaths.FontDir, "LXGWWenKai-Subset.ttf");

    [Fact]
    public void Font_file_is_present_and_small_enough_to_ship()
    {
        var info = new FileInfo(FontPath);
        Assert.True(info.Exists, FontPath + " is missing");
        // InRange includes both ends, hence the -1: the file must be at least 1 MiB and under 8
        // MiB.
        Assert.InRange(info.Length, 1024 * 1024, 8L * 1024 * 1024 - 1);
        string licence = File.ReadAllText(Path.Combine(ArtPaths.FontDir, "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.Contains("Copyright", licence);
    }

    /// <summary>
    /// The ascii row is built from 95 codes, U+0020 to U+007E, leaving out the delete character.
    /// </summary>
    public static TheoryData<string, string> Samples() => new()
    {
        { "common hanzi", "的得地在再己已巳未末第页时间确定要退出游戏吗" },
        { "game texts", "连线配对找不同级别巴黎关卡提示跳过恭喜过关失败再来一次" },
        { "ascii", new string(Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c).ToArray()) },
        { "punctuation", "，。！？、；：“”‘’（）《》…—·「」" },
        { "full-width forms", "！＂＃０１９ＡＺａｚ～" },
        { "rare GB2312 hanzi", "亍丌兀丐廿卅丕亘丞鬲孬噩丨禺丿匕乇夭爻卮氐囟胤馗毓睾鼗丶亟鼐乜乩亓芈孛啬嘏仄厍厝厣厥厮靥赝匚叵匦匮匾赜卦卣刂刈刎刭刳刿剀剌剞剡剜蒯剽劂劁劐劓冂罔亻仃仉仂仨仡仫仞伛仳伢佤仵伥伧伉伫佞佧攸佚佝" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Font_has_glyphs_for(string what, string text)
    {
        using var typeface = SKTypeface.FromFile(FontPath);
        Assert.NotNull(typeface);
        // Looks up one char at a time, so samples must stay within U+FFFF.
        var missing = text.Where(ch => !typeface.ContainsGlyph(ch)).ToArray();
        Assert.True(missing.Length == 0, $"{what}: no glyph for '{new string(missing)}'");
    }

    [Fact]
    public void Font_is_a_subset_and_lacks_characters_outside_GB2312()
    {
        using var typeface = SKTypeface.FromFile(FontPath);
        // Shows that the font answers for characters it should have, so the refusals below mean
        // something.
        Assert.True(typeface.ContainsGlyphs("游戏"));
        // Traditional forms and rare characters that GB2312 does not hold are cut away.
        Assert.False(typeface.ContainsGlyph('遊'));
        Assert.False(typeface.ContainsGlyph('戲'));
        Assert.False(typeface.ContainsGlyph(0x20000));
    }
}
