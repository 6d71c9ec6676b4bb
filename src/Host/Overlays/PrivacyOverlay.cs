using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>
/// The service pages: user agreement, privacy policy, feedback and account deletion, each a scrolling text on a
/// panel with a close button. The deletion page adds a button that asks to clear the local progress.
/// </summary>
internal sealed class PrivacyOverlay : Overlay
{
    const float PanelW = 500, PanelH = 860, TextW = 420, FontSize = 28, LineSpacing = 1.1f;

    readonly Label title, body, status;
    readonly Node viewport, content;
    readonly Button deleteButton;

    public PrivacyOverlay(UiKit ui, Node root, Action onDeleteRequested) : base(ui, root, "Privacy", Look.Dim)
    {
        var panel = Panel(PanelW, PanelH);
        var ribbon = ui.Box(panel, "ribbon", 0, 380, 380, 100);
        ui.Picture(ribbon, "Sprite/ui/ribbon", Look.Pink, raycast: false);
        title = ui.Text(ribbon, "title", "", 40, Look.White, 0, 6, 240, 70);
        // White on the pink ribbon needs the ribbon's dark shade around it, as the game's own ribbons have.
        title.Outline = Color.Parse("#8a2f46");
        title.OutlineWidth = 2.5f;
        title.Shadow = Color.Parse("#8a2f4699");

        viewport = ui.Box(panel, "viewport", 0, 20, 440, 600);
        ui.Plain(viewport, Look.Paper);
        viewport.AddComponent<Mask>();
        content = new Node("content", Engine) { AnchorMin = new Vec2(0, 1), AnchorMax = new Vec2(1, 1), Pivot = new Vec2(0.5f, 1), SizeDelta = new Vec2(0, 600) };
        content.SetParent(viewport, false);
        var text = ui.Fill(content, "text");
        text.SizeDelta = new Vec2(-(440 - TextW), -20);
        body = text.AddComponent<Label>();
        body.FontSize = FontSize;
        body.LineSpacing = LineSpacing;
        body.Color = Look.Ink;
        body.Alignment = TextAlign.UpperLeft;
        Scroll = viewport.AddComponent<ScrollView>();
        Scroll.Viewport = viewport;
        Scroll.Content = content;

        deleteButton = ui.Button(panel, "btn_delete", "清除本机进度", "Sprite/ui/btn_orange", Look.Orange, 0, -250, 320, 96, onDeleteRequested);
        status = ui.Text(panel, "status", "", 30, Look.Green, 0, -181, 440, 40);
        CloseButton = ui.Button(panel, "btn_close", "关闭", "Sprite/ui/btn_green", Look.Green, 0, -360, 240, 96, Cancel);
    }

    public int Page { get; private set; }
    public Label Title => title;
    public Label Body => body;
    public Label Status => status;
    public ScrollView Scroll { get; }
    public Button CloseButton { get; }
    public Button DeleteButton => deleteButton;

    /// <summary>Opens a page at its top; <paramref name="hasDeletePage"/> tells whether the menu offers the deletion page.</summary>
    public void Open(int page, bool hasDeletePage)
    {
        Page = page;
        bool deletion = page == PageTexts.DeleteAccount;
        title.Text = PageTexts.Title(page);
        body.Text = PageTexts.Body(page, Engine.Version, hasDeletePage, Engine.DataPath);
        status.Text = "";
        deleteButton.Node.SetActive(deletion);
        status.Node.SetActive(deletion);
        // The deletion page keeps room below its text for the button.
        float viewH = deletion ? 480 : 600;
        viewport.AnchoredPosition = new Vec2(0, deletion ? 80 : 20);
        viewport.SizeDelta = new Vec2(440, viewH);
        float textH = UiKit.TextHeight(body.Text, TextW, FontSize, LineSpacing) + 20;
        content.SizeDelta = new Vec2(0, MathF.Max(viewH, textH));
        // From the top, with nothing left gliding from a flick on the page shown before.
        Scroll.Stop();
        content.AnchoredPosition = Vec2.Zero;
        Show();
    }

    public void ShowCleared() => status.Text = "本机进度已清除！";

    public override void Cancel() => Hide();
}
