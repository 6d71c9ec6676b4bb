using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>Article mode: the text on the 10 × 12 grid, taps on the wrong characters, and the shared right/wrong reactions.</summary>
public sealed partial class CuoziScript
{
    /// <summary>
    /// How far above its cell an answer sits: in the middle of the gap between two rows, so that it covers neither
    /// the character it corrects nor the one above.
    /// </summary>
    public const float ANSWER_RISE = 40;
    /// <summary>The article hint's rim around a wrong character's cell: its width in board units, and its colour.</summary>
    public const float HINT_RIM_WIDTH = 7;
    public static readonly Color HINT_RIM = new(0.96f, 0.26f, 0.21f, 1);

    public static float cellX(int column) => -292 + 53 * column;
    public static float cellY(int row) => 360 - 80 * row;

    /// <summary>
    /// The grid positions of the text rows (row 0 is the title). Empty rows (two "n" side by side, or one at either
    /// end) are skipped, so a faulty record still lays out its characters in order and never runs past its text.
    /// </summary>
    public static IReadOnlyList<LevelChecker.GridCell> layoutText(string[] rows) =>
        LevelChecker.LayoutArticle(rows.Where(r => r.Length > 0).Select(r => r.Length).ToArray());

    /// <summary>
    /// Whether character i is a wrong (article) or missing (blank) one. The two lines are compared only as far as
    /// both reach: past the end of a shorter fault line the correct character is shown and there is nothing to find.
    /// </summary>
    bool isTargetAt(int i) => i < level_fault.Length && level[i] != level_fault[i];

    /// <summary>The character shown at position i: the fault line's, or the level line's where the fault line is short.</summary>
    string shownAt(int i) => (i < level_fault.Length ? level_fault[i] : level[i]).ToString();

    /// <summary>The steps article and blank mode share: text rows, markers removed, targets counted, target label.</summary>
    string[] prepareText()
    {
        var rows = level.Split('n');
        rememberRows(rows);
        level = level.Replace("n", "");
        level_fault = level_fault.Replace("n", "");
        target_node = new List<Node>();
        for (int i = 0; i < level.Length; i++)
            if (isTargetAt(i)) target_num++;
        updateTarget();
        return rows;
    }

    void buildArticle()
    {
        var rows = prepareText();
        if (rows.Length < 2) return;
        foreach (var cell in layoutText(rows)) makeArticleCell(cell.Index, cell.X, cell.Y);
    }

    void makeArticleCell(int i, float x, float y)
    {
        bool isTarget = isTargetAt(i);
        var cell = MyUtils.addToNode(demo_cell, cell_bg);
        TavroFrame.setText(cell.Need("label", this), shownAt(i));
        if (isTarget) target_node.Add(cell);
        new TImage(cell).click(() =>
        {
            if (isTarget)
            {
                onRight(cell, demo_right, cell_bg);
                var ans = MyUtils.addToNode(demo_ans, cell_bg);
                place(ans, x, y + ANSWER_RISE);
                TavroFrame.setText(ans, level[i].ToString());
                noteFound(i);
                current_num++;
                updateTarget();
                if (current_num == target_num) showSuccess();
            }
            else
            {
                noteMistakeAt(i);
                onError(cell, demo_minus, cell_bg);
            }
        });
        place(cell, x, y);
    }

    /// <summary>
    /// Where a penalty mark goes for a mistake on <paramref name="word"/>: beside it, on the side towards the middle of
    /// the board (so it never leaves the screen), level with it.
    /// </summary>
    public static Vec3 beside(Node word, Node mark)
    {
        var p = word.LocalPosition;
        float gap = word.SizeDelta.X / 2 + mark.SizeDelta.X * 0.4f;
        return new Vec3(p.X > 0 ? p.X - gap : p.X + gap, p.Y, 0);
    }

    /// <summary>A right tap: the "right" sound, the found mark, and the cell stops reacting (no click sound either).</summary>
    public void onRight(Node cell_node, Node demo_right, Node node)
    {
        MyUtils.playSound("right");
        circleTarget(cell_node, demo_right, node);
        TavroFrame.removeAllListener(cell_node);
    }

    public void circleTarget(Node cell_node, Node demo_right, Node node)
    {
        var mark = MyUtils.addToNode(demo_right, node);
        var p = cell_node.LocalPosition;
        place(mark, p.X, p.Y);
    }

    /// <summary>
    /// A wrong tap: the "wrong" sound, 5 seconds off with the penalty mark, and a wrong mark that fades in a second.
    /// Another tap on the same cell while that is still fresh is the same mistake and does nothing.
    /// </summary>
    public void onError(Node cell_node, Node demo_minus, Node node)
    {
        if (wrong_taps.repeats(cell_node)) return;
        MyUtils.playSound("wrong");
        var p = cell_node.LocalPosition;
        minus5(demo_minus, beside(cell_node, demo_minus), node);
        var wrong = MyUtils.addToNode(demo_wrong!, node);
        place(wrong, p.X, p.Y);
        new TImage(wrong).aAlpha(0, 1).appendCallback(() => Engine.Destroy(wrong));
        wrong_taps.note(cell_node, wrong);
    }
}
