using System.Text.Json;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

public class ExitTests
{
    const string Dialog = "Host/Exit/Frame/panel";

    static HostWorld World(bool backKey = false)
    {
        var w = new HostWorld(backKey: backKey).Ready();
        // Only the exit itself may save: no save by the store's own timer during the test.
        w.Engine.Prefs.AutoSaveDelay = 1000;
        w.Engine.Prefs.SetInt("level", 4);
        return w;
    }

    static int SavedLevel(HostWorld w)
    {
        var file = Path.Combine(w.DataDir, "prefs.json");
        if (!File.Exists(file)) return -1;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("ints").TryGetProperty("level", out var v) ? v.GetInt32() : -1;
    }

    [Theory]
    [InlineData("btn_yes", true)]
    [InlineData("btn_no", false)]
    public void The_exit_question_quits_after_saving_only_when_confirmed(string button, bool quits)
    {
        using var w = World();
        w.Call("esc");
        w.Game.Frame();
        Assert.True(w.Host.ExitDialogShown);
        Assert.Equal("确定要退出游戏吗？", w.Game.Text(Dialog + "/question"));

        w.Tap(Dialog + "/" + button);
        Assert.False(w.Host.ExitDialogShown);
        Assert.Equal(quits, w.Engine.QuitRequested);
        Assert.Equal(quits ? 4 : -1, SavedLevel(w));
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Y, true)]
    [InlineData(Key.Enter, false)]
    public void Keys_answer_the_exit_question(Key key, bool quits)
    {
        // The stage hands the back key to the host, as the menu does: Escape asks, then answers.
        using var w = World(backKey: true);
        w.Game.Press(Key.Escape);
        Assert.True(w.Host.ExitDialogShown);

        w.Game.Press(key);
        w.Game.Frames(2);
        Assert.False(w.Host.ExitDialogShown);
        Assert.Equal(quits, w.Engine.QuitRequested);
        Assert.Equal(quits ? 4 : -1, SavedLevel(w));
    }

    [Fact]
    public void Keeping_on_playing_is_the_inviting_green_button_on_the_left_and_quitting_the_plain_one()
    {
        using var w = World();
        w.Call("esc");
        w.Game.Frame();
        var keep = w.Game.Get(Dialog + "/btn_no");
        var quit = w.Game.Get(Dialog + "/btn_yes");
        Assert.Equal("继续玩", w.Game.Text(Dialog + "/btn_no/label"));
        Assert.Equal("退出", w.Game.Text(Dialog + "/btn_yes/label"));
        // The test world ships no sprites: the buttons show their plain fallback colours, green and grey.
        Assert.Equal(Color.Parse("#5cc85c"), keep.GetComponent<Image>()!.Color);
        Assert.Equal(Color.Parse("#b0b7c3"), quit.GetComponent<Image>()!.Color);
        Assert.True(keep.AnchoredPosition.X < quit.AnchoredPosition.X);
    }

    [Fact]
    public void Escape_on_a_page_closes_the_page_without_asking_to_quit()
    {
        using var w = World(backKey: true);
        w.Call("showPrivacy", 0);
        w.Game.Frame();
        w.Game.Press(Key.Escape);
        Assert.Null(w.Host.PrivacyPage);
        Assert.False(w.Host.ExitDialogShown);
        // The press that closed the page is not handed on to the game, which would forward it as another exit request.
        Assert.Equal(0, w.Host.Calls.Count(c => c.Method is "esc"));
    }

    [Fact]
    public void Asking_twice_shows_one_question()
    {
        using var w = World();
        w.Call("esc");
        w.Call("esc");
        w.Game.Frame();
        w.Tap(Dialog + "/btn_no");
        Assert.False(w.Host.ExitDialogShown);
        Assert.False(w.Engine.QuitRequested);
    }
}
