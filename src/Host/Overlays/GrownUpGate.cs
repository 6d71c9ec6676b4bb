using System.Text;
using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>
/// A question only a grown-up answers before something a child must not do by chance: the sum of two numbers
/// written in Chinese characters (二十一 to 八十九), typed on a number pad. A wrong answer brings a new question.
/// </summary>
internal sealed class GrownUpGate : Overlay
{
    const int MaxDigits = 3;

    readonly Label purpose, question, answer, status;
    readonly StringBuilder typed = new();
    Action? onPassed;

    public GrownUpGate(UiKit ui, Node root) : base(ui, root, "GrownUp", Look.Dim)
    {
        var panel = Panel(480, 900);
        var ribbon = ui.Box(panel, "ribbon", 0, 395, 360, 96);
        ui.Picture(ribbon, "Sprite/ui/ribbon", Look.Pink, raycast: false);
        ui.Text(ribbon, "title", "请家长回答", 40, Look.White, 0, 6, 260, 70);
        purpose = ui.Text(panel, "purpose", "", 28, Look.SoftInk, 0, 318, 420, 44);
        question = ui.Text(panel, "question", "", 44, Look.Ink, 0, 248, 440, 70);
        var box = ui.Box(panel, "answer", 0, 162, 240, 84);
        ui.Picture(box, "Sprite/ui/cell_box", Look.Paper, raycast: false);
        answer = ui.Text(box, "text", "", 52, Look.Ink, 0, 0, 220, 76);
        status = ui.Text(panel, "status", "", 28, Look.Orange, 0, 96, 440, 40);

        // 1 2 3 / 4 5 6 / 7 8 9 / 删除 0 确定
        for (int d = 1; d <= 9; d++)
        {
            int digit = d;
            ui.Button(panel, "key" + d, d.ToString(), "Sprite/ui/btn_orange", Look.Orange, -140 + (d - 1) % 3 * 140, 10 - (d - 1) / 3 * 105, 124, 92, () => Type(digit));
        }
        ui.Button(panel, "key_delete", "删除", "Sprite/ui/btn_gray", Look.Gray, -140, -305, 124, 92, Delete);
        ui.Button(panel, "key0", "0", "Sprite/ui/btn_orange", Look.Orange, 0, -305, 124, 92, () => Type(0));
        ui.Button(panel, "key_ok", "确定", "Sprite/ui/btn_green", Look.Green, 140, -305, 124, 92, Submit);
        ui.Button(panel, "btn_cancel", "取消", "Sprite/ui/btn_gray", Look.Gray, 0, -405, 240, 80, Cancel);
    }

    /// <summary>The question on screen, as a grown-up reads it.</summary>
    public string Question => question.Text;
    public string Typed => typed.ToString();
    int expected;

    /// <summary>Asks a new question; <paramref name="passed"/> runs once the right sum is confirmed. <paramref name="what"/> says what is behind the gate.</summary>
    public void Ask(string what, Action passed)
    {
        onPassed = passed;
        purpose.Text = what + "，需要家长先回答：";
        status.Text = "";
        NewQuestion();
        Show();
    }

    void NewQuestion()
    {
        int a = Engine.Random.Range(21, 90), b = Engine.Random.Range(21, 90);
        expected = a + b;
        question.Text = $"{ChineseNumerals.Write(a)}加{ChineseNumerals.Write(b)}等于几？";
        typed.Clear();
        answer.Text = "";
    }

    void Type(int digit)
    {
        if (!Shown || typed.Length >= MaxDigits) return;
        // The last answer's "不对哦" goes as soon as the next one is being typed.
        status.Text = "";
        typed.Append((char)('0' + digit));
        answer.Text = typed.ToString();
    }

    /// <summary>The keyboard works the pad: digits (main keys or number pad), Backspace deletes, Enter confirms.</summary>
    protected override void Animate(float dt)
    {
        var input = Engine.Input;
        // A key pressed in the frame that opened the question belongs to whatever opened it.
        if (ShownFrame == Engine.FrameCount) return;
        for (var k = Key.D0; k <= Key.D9; k++)
            if (input.GetKeyDown(k))
            {
                input.Consume(k);
                Type(k - Key.D0);
            }
        if (input.GetKeyDown(Key.Backspace)) { input.Consume(Key.Backspace); Delete(); }
        if (input.GetKeyDown(Key.Enter)) { input.Consume(Key.Enter); Submit(); }
    }

    void Delete()
    {
        if (typed.Length == 0) return;
        typed.Length--;
        answer.Text = typed.ToString();
    }

    void Submit()
    {
        if (!Shown || typed.Length == 0) return;
        if (int.Parse(typed.ToString()) != expected)
        {
            status.Text = "不对哦，换一道题再试";
            NewQuestion();
            return;
        }
        var passed = onPassed;
        onPassed = null;
        Hide();
        passed?.Invoke();
    }

    public override void Cancel()
    {
        onPassed = null;
        Hide();
    }

}

/// <summary>Numbers as they are written in Chinese characters.</summary>
public static class ChineseNumerals
{
    /// <summary>1 to 99: 七, 十二, 四十, 六十八.</summary>
    public static string Write(int n)
    {
        const string digits = "零一二三四五六七八九";
        if (n is < 1 or > 99) throw new ArgumentOutOfRangeException(nameof(n), n, "1 to 99");
        if (n < 10) return digits[n].ToString();
        var tens = n / 10 == 1 ? "十" : digits[n / 10] + "十";
        return n % 10 == 0 ? tens : tens + digits[n % 10];
    }
}
