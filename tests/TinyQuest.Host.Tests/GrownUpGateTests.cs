/*
 * Checks the question that stands between a child and the grown-ups' functions: a sum written in
 * Chinese characters, answered on a number pad or the keyboard. GrownUp plays the adult by reading
 * the question from the host, working out the sum and tapping its digits and the OK key. Other
 * host tests call GrownUp.Answer to get past the gate. The tests here cover the spelling of the
 * numbers, wrong and cancelled answers, keyboard input, and random tapping that must not reach the
 * deletion of progress.
 */
using TinyQuest.Host.Overlays;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Host.Tests;

/// <summary>A grown-up reading the gate's question and typing the sum on its number pad.</summary>
public static class GrownUp
{
    public const string Pad = "Host/GrownUp/Frame/panel";

    /// <summary>Reads a number from 1 to 99 written in Chinese characters.</summary>
    public static int Read(string chinese)
    {
        // A character's place in this string is its value, so 八 gives 8.
        const string digits = "零一二三四五六七八九";
        int ten = chinese.IndexOf('十');
        if (ten < 0) return digits.IndexOf(chinese[0]);
        // The ten sign splits the number. With nothing before it the tens are 1, and with nothing
        // after it the ones are 0: 十二 is 1 x 10 + 2, 二十 is 2 x 10 + 0, 六十八 is 6 x 10 + 8.
        int tens = ten == 0 ? 1 : digits.IndexOf(chinese[0]);
        int ones = ten == chinese.Length - 1 ? 0 : digits.IndexOf(chinese[ten + 1]);
        return tens * 10 + ones;
    }

    /// <summary>The sum the question on screen asks for ("六十八加七十五等于几？" is 143).</summary>
    public static int Sum(string question)
    {
        var terms = question[..question.IndexOf("等于", StringComparison.Ordinal)].Split('加');
        // Fails here when the question is no longer a sum of two terms, rather than later with a
        // wrong answer.
        Assert.Equal(2, terms.Length);
        return Read(terms[0]) + Read(terms[1]);
    }

    public static void Type(HostWorld w, int number) => Type(w.Game, number);

    public static void Type(HeadlessGame game, int number)
    {
        // The digits are added to whatever the pad already shows, so call this with an empty
        // answer field. Each one is a tap on the key named after it, for 143 key1, key4, key3,
        // then key_ok.
        foreach (var c in number.ToString()) game.Tap(Pad + "/key" + c);
        game.Tap(Pad + "/key_ok");
    }

    public static void Answer(HostWorld w) => Answer(w.Game, w.Host);

    public static void Answer(HeadlessGame game, DesktopHost host)
    {
        Assert.True(host.GrownUpGateShown, "no grown-up question is asked");
        Type(game, Sum(host.GrownUpQuestion));
    }
}

public class GrownUpGateTests
{
    [Theory]
    [InlineData(1, "一")]
    [InlineData(9, "九")]
    [InlineData(10, "十")]
    [InlineData(12, "十二")]
    [InlineData(20, "二十")]
    [InlineData(68, "六十八")]
    [InlineData(99, "九十九")]
    public void Numbers_are_written_as_a_grown_up_reads_them(int n, string chinese)
    {
        Assert.Equal(chinese, ChineseNumerals.Write(n));
        // Reads the text back as well, because the other tests trust Read to find the right sum.
        Assert.Equal(n, GrownUp.Read(chinese));
    }

