using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>Pieces the odd-one-out games and the word contest share: screen fit, hearts, the mistake mark, the word list.</summary>
public static class OddOne
{
    /// <summary>Red of a found (or, in debug mode, a hidden) word.</summary>
    public static readonly Color RED = new(1, 0, 0, 1);
    public static readonly Color BLACK = new(0, 0, 0, 1);
    /// <summary>How much larger than the layout's two-character size a single character is drawn.</summary>
    public const float SINGLE_CHARACTER_SCALE = 1.65f;

    /// <summary>Stretches a stage's root rectangle over the screen, each axis on its own; nothing is stored in Settings.</summary>
    public static void stretchToScreen(Node node)
    {
        var e = node.Engine ?? Engine.Current;
        var size = node.Size;
        node.LocalScale = new Vec3(e.ScreenWidth / size.X, e.ScreenHeight / size.Y, 1);
    }

    /// <summary>Hides every heart, then shows the first <paramref name="number"/> of them.</summary>
    public static void refushHeart(Node[] hearts, int number)
    {
        foreach (var h in hearts) h.SetActive(false);
        for (int i = 0; i < number && i < hearts.Length; i++) hearts[i].SetActive(true);
    }

    /// <summary>
    /// A red cross on the tapped cell that shakes (to 30°, 0°, −30°, 0°, 0.15 s each, linear) and then goes away.
    /// </summary>
    public static Node showMistake(Node parent)
    {
        var mark = new Node("mistake", parent.Engine ?? Engine.Current);
        var img = mark.AddComponent<Image>();
        img.Sprite = mark.Engine!.Resources.LoadSprite("Sprite/images/wrong");
        img.RaycastTarget = false;
        img.SetNativeSize();
        mark.SetParent(parent, false);
        mark.AnchoredPosition = Vec2.Zero;
        keepOnScreen(mark, 30);
        var s = Tweens.Sequence(mark);
        s.Append(Tweens.RotateBy(mark, 30, 0.15f).SetEase(Ease.Linear));
        s.Append(Tweens.RotateBy(mark, -30, 0.15f).SetEase(Ease.Linear));
        s.Append(Tweens.RotateBy(mark, -30, 0.15f).SetEase(Ease.Linear));
        s.Append(Tweens.RotateBy(mark, 30, 0.15f).SetEase(Ease.Linear));
        s.OnComplete(() => mark.Engine?.Destroy(mark));
        return mark;
    }

    /// <summary>
    /// Moves a mark centred on an edge cell inwards just enough that it stays whole on the screen, also while it
    /// swings up to <paramref name="swingDegrees"/> either way.
    /// </summary>
    public static void keepOnScreen(Node mark, float swingDegrees)
    {
        var e = mark.Engine ?? Engine.Current;
        var m = mark.WorldMatrix;
        var centre = m.Apply(Vec2.Zero);
        float a = swingDegrees * MathF.PI / 180f;
        var scale = m.Scale;
        // Half the width and height of the box a swinging mark sweeps, in screen pixels.
        float hw = (mark.SizeDelta.X * MathF.Cos(a) + mark.SizeDelta.Y * MathF.Sin(a)) / 2 * MathF.Abs(scale.X);
        float hh = (mark.SizeDelta.Y * MathF.Cos(a) + mark.SizeDelta.X * MathF.Sin(a)) / 2 * MathF.Abs(scale.Y);
        float dx = 0, dy = 0;
        if (centre.X - hw < 0) dx = hw - centre.X;
        else if (centre.X + hw > e.ScreenWidth) dx = e.ScreenWidth - hw - centre.X;
        if (centre.Y - hh < 0) dy = hh - centre.Y;
        else if (centre.Y + hh > e.ScreenHeight) dy = e.ScreenHeight - hh - centre.Y;
        if (dx == 0 && dy == 0) return;
        var local = mark.Parent != null ? mark.Parent.WorldMatrix.Inverse().ApplyVector(new Vec2(dx, dy)) : new Vec2(dx, dy);
        mark.AnchoredPosition = mark.AnchoredPosition + local;
    }

