using System.Text;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using TinyQuest.Platform.Tweens;
using Tw = TinyQuest.Platform.Tweens.Tweens;

namespace TinyQuest.Benchmarks;

/// <summary>
/// The measured scene: a stage of 121 text cells in an 11 × 11 grid (each a button with an image and a child label),
/// the size of the word odd-one-out board, with a few animations running as a game stage has them.
/// </summary>
public sealed class GridStage : IDisposable
{
    public const int Side = 11;
    readonly string root;

    public GridStage()
    {
        root = Path.Combine(Path.GetTempPath(), "tq-bench-" + Guid.NewGuid().ToString("N"));
        var stages = Path.Combine(root, "stages");
        Directory.CreateDirectory(stages);
        File.WriteAllText(Path.Combine(stages, "Grid.json"), Layout());
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = root, Step = 1f / 60f, ScriptAssemblies = new[] { typeof(GridStage).Assembly },
        });
        if (!Game.Boot("Grid")) throw new InvalidOperationException("the grid stage did not load: " + Game.Engine.LastError);
        var board = Game.Get("Grid/board");
        // A cell that spins for ever, one that pulses in a looping sequence, and the whole board swaying.
        Tw.RotateBy(board.GetChild(0)!, 360, 2).SetLoops(-1, LoopType.Incremental);
        var pulse = board.GetChild(60)!;
        Tw.Sequence(pulse).Append(Tw.ScaleBy(pulse, 0.2f, 0.2f, 0.5f)).Append(Tw.ScaleBy(pulse, -0.2f, -0.2f, 0.5f)).SetLoops(-1);
        Tw.Sequence(board).Append(Tw.MoveBy(board, -10, 0, 1.5f)).Append(Tw.MoveBy(board, 10, 0, 1.5f)).SetLoops(-1);
    }

    public HeadlessGame Game { get; }
    public Engine Engine => Game.Engine;

    static string Layout()
    {
        var sb = new StringBuilder();
        sb.Append("{\"root\":{\"name\":\"Grid\",\"scripts\":[{\"type\":\"BoardClock\"}],\"children\":[");
        sb.Append("{\"name\":\"bg\",\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"size\":[0,0],\"image\":{\"color\":\"#fff4e0\"}},");
        sb.Append("{\"name\":\"title\",\"pos\":[0,400],\"size\":[500,80],\"label\":{\"text\":\"找不同的字\",\"size\":48}},");
        sb.Append("{\"name\":\"board\",\"size\":[506,506],\"children\":[");
        const float cell = 46;
        for (int i = 0; i < Side * Side; i++)
        {
            int r = i / Side, c = i % Side;
            float x = (c - (Side - 1) / 2f) * cell, y = ((Side - 1) / 2f - r) * cell;
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"cell{i}\",\"pos\":[{x},{y}],\"size\":[{cell - 2},{cell - 2}],\"image\":{{\"color\":\"#ffffff\"}},\"button\":{{}},");
            sb.Append($"\"children\":[{{\"name\":\"text\",\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"size\":[0,0],\"label\":{{\"text\":\"{(i == 77 ? '未' : '末')}\",\"size\":34}}}}]}}");
        }
        sb.Append("]}]}}");
        return sb.ToString();
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

/// <summary>The stage's script: a countdown shown in the title once a second, as the game stages do.</summary>
public sealed class BoardClock : Behaviour
{
    Label? title;
    float left = 60;
    int shown = -1;
    static readonly string[] Digits = Enumerable.Range(0, 61).Select(i => i.ToString()).ToArray();

    protected override void Start() => title = Node.Find("title")?.GetComponent<Label>();

    protected override void Update()
    {
        left -= Engine.DeltaTime;
        if (left < 0) left += 60;
        int s = (int)left;
        if (s != shown && title != null) { shown = s; title.Text = Digits[s]; }
    }
}
