using TinyQuest.Desktop;

namespace TinyQuest.Package.Tests;

/// <summary>The window's title follows the desktop's language, as the menu entry's name does.</summary>
public sealed class WindowTitleTests
{
    [Theory]
    [InlineData(null, null, null, null, "TinyQuest")]
    [InlineData(null, null, "zh_CN.UTF-8", null, "小小识字乐园")]
    [InlineData(null, null, "zh_TW.UTF-8", null, "小小识字乐园")]
    [InlineData(null, null, "en_GB.UTF-8", null, "TinyQuest")]
    [InlineData("C.UTF-8", null, "zh_CN.UTF-8", null, "TinyQuest")] // LC_ALL wins over LANG
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", null, "小小识字乐园")] // LC_MESSAGES over LANG
    [InlineData(null, null, "en_US.UTF-8", "zh_CN:en", "小小识字乐园")] // LANGUAGE's first choice
    [InlineData(null, null, "C", "zh_CN", "TinyQuest")] // LANGUAGE is not read under the C locale
    public void The_title_is_the_chinese_name_on_a_chinese_desktop(string? all, string? messages, string? lang, string? language, string title)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(title, AppInfo.WindowTitle(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_system_that_says_it_speaks_chinese_gets_the_chinese_name_without_locale_variables() =>
        Assert.Equal("小小识字乐园", AppInfo.WindowTitle(_ => null, systemChinese: true));
}
