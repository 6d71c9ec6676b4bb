namespace TinyQuest.Platform.Tests;

/// <summary>Escape acts on the top-most visible back key only, and scripts reading Escape themselves see it only when none took it.</summary>
public class BackKeyTests
{
    public sealed class EscapeReader : Behaviour
    {
        public int Seen;
        protected override void Update() { if (Engine.Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    static (Node Node, Func<int> Clicks) BackButton(Node parent, string name)
    {
        var n = TestWorld.Box(parent, name, 0, 0);
        int clicks = 0;
        n.AddComponent<Button>().AddListener(() => clicks++);
        n.AddComponent<BackKey>();
        return (n, () => clicks);
    }

    [Fact]
    public void The_top_most_visible_back_key_acts_and_takes_the_press()
    {
        using var w = new TestWorld();
        var canvas = w.Canvas();
        var reader = canvas.AddComponent<EscapeReader>();
        var (_, back) = BackButton(canvas, "btn_back");
        var dialog = TestWorld.Box(canvas, "dialog", 0, 0, image: false);
        var (_, close) = BackButton(dialog, "btn_close");
        w.Game.Frame();

        w.Game.Press(Key.Escape);
        Assert.Equal((0, 1), (back(), close()));   // the dialog is drawn over the back button

        dialog.SetActive(false);
        w.Game.Press(Key.Escape);
        Assert.Equal((1, 1), (back(), close()));
        Assert.Equal(0, reader.Seen);

        // With no back key shown, the press is the scripts' own.
        canvas.Find("btn_back")!.SetActive(false);
        w.Game.Press(Key.Escape);
        Assert.Equal(1, reader.Seen);
    }

    [Fact]
    public void A_back_key_naming_a_stage_switches_to_it_and_none_acts_while_the_game_is_suspended()
    {
        using var w = new TestWorld();
        w.WriteStage("Lobby", """{ "root": { "name": "Canvas" } }""");
        var canvas = w.Canvas();
        TestWorld.Box(canvas, "panel", 0, 0).AddComponent<BackKey>().Stage = "Lobby";
        w.Game.Frame();

        w.Engine.Suspend(this);
        w.Game.Press(Key.Escape);
        Assert.Null(w.Engine.CurrentStage);

        w.Engine.Resume(this);
        w.Game.Press(Key.Escape);
        Assert.Equal("Lobby", w.Engine.CurrentStage);
    }
}
