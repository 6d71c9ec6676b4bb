using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>Match mode: left words in record order, their partners shuffled on the right, joined by coloured lines.</summary>
public sealed partial class CuoziScript
{
    Node match_mode = null!;
    Node player_line = null!;
    Node match_minus = null!;
    readonly List<Node> left_buttons = new();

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
            new TImage(right).click(() => matchRight(right, pair));

            addLine(left, right, hint_line, grey);
        }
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
            TavroFrame.setColor(btn, random_colors[pair]);
            addLine(left_buttons[pair], btn, player_line, random_colors[pair]);
            if (current_num == target_num) showSuccess();
            return;
        }
        MyUtils.playSound("wrong");
        if (last_btn != null)
        {
            // The word chosen on the left and the right word it was joined to were mixed up.
            if (int.TryParse(last_btn.Name, out var chosen)) noteMistakenPair(chosen);
            noteMistakenPair(pair);
            minus5(match_minus, btn.LocalPosition, match_mode);
        }
        MyUtils.setTouchEnabled(btn, false);
        new TImage(btn).aMoveBy(-10, 0, 0.1f).aMoveBy(20, 0, 0.2f).aMoveBy(-10, 0, 0.1f)
            .appendCallback(() => MyUtils.setTouchEnabled(btn, true));
    }
}
