/*
 * Runs a timed advert layer that pays out through two callbacks. Play resets the state and shows
 * the layer; from then on the inherited Tick drives Animate, which counts the time down and calls
 * Finish at zero. Finish reports the reward through onReward and starts a short delay, after which
 * Close hides the layer and calls onClosed. The close button and Cancel go straight to Close, so
 * leaving early gives onClosed without onReward.
 */
using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Overlays;

/// <summary>
/// The rewarded "video": a cheerful full-window house advert with a countdown. Watching to the end earns the reward
/// once; the close button before that ends it with nothing earned.
/// </summary>
internal sealed class VideoOverlay : Overlay
{
    /// <summary>How long the "well done" moment stays before the layer closes by itself.</summary>
    public const float CloseAfterReward = 0.8f;
    const float BarWidth = 400;

    readonly Label countdown, tip;
    readonly Node sun, bar;
    readonly Node[] sparkles = new Node[3];
    readonly Action<string> onReward;
    readonly Action onClosed;
    /// <summary>
    /// All in seconds; a negative closeIn means that no automatic close is pending.
    /// </summary>
    float length, remaining, clock, closeIn;

    public VideoOverlay(UiKit ui, Node root, Action<string> onReward, Action onClosed) : base(ui, root, "Video", Look.Sky)
    {
        this.onReward = onReward;
        this.onClosed = onClosed;
        CloseButton = ui.Button(Frame, "btn_close", "关闭", "Sprite/ui/btn_gray", Look.Gray, -170, 410, 160, 88, Close);
        var pill = ui.Box(Frame, "countdown", 150, 410, 220, 88);
        ui.Picture(pill, "Sprite/ui/btn_yellow", Look.Sun, raycast: false);
        countdown = ui.Text(pill, "label", "", 34, Look.Ink, 0, 4, 200, 80);

        sun = ui.Box(Frame, "sun", 0, 170, 220, 220);
        ui.Picture(sun, "Sprite/ui/star", Look.Sun, raycast: false, preserveAspect: true);
        for (int i = 0; i < sparkles.Length; i++)
        {
            sparkles[i] = ui.Box(Frame, "sparkle" + i, 0, 170, 40, 40);
            ui.Picture(sparkles[i], "Sprite/ui/star_small", Look.White, raycast: false, preserveAspect: true);
        }
        var ribbon = ui.Box(Frame, "ribbon", 0, -40, 440, 110);
        ui.Picture(ribbon, "Sprite/ui/ribbon", Look.Pink, raycast: false);
        ui.Text(ribbon, "title", "小小识字乐园", 46, Look.White, 0, 6, 300, 80);
        ui.Text(Frame, "slogan", "每天认几个字，进步看得见！", 36, Look.Ink, 0, -140, 500, 60);

        var barBack = ui.Box(Frame, "bar", 0, -240, BarWidth, 32);
        ui.Picture(barBack, "Sprite/ui/bar_bg", Look.White, raycast: false);
        // Anchored to the left edge and stretched to the full height of its parent, so
        // UpdateCountdown only has to set the width.
        bar = new Node("fill", Engine) { AnchorMin = new Vec2(0, 0), AnchorMax = new Vec2(0, 1), Pivot = new Vec2(0, 0.5f), SizeDelta = new Vec2(0, 0) };
        bar.SetParent(barBack, false);
        ui.Picture(bar, "Sprite/ui/bar_fill", Look.Green, raycast: false);
        tip = ui.Text(Frame, "tip", "", 32, Look.Ink, 0, -320, 500, 60);
    }

    public Button CloseButton { get; }
    public string Type { get; private set; } = "";
    public bool Rewarded { get; private set; }
    public Label Countdown => countdown;

    public void Play(string type, float seconds)
    {
        Type = type;
        length = MathF.Max(0, seconds);
        remaining = length;
        Rewarded = false;
        closeIn = -1;
        clock = 0;
        tip.Text = "看完就能得到奖励哦～";
        UpdateCountdown();
        // Shown before Finish can run: a zero length pays the reward inside this call, and Close
        // does nothing on a hidden layer.
        Show(fade: false);
        if (length <= 0) Finish();
    }

    public override void Cancel() => Close();

    void Close()
    {
        // Keeps onClosed to one call per showing, whether the button, Cancel or the timer gets
        // here first.
        if (!Shown) return;
        Hide();
        onClosed();
    }

    void Finish()
    {
        // Set before UpdateCountdown, which picks its caption by this flag; it also moves Animate
        // on from counting down to the closing delay.
        Rewarded = true;
        remaining = 0;
        closeIn = CloseAfterReward;
        tip.Text = "太棒了，奖励到手啦！";
        UpdateCountdown();
        onReward(Type);
    }

    void UpdateCountdown()
    {
        // Rounds up, so 4.2 seconds left reads as 5.
        countdown.Text = Rewarded ? "完成啦" : $"广告 {(int)MathF.Ceiling(remaining)} 秒";
        // A zero length counts as complete, which avoids dividing by zero. With 6 of 15 seconds
        // left, done is 0.6 and the bar is 240 wide.
        float done = length <= 0 ? 1 : 1 - remaining / length;
        bar.SizeDelta = new Vec2(BarWidth * Math.Clamp(done, 0, 1), 0);
    }

    protected override void Animate(float dt)
    {
        clock += dt;
        if (!Rewarded)
        {
            remaining -= dt;
            if (remaining <= 0) Finish();
            else UpdateCountdown();
        }
        else if (closeIn >= 0)
        {
            closeIn -= dt;
            // The layer is hidden by now, so the rest of the animation is skipped.
            if (closeIn < 0) { Close(); return; }
        }
        // The star spins and hops; little sparkles circle it.
        sun.LocalRotation = 12 * MathF.Sin(clock * 2.5f);
        float hop = MathF.Abs(MathF.Sin(clock * 4f));
        sun.AnchoredPosition = new Vec2(0, 150 + 50 * hop);
        // Runs in step with the hop: at the bottom the star is 1.08 wide and 0.92 tall, at the top
        // the reverse.
        float squash = 1 + 0.08f * MathF.Cos(clock * 8f);
        sun.LocalScale = new Vec3(squash, 2 - squash, 1);
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Spaces the sparkles evenly, a third of a turn apart for three.
            float a = clock * 2f + i * MathF.Tau / sparkles.Length;
            sparkles[i].AnchoredPosition = new Vec2(150 * MathF.Cos(a), 170 + 130 * MathF.Sin(a));
            sparkles[i].LocalRotation = clock * 90f;
        }
    }
}
