using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

// Usage: ProgressWriter <data-dir> <assets-dir>
//
// Plays the real game headless on the shipped assets and wins odd-one-out levels for ever, the way a child would:
// menu -> "more games" -> picture game -> tap the odd picture -> "no" on the win dialog (back to the hub) -> word
// game -> tap the odd word -> "no" -> picture game ... Every win stores the next level and saves prefs.json at once.
//
// Prints, one line each (flushed):
//   ready picture=P word=W    the levels found in prefs.json at start
//   saving picture=P word=W   the levels the next win will store (printed just before the winning tap)
//   saved picture=P word=W    after that tap, once the game has stored and saved them
// and exits with 3 (and a line "error ...") when the game does not behave as expected.
if (args.Length != 2) { Console.Error.WriteLine("usage: ProgressWriter <data-dir> <assets-dir>"); return 2; }

var host = new RecordingHost();
foreach (var m in new[] { "initAds", "removeSplashView", "showBanner", "hideBanner", "setBannerBottom", "playVideo", "gamePause", "showPrivacy", "esc", "uEvent" })
    host.Answer(m, null);
host.Answer("isDebug", false).Answer("isVideoReady", true).Answer("isAdOpen", true).Answer("isModeOpen", true)
    .Answer("isSignIn", true).Answer("getChannel", "desktop").Answer("isOppo", false);

using var game = new HeadlessGame(new HeadlessOptions
{
    AssetsRoot = args[1], DataDir = args[0], Host = host, Seed = Environment.ProcessId,
    ScriptAssemblies = new[] { typeof(Settings).Assembly },
});
var engine = game.Engine;
var prefs = engine.Prefs;
int picture = prefs.GetInt(PictureGameScript.KEY_LEVEL), word = prefs.GetInt(WordGameScript.KEY_LEVEL);
Say("ready", picture, word);

game.Boot("Loading");
Expect(game.RunUntil(() => engine.CurrentStage == "Menu", 10), "the menu did not open");
game.Frames(2);
TapUntilStage("Canvas/Menu/btn_more", "Main");

while (true)
{
    TapUntilStage("Canvas/Main/btn_picture", PictureGameScript.STAGE);
    // The odd cell is the one showing the sample's picture.
    var sample = game.Get("Canvas/PictureGame/sample/frame/img_taget").GetComponent<Image>()!.Sprite;
    var cell = Cells("Canvas/PictureGame/center/rect_bg").Single(c => c.GetComponent<Image>()?.Sprite == sample);
    picture++;
    Win(cell);

    TapUntilStage("Canvas/Main/btn_word", WordGameScript.STAGE);
    // The label reads "找出: " and the word to find.
    var wanted = game.Text("Canvas/WordGame/target/lab_taget")!.Split(' ', 2)[1];
    cell = Cells("Canvas/WordGame/center/rect_bg").Single(c => c.GetComponent<Label>()?.Text == wanted);
    word++;
    Win(cell);
}

void Win(Node cell)
{
    Say("saving", picture, word);
    game.Tap(cell);
    Expect(prefs.GetInt(PictureGameScript.KEY_LEVEL) == picture && prefs.GetInt(WordGameScript.KEY_LEVEL) == word && !prefs.Dirty,
        $"the win on {engine.CurrentStage} did not store and save picture={picture} word={word}");
    Say("saved", picture, word);
    // The win dialog pops in; its "no" leads back to the hub.
    var no = engine.CurrentStage + "/dialogs/dialog_success/bg/no";
    game.Seconds(0.4f);
    TapUntilStage("Canvas/" + no, "Main");
}

IEnumerable<Node> Cells(string board)
{
    foreach (var line in game.Get(board).Children)
        foreach (var c in line.Children)
            yield return c;
}

void TapUntilStage(string path, string stage)
{
    for (int i = 0; i < 5 && engine.CurrentStage != stage; i++)
    {
        game.Tap(path);
        game.Frames(2);
    }
    Expect(engine.CurrentStage == stage, $"tapping {path} did not open {stage} (still on {engine.CurrentStage})");
}

void Say(string what, int p, int w)
{
    Console.Out.WriteLine($"{what} picture={p} word={w}");
    Console.Out.Flush();
}

void Expect(bool ok, string message)
{
    if (ok && engine.ErrorCount == 0) return;
    Console.Out.WriteLine("error " + (ok ? engine.LastError : message));
    Console.Out.Flush();
    Environment.Exit(3);
}
