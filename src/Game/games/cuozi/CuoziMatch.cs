using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>Match mode: left words in record order, their partners shuffled on the right, joined by coloured lines.</summary>
public sealed partial class CuoziScript
{
    Node match_mode = null!;
    Node player_line = null!;
    Node match_minus = null!;
    readonly List<Node> left_buttons = new();
    readonly List<Node> right_buttons = new();
    /// <summary>The line that follows the pointer while a word is dragged towards its partner, or none.</summary>
    Node? drag_line;
    /// <summary>Colour of a line dragged from a right word: it must not tell which left word is its partner.</summary>
    public static readonly Color DRAG_LINE_NEUTRAL = new(0.55f, 0.43f, 0.39f, 1);

    /// <summary>
    /// The pairs of a match record: item i of the level line with item i of the fault line. Only as many pairs as the
    /// shorter side has, at most one per palette colour; a pair with an empty word (two "n" side by side, or one at
    /// either end) is left out.
    /// </summary>
    public static List<(string Left, string Right)> matchPairs(string levelLine, string faultLine)
    {
        var left = levelLine.Split('n');
        var right = faultLine.Split('n');
        var pairs = new List<(string, string)>();
        for (int i = 0; i < Math.Min(left.Length, right.Length) && pairs.Count < Settings.COLORS.Length; i++)
            if (left[i].Length > 0 && right[i].Length > 0) pairs.Add((left[i], right[i]));
        return pairs;
    }

    void buildMatch()
    {
        var pairs = matchPairs(level, level_fault);
        target_num = pairs.Count;
        initColors(target_num);
        updateTarget();
        var p = MyUtils.getShulffleArray(target_num);

        match_mode = node("match_mode");
        match_minus = match_mode.Need("demo_minus", this);
        hint_line = match_mode.Need("hint_line", this);
        hint_line.SetActive(false);
        demo_line = hint_line.Need("demo_line", this);
        player_line = match_mode.Need("player_line", this);
        var demo_button = match_mode.Need("demo_button", this);

        var grey = MyUtils.getColor("#999999");
        for (int i = 0; i < target_num; i++)
        {
            int pair = i;
            var left = wordButton(demo_button, i, pairs[i].Left, -240, 380 - 80 * i);
            left_buttons.Add(left);
            new TImage(left).click(() => selectLeft(left, pair));

            var right = wordButton(demo_button, i, pairs[i].Right, 240, 380 - 80 * p[i]);
            right_buttons.Add(right);
            new TImage(right).click(() => matchRight(right, pair));

            addLine(left, right, hint_line, grey);
        }
        foreach (var b in left_buttons.Concat(right_buttons)) wireDrag(b);
    }

    /// <summary>
    /// 连线 by hand: a word can also be dragged to its partner. While the pointer is held a line follows it from the
    /// word; let go over a word of the other column, and it is judged exactly as the two taps would be (left word
    /// selected, then the right word tapped). Let go anywhere else, and only the selection of a left word stays.
    /// </summary>
    void wireDrag(Node btn)
    {
        bool isLeft = left_buttons.Contains(btn);
        var pe = btn.GetOrAdd<PointerEvents>();
        pe.Entries = new List<PointerEntry>
        {
            new(PointerEventType.BeginDrag, e =>
            {
                if (isFinish) return;
                int pair = int.Parse(btn.Name, System.Globalization.CultureInfo.InvariantCulture);
                if (isLeft) selectLeft(btn, pair);
                MyUtils.playBtnClick();
                drag_line = MyUtils.addToNode(demo_line!, player_line);
                drag_line.Name = "drag_line";
                drag_line.GetComponent<Image>()!.Color = isLeft ? random_colors[pair] : DRAG_LINE_NEUTRAL;
                followPointer(btn, isLeft, e.Position);
            }),
            new(PointerEventType.Drag, e => { if (drag_line != null) followPointer(btn, isLeft, e.Position); }),
            new(PointerEventType.EndDrag, e =>
            {
                if (drag_line == null) return;
                Engine.Destroy(drag_line);
                drag_line = null;
                var over = wordUnder(e.Position, isLeft ? right_buttons : left_buttons);
                if (over == null) return;
                var leftBtn = isLeft ? btn : over;
                var rightBtn = isLeft ? over : btn;
                selectLeft(leftBtn, left_buttons.IndexOf(leftBtn));
                matchRight(rightBtn, right_buttons.IndexOf(rightBtn));
            }),
        };
    }

