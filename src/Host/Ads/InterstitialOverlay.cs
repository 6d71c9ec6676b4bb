/*
 * Builds a full-window layer with a star, a ribbon, a slogan and a close button. The button and
 * Cancel both lead to Close, which hides the layer and then runs the callback given at
 * construction.
 */
using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Ads;

/// <summary>The in-app interstitial: a full-window house advert that stays until its close button is tapped.</summary>
internal sealed class InterstitialOverlay : Overlay
{
    readonly Action onClosed;
    readonly Node star;
    float clock;

    public InterstitialOverlay(UiKit ui, Node root, Action onClosed) : base(ui, root, "Interstitial", Look.Cream)
    {
        this.onClosed = onClosed;
        CloseButton = ui.Button(Frame, "btn_close", "关闭", "Sprite/ui/btn_gray", Look.Gray, -170, 410, 160, 88, Close);
        var tag = ui.Box(Frame, "tag", 150, 410, 220, 88);
        ui.Picture(tag, "Sprite/ui/btn_yellow", Look.Sun, raycast: false);
        ui.Text(tag, "label", "广告", 34, Look.Ink, 0, 4, 200, 80);
        star = ui.Box(Frame, "star", 0, 160, 240, 240);
        ui.Picture(star, "Sprite/ui/star", Look.Sun, raycast: false, preserveAspect: true);
        var ribbon = ui.Box(Frame, "ribbon", 0, -60, 440, 110);
        ui.Picture(ribbon, "Sprite/ui/ribbon", Look.Pink, raycast: false);
        ui.Text(ribbon, "title", "小小识字乐园", 46, Look.White, 0, 6, 300, 80);
        ui.Text(Frame, "slogan", "认字 · 找不同 · 找一找", 36, Look.Ink, 0, -170, 500, 60);
    }

    public Button CloseButton { get; }

    public override void Cancel() => Close();

    void Close()
    {
        // A close request while the layer is not shown ends here, without running onClosed.
        if (!Shown) return;
        // Hiding comes first, so if onClosed shows this layer again, no later Hide undoes it.
        Hide();
        onClosed();
    }

    protected override void Animate(float dt)
    {
        clock += dt;
        // Swings between -10 and 10, one cycle in about 3.14 seconds (2π / 2).
        star.LocalRotation = 10 * MathF.Sin(clock * 2f);
    }
}
