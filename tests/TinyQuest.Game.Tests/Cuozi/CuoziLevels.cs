namespace TinyQuest.Game.Tests.Cuozi;

/// <summary>Small level records, one per mode, shared by the wrong-character tests.</summary>
public static class CuoziLevels
{
    // Article: title and two rows; wrong characters 小 (text index 6) and 提 (index 10).
    public const string Article = "春晓n春眠不觉晓n处处闻啼鸟";
    public const string ArticleFault = "春晓n春眠不觉小n处处闻提鸟";

    // Match: five pairs, 10 characters without the markers.
    public const string Match = "小狗n小猫n小鸭n小鸡n小牛";
    public const string MatchFault = "汪汪n喵喵n嘎嘎n叽叽n哞哞";

    public const string Diff = "大";
    public const string DiffFault = "太";

    // Blank: 眠 (index 3), 晓 (index 6) and 啼 (index 10) are missing.
    public const string Blank = "b春晓n春眠不觉晓n处处闻啼鸟";
    public const string BlankFault = "b春晓n春□不觉□n处处闻□鸟";

    /// <summary>The four records in the order article, match, diff, blank (record index = mode's position).</summary>
    public static readonly string[] AllModes = { Article, ArticleFault, Match, MatchFault, Diff, DiffFault, Blank, BlankFault };
}
