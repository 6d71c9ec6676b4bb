using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>The launch picture, shown from the start until the game asks for it to go.</summary>
internal sealed class SplashOverlay : Overlay
{
    readonly Node logo;
    float clock;

    public SplashOverlay(UiKit ui, Node root) : base(ui, root, "Splash", Look.Cream)
    {
        logo = ui.Box(Frame, "logo", 0, 110, 400, 300);
        ui.Picture(logo, "Sprite/ui/logo", Look.Sun, raycast: false, preserveAspect: true);
        var title = ui.Text(Frame, "title", "小小识字乐园", 60, Look.Orange, 0, -110, 520, 90);
        title.Outline = Look.White;
        title.OutlineWidth = 4;
        ui.Text(Frame, "tip", "认字 · 找不同 · 找一找", 34, Look.SoftInk, 0, -190, 500, 60);
        ui.Text(Frame, "loading", "正在打开……", 30, Look.SoftInk, 0, -380, 500, 50);
    }

    public override void Cancel() { }

    // The game starts underneath: its ad facade is what takes the splash away.
    protected override bool CoversGame => false;

    protected override void Animate(float dt)
    {
        // A gentle bob of the logo while the game loads.
        clock += dt;
        logo.AnchoredPosition = new Vec2(0, 110 + 10 * MathF.Sin(clock * 3f));
    }
}
