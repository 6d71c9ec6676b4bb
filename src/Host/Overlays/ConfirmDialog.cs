using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>A small question with 确定 and 取消, over a dimmed window.</summary>
internal sealed class ConfirmDialog : Overlay
{
    readonly Action onYes;

    public ConfirmDialog(UiKit ui, Node root, string name, string question, float panelHeight, Action onYes) : base(ui, root, name, Look.Dim)
    {
        this.onYes = onYes;
        var panel = Panel(460, panelHeight);
        float top = panelHeight / 2;
        // The question fills the panel above the row of buttons.
        ui.Text(panel, "question", question, 38, Look.Ink, 0, 55, 400, panelHeight - 170);
        Yes = ui.Button(panel, "btn_yes", "确定", "Sprite/ui/btn_green", Look.Green, -110, -top + 80, 180, 96, Confirm);
        No = ui.Button(panel, "btn_no", "取消", "Sprite/ui/btn_gray", Look.Gray, 110, -top + 80, 180, 96, Cancel);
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
