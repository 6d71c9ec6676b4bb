using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>
/// The banner strip: a house message across the bottom (or top) edge of the window instead of an ad. Only the strip
/// itself catches taps; the game around it stays playable.
/// </summary>
internal sealed class Banner
{
    public const float DesignHeight = 90;
    static readonly string[] Messages = { "每天读一读，识字更轻松！", "认真找一找，你一定能行！", "玩一会儿，记得让眼睛休息哦～" };

    readonly Engine engine;
    readonly Node content;
    readonly Label message;
    int messageIndex;
    float clock;

    public Banner(UiKit ui, Node root)
    {
        engine = ui.Engine;
        Node = new Node("Banner", engine) { AnchorMin = Vec2.Zero, AnchorMax = new Vec2(1, 0), Pivot = new Vec2(0.5f, 0) };
        Node.SetParent(root, false);
        ui.Plain(Node, Look.BannerBack);
        var edge = ui.Fill(Node, "edge");
        ui.Plain(edge, Look.Sun, raycast: false);
        content = ui.Box(Node, "content", 0, 0, Look.DesignWidth, DesignHeight);
        var star = ui.Box(content, "star", -222, 0, 60, 60);
        ui.Picture(star, "Sprite/ui/star", Look.Sun, raycast: false, preserveAspect: true);
        message = ui.Text(content, "text", Messages[0], 34, Look.Orange, 34, 0, 440, 80);
        Node.SetActive(false);
        Layout();
    }

    public Node Node { get; }
    public Label Message => message;
    public bool Shown => Node.ActiveSelf;
    public bool AtBottom { get; private set; } = true;

    public void Show() { Node.SetActive(true); Layout(); }
    public void Hide() => Node.SetActive(false);

    public void SetBottom(bool bottom)
    {
        AtBottom = bottom;
        Layout();
    }

    void Layout()
    {
        float s = Look.FitScale(engine), h = DesignHeight * s;
        float y = AtBottom ? 0 : 1;
        Node.AnchorMin = new Vec2(0, y);
        Node.AnchorMax = new Vec2(1, y);
        Node.Pivot = new Vec2(0.5f, y);
        Node.AnchoredPosition = Vec2.Zero;
        Node.SizeDelta = new Vec2(0, h);
        // A thin sunny line on the edge that faces the game.
        var edge = Node.Find("edge")!;
        edge.AnchorMin = new Vec2(0, AtBottom ? 1 : 0);
        edge.AnchorMax = new Vec2(1, AtBottom ? 1 : 0);
        edge.Pivot = new Vec2(0.5f, AtBottom ? 1 : 0);
        edge.SizeDelta = new Vec2(0, 6 * s);
        content.LocalScale = new Vec3(s, s, 1);
    }

    public void Tick(float dt)
    {
        if (!Shown) return;
        Layout();
        clock += dt;
        // A new friendly line every twenty seconds.
        int i = (int)(clock / 20f) % Messages.Length;
        if (i != messageIndex) { messageIndex = i; message.Text = Messages[i]; }
    }
}
