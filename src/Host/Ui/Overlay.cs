using TinyQuest.Platform;

namespace TinyQuest.Host.Ui;

/// <summary>
/// A full-window layer of the host: a background that catches every tap (so the game below gets none while it is
/// shown) and a 540 × 960 design frame, centred and scaled to fit the window. While a layer that covers the game is
/// shown, the game is suspended, as an app is behind another screen on a phone.
/// </summary>
internal abstract class Overlay
{
    const float FadeSeconds = 0.15f;
    readonly GroupAlpha group;

    protected Overlay(UiKit ui, Node hostRoot, string name, Color background)
    {
        Ui = ui;
        Node = ui.Fill(hostRoot, name);
        Background = ui.Plain(Node, background);
        group = Node.AddComponent<GroupAlpha>();
        Frame = ui.Box(Node, "Frame", 0, 0, Look.DesignWidth, Look.DesignHeight);
        Node.SetActive(false);
    }

    protected UiKit Ui { get; }
    protected Engine Engine => Ui.Engine;
    public Node Node { get; }
    public Node Frame { get; }
    public Image Background { get; }
    public bool Shown => Node.ActiveSelf;
    /// <summary>The frame it was last shown in: a key pressed in that same frame belongs to whatever opened it.</summary>
    public int ShownFrame { get; private set; } = -1;

    /// <summary>Shows the layer on top of the host's other layers.</summary>
    public void Show(bool fade = true)
    {
        Node.SetAsLastSibling();
        group.Alpha = fade ? 0 : 1;
        ShownFrame = Engine.FrameCount;
        Node.SetActive(true);
        if (CoversGame) Engine.Suspend(this);
        Fit();
    }

    public void Hide()
    {
        Node.SetActive(false);
        Engine.Resume(this);
    }

    /// <summary>Whether the game stands still while this layer is shown (the launch splash lets it start underneath).</summary>
    protected virtual bool CoversGame => true;

    /// <summary>What Escape does while this layer is the top one.</summary>
    public abstract void Cancel();

    public void Fit()
    {
        float s = Look.FitScale(Engine);
        Frame.LocalScale = new Vec3(s, s, 1);
    }

    public void Tick(float dt)
    {
        if (!Shown) return;
        Fit();
        if (group.Alpha < 1) group.Alpha = MathF.Min(1, group.Alpha + dt / FadeSeconds);
        Animate(dt);
    }

    protected virtual void Animate(float dt) { }

    /// <summary>The rounded panel that most layers put their content on.</summary>
    protected Node Panel(float w, float h, float y = 0)
    {
        var p = Ui.Box(Frame, "panel", 0, y, w, h);
        Ui.Picture(p, "Sprite/ui/panel", Look.PanelFallback);
        return p;
    }
}
