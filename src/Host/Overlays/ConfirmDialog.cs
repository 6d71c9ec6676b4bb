using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>
/// A small question over a dimmed window. The safe answer (keep playing, keep the progress) is the inviting green
/// button on the left, <see cref="No"/>; the answer that ends something is the plain grey one on the right, <see cref="Yes"/>.
/// </summary>
internal sealed class ConfirmDialog : Overlay
{
    readonly Action onYes;

    public ConfirmDialog(UiKit ui, Node root, string name, string question, float panelHeight, string yesText, string noText, Action onYes)
        : base(ui, root, name, Look.Dim)
    {
        this.onYes = onYes;
        var panel = Panel(460, panelHeight);
        float top = panelHeight / 2;
        // The question fills the panel above the row of buttons.
        ui.Text(panel, "question", question, 38, Look.Ink, 0, 55, 400, panelHeight - 170);
        No = ui.Button(panel, "btn_no", noText, "Sprite/ui/btn_green", Look.Green, -110, -top + 80, 180, 96, Cancel);
        Yes = ui.Button(panel, "btn_yes", yesText, "Sprite/ui/btn_gray", Look.Gray, 110, -top + 80, 180, 96, Confirm);
    }

    public Button Yes { get; }
    public Button No { get; }

    public void Confirm()
    {
        if (!Shown) return;
        Hide();
        onYes();
    }

    public override void Cancel() => Hide();
}
