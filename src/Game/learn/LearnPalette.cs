using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The colours of the learning views (我的字本, 今日复习, 给家长): one warm paper, ink that reads on it at 4.5:1 or
/// more, and the accents that mean the same everywhere (red: got wrong, green: right, blue: a look-alike).
/// </summary>
public static class LearnPalette
{
    public static readonly Color Ink = Color.Parse("#3d2c1e");
    /// <summary>Secondary text: 6.5:1 on <see cref="Paper"/>, 6.0:1 on <see cref="Tile"/>.</summary>
    public static readonly Color SoftInk = Color.Parse("#6b5a48");
    /// <summary>Titles and the pinyin asked about (large text).</summary>
    public static readonly Color Accent = Color.Parse("#c2410c");
    public static readonly Color WrongRed = Color.Parse("#c92a2a");
    public static readonly Color RightGreen = Color.Parse("#237a35");
    public static readonly Color LookBlue = Color.Parse("#1d6fb8");
    public static readonly Color Paper = Color.Parse("#fffdf6");
    public static readonly Color Tile = Color.Parse("#fff4d6");
    public static readonly Color TileRight = Color.Parse("#d3f9d8");
    public static readonly Color TileWrong = Color.Parse("#ffe3e3");
    public static readonly Color Dim = Color.Parse("#00000099");
    public static readonly Color Bar = Color.Parse("#4dabf7");
    public static readonly Color BarToday = Color.Parse("#f76707");
    public static readonly Color ButtonBlue = Color.Parse("#1d6fb8");
    public static readonly Color ButtonBlueEdge = Color.Parse("#1c4c6e");
    public static readonly Color ButtonGreen = Color.Parse("#2f9e44");
    public static readonly Color ButtonGreenEdge = Color.Parse("#285b23");
}