    /// <summary>
    /// Word cells are laid out for two-character words, side by side across the cell; when both words of a task are
    /// single characters, one character fills the cell (four fifths of it), so that look-alikes such as 己 and 已 stay
    /// easy to tell apart.
    /// </summary>
    public static void fitWordSize(Node[] cells, float layoutSize, string target, string confusion)
    {
        float size = Math.Max(target.Length, confusion.Length) <= 1 ? layoutSize * SINGLE_CHARACTER_SCALE : layoutSize;
        foreach (var c in cells)
        {
            var l = c.GetComponent<Label>();
            if (l != null) l.FontSize = size;
        }
    }

    /// <summary>
    /// The word list: lines split at every line feed, words at every comma, nothing trimmed. An empty text is one
    /// empty line.
    /// </summary>
    public static string[][] splitWords(string? text) =>
        (text ?? "").Split('\n').Select(l => l.Split(',')).ToArray();

    /// <summary>Whether a line can be played: it needs a target and a confusion word.</summary>
    public static bool isPlayable(string[] line) => line.Length >= 2;

    /// <summary>
    /// How far to move forward from line <paramref name="start"/> (wrapping inside the first <paramref name="count"/>
    /// lines) to reach a playable line: 0 when the line itself can be played, −1 when none of them can.
    /// </summary>
    public static int stepsToPlayable(IReadOnlyList<string[]> lines, int start, int count)
    {
        for (int k = 0; k < count; k++)
            if (isPlayable(lines[(start + k) % count])) return k;
        return -1;
    }

    /// <summary>
    /// The end of a won level in either game: "success", the pass event with the next level's number, the next level
    /// stored and saved at once, then the win dialog (yes: the next level; no: home). A right tap sets
    /// <paramref name="found"/> before this runs, the skip does not: then the dialog says the level is passed, not found.
    /// </summary>
    public static void showSuccess(Behaviour script, Node dialogs, int passEvent, string levelKey, int int_level, bool found, string stage, string home)
    {
        MyUtils.playSound("success");
        AdManager.instance!.gamePause(passEvent, (int_level + 1).ToString());
        var prefs = EngineOf(script).Prefs;
        LevelProgress.won(prefs, levelKey, int_level, passed: found);
        prefs.Save();
        MyUtils.tellWin(dialogs.Need("dialog_success", script), "bg/title", "bg/text", found);
        showDialog(script, dialogs, "dialog_success", () => EngineOf(script).LoadStage(stage), () => EngineOf(script).LoadStage(home), false);
    }

    /// <summary>The end of a lost level in either game: "fail", the fail event, then the fail dialog (yes: the same level again; no: home).</summary>
    public static void showFail(Behaviour script, Node dialogs, int failEvent, int int_level, string stage, string home)
    {
        MyUtils.playSound("fail");
        AdManager.instance!.gamePause(failEvent, (int_level + 1).ToString());
        showDialog(script, dialogs, "dialog_fail", () => EngineOf(script).LoadStage(stage), () => EngineOf(script).LoadStage(home), false);
    }

    /// <summary>Opens one of the game's dialogs (a child of <paramref name="dialogs"/>) with the games' dialog convention.</summary>
    public static void showDialog(Behaviour script, Node dialogs, string name, Action? yesAction, Action? noAction, bool closeDialogYes) =>
        MyUtils.showConventionDialog(dialogs.Need(name, script), yesAction, noAction, closeDialogYes);

    /// <summary>The back button of either game: the click sound, then home.</summary>
    public static void back(Behaviour script, string home)
    {
        MyUtils.playBtnClick();
        EngineOf(script).LoadStage(home);
    }

    /// <summary>
    /// 学一学 under the win dialog of either game, with the round's cards; a round won by finding the target goes into
    /// the book once. Returns whether the round is in the book now.
    /// </summary>
    public static bool offerLearning(Behaviour script, Node dialogs, List<LearnItem> items, bool targetFound, bool recorded)
    {
        if (targetFound && !recorded) CharBook.Shared.AddRound(items);
        LearnButton.attachBelow(dialogs.Need("dialog_success/bg", script), script.Node, items);
        return recorded || targetFound;
    }

    static Engine EngineOf(Behaviour script) => script.Node.Engine ?? Engine.Current;

    /// <summary>x modulo n, always from 0 to n − 1.</summary>
    public static int mod(int x, int n) => n <= 0 ? 0 : ((x % n) + n) % n;
}
