/*
 * Opens the host's text pages through the same "showPrivacy" call for each and checks their title,
 * text, scrolling and closing. The number passed picks the page, and Host.PrivacyPage holds it
 * until the page is closed, when it becomes null. All pages share one panel and one scroll view,
 * so a scroll position could carry over from one to the next. The last test follows the deletion
 * of progress from the page through the grown-up's question and the confirmation to the file on
 * disk and the rebuilt stage.
 */
using System.Text.Json;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

public class PageTests
{
    const string Panel = "Host/Privacy/Frame/panel";

    [Theory]
    [InlineData(0, "用户协议")]
    [InlineData(1, "隐私政策")]
    [InlineData(-1, "意见反馈")]
    [InlineData(2, "注销账号")]
    public void Each_page_opens_with_its_title_and_text_and_closes(int value, string title)
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showPrivacy", value);
        w.Game.Frame();
        Assert.Equal(value, w.Host.PrivacyPage);
        Assert.Equal(title, w.Game.Text(Panel + "/ribbon/title"));
        Assert.True(w.Game.Text(Panel + "/viewport/content/text")!.Length > 60);
        // The panel is shared, so the delete button has to be switched for each page: it shows on
        // page 2 and is hidden on the others.
        Assert.Equal(value == 2, w.Node(Panel + "/btn_delete").ActiveInHierarchy);

        w.Tap(Panel + "/btn_close");
        Assert.Null(w.Host.PrivacyPage);
        Assert.False(w.Node("Host/Privacy").ActiveInHierarchy);
    }

    [Fact]
    public void A_value_that_names_no_page_opens_nothing()
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showPrivacy", 7);
        w.Game.Frame();
        Assert.Null(w.Host.PrivacyPage);
    }

    [Fact]
    public void A_long_page_scrolls()
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showPrivacy", 1);
        w.Game.Frame();
        var viewport = w.Node(Panel + "/viewport");
        var scroll = viewport.GetComponent<ScrollView>()!;
        // A precondition of the drag below: text that fits the viewport would leave nothing to
        // scroll.
        Assert.True(scroll.Content!.Size.Y > viewport.Size.Y);
        var c = HostWorld.Centre(viewport);
        w.Game.Drag(c, new Vec2(c.X, c.Y + 200));
        Assert.True(scroll.NormalizedPosition > 0);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void A_page_always_opens_at_its_top_even_after_a_flick_on_the_page_before(int first, int second)
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showPrivacy", first);
        w.Game.Frame();
        var viewport = w.Node(Panel + "/viewport");
        var scroll = viewport.GetComponent<ScrollView>()!;
        var c = HostWorld.Centre(viewport);
        // A quick flick upwards, and the page closed while it is still gliding.
        w.Game.Drag(c, new Vec2(c.X, c.Y + 150), steps: 3);
        // Makes sure the flick really moved the text; without that, finding the next page at its
        // top would prove nothing.
        Assert.True(scroll.NormalizedPosition > 0);
        w.Tap(Panel + "/btn_close");

        w.Call("showPrivacy", second);
        // Thirty frames give a glide left over from the flick time to show itself. A page that
        // reset its position but kept the speed would have drifted from 0 by then.
        w.Game.Frames(30);
        Assert.Equal(second, w.Host.PrivacyPage);
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("desktop", false)]
    [InlineData("huawei", true)]
    public void The_privacy_page_names_the_deletion_page_only_where_the_menu_has_it(string channel, bool named)
    {
        // The channel is set while the world is being built, before the page is opened and its
        // text is read.
        using var w = new HostWorld(s => s.Channel = channel);
        w.Ready();
        w.Call("showPrivacy", 1);
        w.Game.Frame();
        var text = w.Game.Text(Panel + "/viewport/content/text")!;
        Assert.Equal(named, text.Contains("注销账号"));
        Assert.Contains("意见反馈", text);
        Assert.Contains("数据文件夹", text);
    }

    [Fact]
    public void The_feedback_page_says_where_the_data_folder_is_and_how_to_start_with_the_options()
    {
        using var w = new HostWorld();
        w.Ready();
        w.Call("showPrivacy", -1);
        w.Game.Frame();
        var text = w.Game.Text(Panel + "/viewport/content/text")!;
        // The folder on a line of its own, so that it is read (and copied) whole.
        Assert.Contains("\n" + w.Engine.DataPath + "\n", text);
        // The spaces on both sides make sure the option stands as a word of its own in the text.
        foreach (var option in new[] { " --content ", " --data-dir ", " --help " }) Assert.Contains(option, text);
        Assert.Contains(w.Engine.Version, text);
    }

    [Fact]
    public void Clearing_the_local_progress_needs_a_grown_ups_answer_then_a_confirmation_and_rebuilds_the_stage()
    {
        using var w = new HostWorld();
        w.Ready();
        w.Engine.Prefs.SetInt("cuo_level", 12);
        w.Engine.Prefs.SetInt("starNumber", 30);
        // Saved first, so that the file on disk holds values which the deletion must remove.
        w.Engine.Prefs.Save();
        w.Call("showPrivacy", 2);
        w.Game.Frame();

        w.Tap(Panel + "/btn_delete");
        Assert.True(w.Host.GrownUpGateShown);
        Assert.False(w.Host.DeleteConfirmShown);
        GrownUp.Answer(w);
        Assert.False(w.Host.GrownUpGateShown);
        Assert.True(w.Host.DeleteConfirmShown);
        // Passing the gate deletes nothing by itself; it only brings up the confirmation, and
        // answering no there keeps the 12.
        Assert.True(w.Engine.Prefs.HasKey("cuo_level"));
        w.Tap("Host/ConfirmDelete/Frame/panel/btn_no");
        Assert.False(w.Host.DeleteConfirmShown);
        Assert.Equal(12, w.Engine.Prefs.GetInt("cuo_level"));

        // Held so that the rebuild can be seen: the old node must be destroyed while the same path
        // finds a live one.
        var before = w.Node("Canvas/btn_game");
        w.Tap(Panel + "/btn_delete");
        // The earlier answer does not carry over: the second attempt has to pass the question
        // again.
        GrownUp.Answer(w);
        w.Tap("Host/ConfirmDelete/Frame/panel/btn_yes");
        Assert.False(w.Host.DeleteConfirmShown);
        Assert.Equal(2, w.Host.PrivacyPage);
        Assert.False(w.Engine.Prefs.HasKey("cuo_level"));
        Assert.False(w.Engine.Prefs.HasKey("starNumber"));
        // Reads the file instead of the store, since values cleared only in memory would come back
        // at the next start.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(w.DataDir, "prefs.json")));
        Assert.Empty(saved.RootElement.GetProperty("ints").EnumerateObject());
        Assert.False(string.IsNullOrEmpty(w.Game.Text(Panel + "/status")));
        // The stage under the page was built again from the emptied store.
        w.Game.Frame();
        Assert.True(before.IsDestroyed);
        Assert.Equal("Test", w.Engine.CurrentStage);
        Assert.False(w.Node("Canvas/btn_game").IsDestroyed);
    }
}
