/*
 * Checks AdConfigFormat, which turns text into numbers ending in percent signs and back, and vets
 * a package document before use. Scramble and Unscramble must be given the same offset to restore
 * the text.
 */
namespace TinyQuest.Game.Tests.Ads;

public class ScramblerTests
{
    /// <summary>
    /// There is one number per UTF-16 unit, so the emoji takes two. A percent sign in the text
    /// becomes a number as well and cannot be mistaken for a separator.
    /// </summary>
    [Theory]
    [InlineData("{\"param7\":\"ca-app-pub-1/2\",\"param9\":\"0.25\"}", 1357)]
    [InlineData("{\"param7\":\"横幅 广告\",\"param9\":\"\"}\n", 1357)]
    [InlineData("emoji \U0001F600 and %", 0)]
    [InlineData("", 1357)]
    [InlineData("negative offset", -200)]
    public void Scrambled_text_unscrambles_to_the_same_text(string plain, int offset)
    {
        var scrambled = AdConfigFormat.Scramble(plain, offset);
        Assert.Equal(plain.Length, scrambled.Count(c => c == '%'));
        Assert.Equal(plain, AdConfigFormat.Unscramble(scrambled, offset));
    }

    /// <summary>
    /// 1422 - 1357 is 65, the letter A. Text after the last percent sign is dropped, and spaces
    /// around a number are ignored.
    /// </summary>
    [Theory]
    [InlineData("1422%1423%", "AB")]
    [InlineData("1422%1423%1424", "AB")]
    [InlineData("1422", "")]
    [InlineData(" 1422 %", "A")]
    public void Every_number_before_the_last_percent_sign_is_one_character(string scrambled, string plain)
    {
        Assert.Equal(plain, AdConfigFormat.Unscramble(scrambled, 1357));
    }

    /// <summary>
    /// Missing keys and an empty param9 are accepted. "1e39" is refused because it exceeds the
    /// float range.
    /// </summary>
    [Theory]
    [InlineData("{\"param7\":\"id\",\"param9\":\"0.5\"}", "")]
    [InlineData("{}", "")]
    [InlineData("{\"param9\":\"\"}", "")]
    [InlineData("{\"param7\":7}", "\"param7\" is not a JSON string")]
    [InlineData("{\"param9\":\"half\"}", "\"param9\" is \"half\", not a finite decimal number")]
    [InlineData("{\"param9\":\"NaN\"}", "\"param9\" is \"NaN\", not a finite decimal number")]
    [InlineData("{\"param9\":\"-Infinity\"}", "\"param9\" is \"-Infinity\", not a finite decimal number")]
    [InlineData("{\"param9\":\"1e39\"}", "\"param9\" is \"1e39\", not a finite decimal number")]
    [InlineData("[1]", "the document is not a JSON object")]
    [InlineData("{param7}", "not JSON")]
    public void The_package_document_check_names_what_would_stop_the_app(string json, string problem)
    {
        var problems = AdConfigFormat.CheckPackageDocument(json);
        // Exactly one problem is expected, and only the start of its message is fixed.
        if (problem == "") Assert.Empty(problems);
        else Assert.StartsWith(problem, Assert.Single(problems));
    }
}
