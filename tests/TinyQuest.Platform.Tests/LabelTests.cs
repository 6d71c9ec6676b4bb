namespace TinyQuest.Platform.Tests;

public class LabelTests
{
    [Theory]
    [InlineData("时间:59", "时间:59", false)] // an equal text made anew, as a script writing its label every frame does
    [InlineData("时间:59", "时间:58", true)]
    [InlineData("", null, false)]            // null reads as empty
    [InlineData("字", null, true)]
    [InlineData("a", "A", true)]
    public void Version_changes_only_when_the_text_does(string first, string? second, bool changes)
    {
        using var w = new TestWorld();
        var label = TestWorld.Box(w.Canvas(), "text", 0, 0).AddComponent<Label>();
        label.Text = first;
        int version = label.Version;
        // A copy, so that equal texts are not the same string object.
        label.Text = second == null ? null! : new string(second.AsSpan());
        Assert.Equal(changes, label.Version != version);
        Assert.Equal(second ?? "", label.Text);
    }
}
