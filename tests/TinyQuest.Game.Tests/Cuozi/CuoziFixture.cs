using System.Globalization;
using TinyQuest.Game.Tests.OddOne;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Cuozi;

/// <summary>
/// A content folder whose Resources/level.txt holds the given lines, and a harness booted into MainGame on it
/// with the stored level set beforehand.
/// </summary>
public sealed class CuoziFixture : IDisposable
{
    public const string Stage = "Canvas/MainGame";
    public const string CellBg = Stage + "/article_mode/cell_bg";
    public const string Match = Stage + "/match_mode";

    readonly string dir;

    public CuoziFixture(IEnumerable<string> lines, int level = 0, RecordingHost? host = null, bool persistPrefs = false, int seed = 1)
        : this(string.Join("\n", lines) + "\n", level, host, persistPrefs, seed) { }

    public CuoziFixture(string levelText, int level = 0, RecordingHost? host = null, bool persistPrefs = false, int seed = 1)
    {
        dir = Path.Combine(Path.GetTempPath(), "tq-cuozi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(LevelFile, levelText);
        H = new GameHarness(contentDir: dir, host: host, persistPrefs: persistPrefs, seed: seed);
        if (level != 0) H.Engine.Prefs.SetInt("cuo_level", level);
    }

    public string LevelFile => Path.Combine(dir, "Resources", "level.txt");
    public GameHarness H { get; }
    public HeadlessGame Game => H.Game;

    /// <summary>The effects played since the stage was opened, by clip name, in order.</summary>
    public SoundLog Sounds { get; } = new();

    public CuoziFixture Boot()
    {
        H.BootToMenu();
        H.Engine.Audio = Sounds;
        H.Engine.LoadStage("MainGame");
        Game.Frames(2);
        Assert.Equal("MainGame", H.Engine.CurrentStage);
        return this;
    }

    public CuoziScript Script => Game.Get(Stage).GetComponent<CuoziScript>()!;
    public string? Time => Game.Text(Stage + "/time");
    public string? Target => Game.Text(Stage + "/target");
    public string? LevelLabel => Game.Text(Stage + "/level_label");

    /// <summary>The live (active, not being destroyed) children of a container with a given name.</summary>
    public List<Node> Children(string parent, string? name = null) =>
        Game.Get(parent).Children.Where(c => c.ActiveSelf && !c.IsDestroyed && (name == null || c.Name == name)).ToList();

    public static string LabelOf(Node n) => n.Find("label")?.GetComponent<Label>()?.Text ?? n.GetComponent<Label>()?.Text ?? "";

    /// <summary>The character cells (copies of the cell template) on the grid, in the order they were made.</summary>
    public List<Node> Cells() => Children(CellBg, "demo_cell");

    /// <summary>The cell at a grid position.</summary>
    public Node CellAt(int row, int column) => Cells().Single(c =>
        c.LocalPosition.X == CuoziScript.cellX(column) && c.LocalPosition.Y == CuoziScript.cellY(row));

    public static (int Row, int Column) GridOf(Node n) =>
        ((int)MathF.Round((360 - n.LocalPosition.Y) / 80f), (int)MathF.Round((n.LocalPosition.X + 292) / 53f));

    public static float Seconds(string? timeLabel) =>
        float.Parse(timeLabel!["时间:".Length..], CultureInfo.InvariantCulture);

    public void Dispose()
    {
        H.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
