using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>Escape is the back key on every screen of the real window, as the phone's back button is.</summary>
[Collection("window")]
public sealed class BackKeyTests(WindowSession session)
{
    [Theory]
    [InlineData("MainGame", "Menu")]
    [InlineData("FindGame", "Menu")]
    [InlineData("Main", "Menu")]
    [InlineData("PictureGame", "Main")]
    [InlineData("WordGame", "Main")]
    [InlineData("Sun_Main", "Main")]
    [InlineData("Sun_WordGame", "Sun_Main")]
    public void Escape_on_a_game_screen_lands_where_its_back_button_goes(string stage, string lands)
    {
        using var g = new LiveGame(session, "--stage", stage);
        g.WaitForEvent("hideBanner"); // the loading stage has handed over: the window is up
        g.WaitForStage(stage).Dispose();
        g.Key("Escape");
        g.WaitForStage(lands, 15).Dispose();
        Assert.DoesNotContain("\"method\":\"esc\"", LiveGame.ReadShared(g.EventsPath));
    }
}