    /// <summary>Stretches the dragged line from the word's inner edge to the pointer.</summary>
    void followPointer(Node btn, bool isLeft, Vec2 screen)
    {
        var from = btn.LocalPosition;
        float sx = from.X + (isLeft ? 1 : -1) * btn.SizeDelta.X / 2, sy = from.Y;
        var to = match_mode.ScreenToLocal(screen);
        float vx = to.X - sx, vy = to.Y - sy;
        drag_line!.SizeDelta = new Vec2(MathF.Max(1, MathF.Sqrt(vx * vx + vy * vy)), 8);
        place(drag_line, (sx + to.X) / 2, (sy + to.Y) / 2);
        drag_line.LocalRotation = MathF.Atan2(vy, vx) * 180f / MathF.PI;
    }

    /// <summary>The word of <paramref name="column"/> that still takes taps under a screen point, or none.</summary>
    Node? wordUnder(Vec2 screen, List<Node> column)
    {
        for (var n = Engine.Events.Raycast(screen); n != null; n = n.Parent)
            if (column.Contains(n))
                return n.GetComponent<PointerEvents>() is { Entries.Count: > 0 } && MyUtils.isTouchEnabled(n) ? n : null;
        return null;
    }

    Node wordButton(Node demo_button, int i, string word, float x, float y)
    {
        var btn = MyUtils.addToNode(demo_button, match_mode);
        btn.Name = i.ToString();
        TavroFrame.setText(btn.Need("label", this), word);
        place(btn, x, y);
        return btn;
    }

    /// <summary>One palette colour per pair, each pair a different one.</summary>
    public void initColors(int num)
    {
        random_colors = new List<Color>(num);
        var q = MyUtils.getShulffleArray(num);
        for (int i = 0; i < num; i++) random_colors.Add(MyUtils.getColor(Settings.COLORS[q[i]]));
    }

    /// <summary>A line of 8 units from the left button's right edge to the right button's left edge (100 short of each centre).</summary>
    public void addLine(Node btn_left, Node btn_right, Node parent, Color line_color)
    {
        var l = btn_left.LocalPosition;
        var r = btn_right.LocalPosition;
        float vx = l.X + 200 - r.X, vy = l.Y - r.Y;
        var line = MyUtils.addToNode(demo_line!, parent);
        line.GetComponent<Image>()!.Color = line_color;
        line.SizeDelta = new Vec2(MathF.Sqrt(vx * vx + vy * vy), 8);
        place(line, (l.X + r.X) / 2, (l.Y + r.Y) / 2);
        line.LocalRotation = MathF.Atan2(vy, vx) * 180f / MathF.PI;
    }

    void selectLeft(Node btn, int pair)
    {
        if (last_btn != null) TavroFrame.setColor(last_btn, Color.White);
        last_btn = btn;
        TavroFrame.setColor(btn, random_colors[pair]);
    }

    void matchRight(Node btn, int pair)
    {
        if (last_btn != null && last_btn.Name == btn.Name)
        {
            MyUtils.playSound("right");
            current_num++;
            updateTarget();
            last_btn = null;
            TavroFrame.removeAllListener(left_buttons[pair]);
            TavroFrame.removeAllListener(btn);
            left_buttons[pair].GetOrAdd<PointerEvents>().Entries = new List<PointerEntry>();
            btn.GetOrAdd<PointerEvents>().Entries = new List<PointerEntry>();
            TavroFrame.setColor(btn, random_colors[pair]);
            addLine(left_buttons[pair], btn, player_line, random_colors[pair]);
            if (current_num == target_num) showSuccess();
            return;
        }
        // The same wrong partner tapped again for the same left word, while that mistake is fresh, does nothing.
        var attempt = (last_btn, btn);
        if (wrong_taps.repeats(attempt)) return;
        MyUtils.playSound("wrong");
        Node? mark = null;
        if (last_btn != null)
        {
            // The word chosen on the left and the right word it was joined to were mixed up.
            if (int.TryParse(last_btn.Name, out var chosen)) noteWrongJoin(chosen, pair);
            mark = minus5(match_minus, beside(btn, match_minus), match_mode);
        }
        wrong_taps.note(attempt, mark);
        MyUtils.setTouchEnabled(btn, false);
        new TImage(btn).aMoveBy(-10, 0, 0.1f).aMoveBy(20, 0, 0.2f).aMoveBy(-10, 0, 0.1f)
            .appendCallback(() => MyUtils.setTouchEnabled(btn, true));
    }
}
