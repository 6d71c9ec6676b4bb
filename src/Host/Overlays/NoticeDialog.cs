using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>A short message over a dimmed window with one button that closes it: what the host just did.</summary>
internal sealed class NoticeDialog : Overlay
{
    readonly Label message;

    public NoticeDialog(UiKit ui, Node root, string name) : base(ui, root, name, Look.Dim)
    {
        var panel = Panel(440, 320);
        message = ui.Text(panel, "message", "", 38, Look.Ink, 0, 45, 380, 150);
        Ok = ui.Button(panel, "btn_ok", "好的", "Sprite/ui/btn_green", Look.Green, 0, -80, 200, 96, Cancel);
    }

    public Button Ok { get; }
    public string Message => message.Text;

    public void Tell(string text)
    {
        message.Text = text;
        Show();
    }

    public override void Cancel() => Hide();
}
