using System.Text.Json;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Find;

/// <summary>
/// A content folder with a 200-level "data2" whose differences sit at known places, plus optional picture files
/// under StreamingAssets/ that stand in for the shipped ones.
/// </summary>
public sealed class FindFixture : IDisposable
{
    public const int LevelCount = 200;

    // Set 1 (950 x 1000 pixels): centres, y measured down from the top. The first is the worked example.
    static readonly int[][] SetOne =
    {
        new[] { 100, 200, 100, 100 },
        new[] { 300, 200, 80, 80 }, new[] { 500, 200, 80, 80 }, new[] { 700, 200, 80, 80 }, new[] { 880, 200, 80, 80 },
        new[] { 100, 800, 80, 80 }, new[] { 300, 800, 80, 80 }, new[] { 500, 800, 80, 80 }, new[] { 700, 800, 80, 80 }, new[] { 880, 800, 80, 80 },
    };

    // Set 2 (665 x 700 pixels): left and bottom edges, y measured up from the bottom. The first needs the minimum size.
    static readonly int[][] SetTwo =
    {
        new[] { 100, 200, 30, 20 },
        new[] { 50, 500, 60, 60 }, new[] { 200, 500, 60, 60 }, new[] { 350, 500, 60, 60 }, new[] { 500, 500, 60, 60 },
        new[] { 50, 50, 60, 60 }, new[] { 200, 50, 60, 60 }, new[] { 350, 50, 60, 60 }, new[] { 500, 50, 60, 60 }, new[] { 600, 50, 60, 60 },
    };

    public FindFixture(int pointsPerLevel = 10)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tq-find-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "Resources"));
        var levels = Enumerable.Range(0, LevelCount).Select(record => new
        {
            id = record + 1,
            point = (record > 99 ? SetTwo : SetOne).Take(pointsPerLevel)
                .Select((p, i) => new { id = i + 1, x = p[0], y = p[1], w = p[2], h = p[3] }).ToArray(),
        });
        File.WriteAllText(Path.Combine(Dir, "Resources", "data2.json"), JsonSerializer.Serialize(new { images = new { image = levels } }));
    }

    public string Dir { get; }

    /// <summary>Puts a file at a path under the fixture's StreamingAssets/ (e.g. "lev/lev_6.jpg").</summary>
    public void Picture(string relative, byte[] bytes)
    {
        var path = Path.Combine(Dir, "StreamingAssets", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Shortcuts into a running spot-the-difference stage.</summary>
internal static class FindStage
{
    public const string Root = "Canvas/Game";
    public const string Dialogs = Root + "/dialogs";

    public static FindGameScript Script(this GameHarness h) => h.Game.Get(Root).GetComponent<FindGameScript>()!;

    /// <summary>Opens the stage on a stored level.</summary>
    public static FindGameScript Open(this GameHarness h, int storedLevel)
    {
        h.Engine.Prefs.SetInt("level_find", storedLevel);
        h.BootTo("FindGame");
        return h.Script();
    }

    public static Node Twin(this Node rect) => rect.GetComponent<RectData>()!.link!;

    public static void TapNode(this GameHarness h, Node n) => h.Game.TapAt(HeadlessGame.Centre(n));

    /// <summary>
    /// A tap on the top picture away from every difference of the fixture: spot 0 is its centre, spots 1 and 2 are 90
    /// units above and below it (far enough apart to be different places).
    /// </summary>
    public static void TapWrong(this GameHarness h, int spot = 0) => h.Game.TapAt(WrongSpot(h, spot));

    public static Vec2 WrongSpot(this GameHarness h, int spot)
    {
        var top = h.Script().img_top;
        var r = top.LocalRect;
        float dy = spot switch { 0 => 0, 1 => 90, 2 => -90, _ => throw new ArgumentOutOfRangeException(nameof(spot)) };
        return top.WorldMatrix.Apply(new Vec2(r.X + r.Width / 2, r.Y + r.Height / 2 + dy));
    }

    public static int HeartsShown(this FindGameScript s) => s.arr_heart.Count(n => n.ActiveSelf);

    public static int SlotsFilled(this FindGameScript s) =>
        s.arr_progress.Count(n => n.GetComponent<Image>()!.Sprite?.Path == "Sprite/diff/progress1");

    public static IEnumerable<(int State, string Level)> GameEvents(this GameHarness h) =>
        h.Host.Calls.Where(c => c.Method == "gamePause").Select(c => ((int)c.Args[0]!, (string)c.Args[1]!));

    public static IEnumerable<string> Videos(this GameHarness h) =>
        h.Host.Calls.Where(c => c.Method == "playVideo").Select(c => (string)c.Args[0]!);

    /// <summary>
    /// Runs frames until the condition holds, letting picture requests (read off the script thread) finish before
    /// each frame so that the outcome does not depend on how fast frames run.
    /// </summary>
    public static bool Settle(this GameHarness h, Func<bool> condition, int maxFrames = 30)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            for (int wait = 0; h.Engine.Web.InFlight > 0 && wait < 1000; wait++) Thread.Sleep(10);
            h.Game.Frame();
        }
        return condition();
    }

    /// <summary>Waits out the dialog's pop-in so its buttons have their size.</summary>
    public static void TapDialogButton(this GameHarness h, string dialog, string button)
    {
        h.Game.Seconds(0.4f);
        h.Game.Tap($"{Dialogs}/{dialog}/bg/{button}");
        h.Game.Frame();
    }
}