    [Fact]
    public void A_wrong_answer_asks_a_new_question_and_cancel_or_escape_closes_without_passing()
    {
        using var w = new HostWorld();
        w.Ready();
        int passed = 0;
        w.Host.AskGrownUp("打开家长页面", () => passed++);
        w.Game.Frame();
        Assert.Contains("打开家长页面", w.Game.Text(GrownUp.Pad + "/purpose"));
        var first = w.Host.GrownUpQuestion;
        // One more than the sum is sure to be wrong. The gate has to stay open, say so in the
        // status line and empty the answer, without calling the action.
        GrownUp.Type(w, GrownUp.Sum(first) + 1);
        Assert.True(w.Host.GrownUpGateShown);
        Assert.Equal(0, passed);
        Assert.False(string.IsNullOrEmpty(w.Game.Text(GrownUp.Pad + "/status")));
        Assert.Equal("", w.Game.Text(GrownUp.Pad + "/answer/text"));

        // The pad keeps at most three digits, and 删除 takes the last one back.
        foreach (var k in new[] { "key1", "key2", "key3", "key4", "key_delete" }) w.Tap(GrownUp.Pad + "/" + k);
        // The 4 is refused because 123 is already full, and the delete key then leaves 12. Had the
        // 4 pushed in, the result would differ.
        Assert.Equal("12", w.Game.Text(GrownUp.Pad + "/answer/text"));

        w.Tap(GrownUp.Pad + "/btn_cancel");
        Assert.False(w.Host.GrownUpGateShown);
        w.Host.AskGrownUp("打开家长页面", () => passed++);
        w.Game.Frame();
        w.Game.Press(Key.Escape);
        Assert.False(w.Host.GrownUpGateShown);
        Assert.Equal(0, passed);

        w.Host.AskGrownUp("打开家长页面", () => passed++);
        w.Game.Frame();
        GrownUp.Answer(w);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void The_keyboard_types_the_answer_and_the_wrong_answers_line_goes_as_the_next_is_typed()
    {
        using var w = new HostWorld();
        w.Ready();
        int passed = 0;
        w.Host.AskGrownUp("打开家长页面", () => passed++);
        w.Game.Frame();
        // Relies on the digit keys following one another in the Key enum: '7' - '0' is 7, which
        // added to D0 gives D7.
        void Keys(int number) { foreach (var c in number.ToString()) w.Game.Press(Key.D0 + (c - '0')); }
        string Status() => w.Game.Text(GrownUp.Pad + "/status")!;
        string Typed() => w.Game.Text(GrownUp.Pad + "/answer/text")!;

        Keys(GrownUp.Sum(w.Host.GrownUpQuestion) + 1);
        w.Game.Press(Key.Enter);
        Assert.StartsWith("不对哦", Status());
        Assert.Equal(0, passed);

        // The next answer's first digit takes the line away; Backspace takes digits back.
        w.Game.Press(Key.D4);
        Assert.Equal("", Status());
        w.Game.Press(Key.D2);
        Assert.Equal("42", Typed());
        w.Game.Press(Key.Backspace);
        w.Game.Press(Key.Backspace);
        // One Backspace more than there are digits: on an empty answer it does nothing and leaves
        // the gate open.
        w.Game.Press(Key.Backspace);
        Assert.Equal("", Typed());
        Assert.True(w.Host.GrownUpGateShown);

        // The sum is taken afresh because the wrong answer above brought a new question.
        int sum = GrownUp.Sum(w.Host.GrownUpQuestion);
        Keys(sum);
        w.Game.Press(Key.Enter);
        Assert.Equal(1, passed);
        Assert.False(w.Host.GrownUpGateShown);
        // Closed, the gate no longer reads the keys.
        w.Game.Press(Key.D1);
        // The text of the closed gate can still be read, and it holds the sum alone, without the 1
        // pressed afterwards.
        Assert.Equal(sum.ToString(), Typed());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_childs_hundred_random_taps_never_clear_the_progress(int seed)
    {
        using var w = new HostWorld();
        w.Ready();
        w.Engine.Prefs.SetInt("cuo_level", 12);
        w.Engine.Prefs.Save();
        var rng = new Random(seed);
        int gates = 0, confirms = 0;
        for (int tap = 0; tap < 100; tap++)
        {
            // The child goes back to the deletion page whenever everything has closed.
            if (w.Host.PrivacyPage == null && !w.Host.GrownUpGateShown && !w.Host.DeleteConfirmShown) { w.Call("showPrivacy", 2); w.Game.Frame(); }
            // Counts taps made while the question is up, not separate openings. The later check
            // for more than 20 keeps the test from passing merely because the child hardly met the
            // gate.
            if (w.Host.GrownUpGateShown) gates++;
            var buttons = Buttons(w.Host.Root);
            // About a quarter of the taps land anywhere on the 540x960 screen, the rest on a
            // button in view, so the child gets deep into the pages. The fixed seed makes a
            // failing run repeatable.
            if (rng.Next(4) == 0 || buttons.Count == 0) w.Game.TapAt(new Vec2(rng.Next(0, 540), rng.Next(0, 960)));
            else w.Game.Tap(buttons[rng.Next(buttons.Count)]);
            if (w.Host.DeleteConfirmShown) confirms++;
        }
        Assert.True(gates > 20, $"the child met the question only {gates} times");
        Assert.Equal(0, confirms);
        Assert.Equal(12, w.Engine.Prefs.GetInt("cuo_level"));
    }

    /// <summary>Every button the host shows now: what a child sees and can press.</summary>
    static List<Node> Buttons(Node root)
    {
        var all = new List<Node>();
        void Walk(Node n)
        {
            // Stops at an inactive node, leaving out its whole subtree: a button that is itself
            // active under a hidden page is not listed.
            if (!n.ActiveSelf) return;
            if (n.GetComponent<Button>() != null) all.Add(n);
            foreach (var k in n.Children) Walk(k);
        }
        Walk(root);
        return all;
    }
}
