/*
 * Supplies the titles and texts that the service page layer shows, picked by page number.
 * DesktopHost.ShowPage first asks IsPage, then PrivacyOverlay.Open fetches Title and Body for the
 * same number. Everything is constant except the privacy page's deletion paragraph and the
 * feedback page's version and folder.
 */
namespace TinyQuest.Host.Overlays;

/// <summary>The service pages of the desktop game, written for parents.</summary>
internal static class PageTexts
{
    /// <summary>
    /// These values are the int the game passes to showPrivacy, so renumbering one makes the game's
    /// call open another page or none.
    /// </summary>
    public const int User = 0, Privacy = 1, Feedback = -1, DeleteAccount = 2;

    /// <summary>
    /// A new page must be added here as well as in Title and Body, or ShowPage logs the number and
    /// opens nothing.
    /// </summary>
    public static bool IsPage(int value) => value is User or Privacy or Feedback or DeleteAccount;

    public static string Title(int value) => value switch
    {
        User => "用户协议",
        Privacy => "隐私政策",
        Feedback => "意见反馈",
        DeleteAccount => "注销账号",
        _ => "",
    };

    /// <summary>
    /// The text of a page; the privacy page points to the deletion page only when the menu has it, the feedback page
    /// names the data folder of this run.
    /// </summary>
    public static string Body(int value, string version, bool hasDeletePage = false, string dataFolder = "") => value switch
    {
        User => UserText,
        Privacy => PrivacyText + (hasDeletePage ? DeleteByPage : DeleteByFolder) + AskText,
        Feedback => FeedbackText.Replace("{version}", version).Replace("{data}", dataFolder),
        DeleteAccount => DeleteText,
        _ => "",
    };

    const string UserText =
        "欢迎使用小小识字乐园（电脑版）！\n" +
        "1. 这是一套给小朋友玩的识字和找不同小游戏，建议在家长陪伴下使用。\n" +
        "2. 游戏在这台电脑上运行，不需要注册账号，也不需要联网。\n" +
        "3. 游戏里的“看视频”是游戏自己的小画面，看完就能得到提示或跳过关卡；它不播放别家的广告，也不会打开网页或别的软件。\n" +
        "4. 游戏内容供家庭学习和娱乐使用，请不要用于商业用途。\n" +
        "5. 建议小朋友每次玩二十分钟左右，玩完看看远处，让眼睛休息一下。\n" +
        "6. 如果您不同意这份协议，可以随时关闭游戏并把它从电脑上删除。";

    /// <summary>
    /// Body joins the pieces without a separator, so the closing line break here keeps the deletion
    /// paragraph on its own line.
    /// </summary>
    const string PrivacyText =
        "我们很重视孩子和家长的隐私。\n" +
        "【我们保存什么】只在这台电脑上保存游戏进度：每个游戏玩到第几关、得到的星星，以及音效和音乐的开关，写在数据文件夹里的 prefs.json 文件中；孩子认识过的字（我的字本）写在 charbook.json 里，每天玩了几分钟写在 playtime.json 里，给家长看。\n" +
        "【我们不收集什么】不收集姓名、年龄、照片、声音、位置、通讯录，也不读取设备编号。游戏没有账号。\n" +
        "【我们不发送什么】游戏不会把任何信息发到网上。游戏告诉“宿主”的事情（比如过了哪一关、看完了一段小视频）记在同一个文件夹的 events.jsonl 里，运行记录写在 log.txt 里，方便家长查看，它们也只留在这台电脑上。\n";

    const string DeleteByPage = "【怎样删除】在“注销账号”页面可以一键清除本机进度；也可以关掉游戏后直接删除数据文件夹。\n";
    const string DeleteByFolder = "【怎样删除】关掉游戏后删除数据文件夹，就清除了本机的全部进度和记录。\n";
    const string AskText = "【有疑问】请看“意见反馈”页面。";

    /// <summary>
    /// {version} and {data} are literal tokens, not interpolation; Body replaces them by exact
    /// spelling.
    /// </summary>
    const string FeedbackText =
        "谢谢您帮我们把游戏做得更好！\n" +
        "电脑版不联网，所以游戏里没有在线留言。您可以这样告诉我们：\n" +
        "1. 把遇到的问题或建议写下来，附上游戏版本号 {version}，通过您得到这个游戏的地方（比如下载页面的留言区）发给我们。\n" +
        "2. 如果某一关有错字或答案不对，请写上是哪个游戏、第几关，最好附一张截图。\n" +
        "3. 游戏的数据文件夹在：\n{data}\n里面的 log.txt 记录了游戏运行的情况，遇到问题时附上它能帮我们更快找到原因。\n" +
        "4. 家长也可以自己编关卡：启动游戏时加上 --content 和一个文件夹，在里面放进同样格式的关卡文件，就会替换自带的关卡。要换一个数据文件夹，加上 --data-dir 和那个文件夹；加上 --help 会列出全部启动选项。\n" +
        "每一条意见我们都会认真看。";

    /// <summary>
    /// The button mentioned is PrivacyOverlay's deleteButton, active only on this page.
    /// </summary>
    const string DeleteText =
        "电脑版小小识字乐园没有账号：不用注册，也不上传任何信息，所以没有需要注销的网上账号。\n" +
        "游戏只在这台电脑上保存进度（关卡、星星、音效和音乐开关、我的字本、每天玩的时间）。如果想让孩子从头开始，或者要把电脑交给别人用，可以点下面的按钮清除本机进度。清除后不能恢复。";
}
