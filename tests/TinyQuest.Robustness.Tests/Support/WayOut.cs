using TinyQuest.Host;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Robustness.Tests;

/// <summary>The outcome of looking for the way back: where it ended, after how many moves, and what was done.</summary>
public sealed record WayOutResult(bool Reached, string? Stage, int Moves, IReadOnlyList<string> Trace)
{
    public override string ToString() => $"{(Reached ? "reached" : "stuck on")} {Stage} after {Moves} moves: {string.Join(" → ", Trace)}";
}

/// <summary>
/// The back route a child takes out of any screen: the back key (Escape) closes the host's layers and leaves the
/// stages that handle it; where it does nothing, a visible close or back control is tapped, through the real hit
/// test, so a control covered by something else does not count. The route ends on the menu or the games hub.
/// </summary>
public static class WayOut
{
    public static readonly string[] Homes = { "Menu", "Main" };
    static readonly string[] BackControls = { "btn_back", "btnBack" };
    // Dialog buttons, most "leaving" first: "no" leads home or retries, close buttons (dialogs, cards) close, "yes" moves on.
    static readonly string[] DialogControls = { "no", "btnClose", "btn_close", "btnOk", "yes" };

    public static WayOutResult Find(HeadlessGame game, DesktopHost? host, int maxMoves = 16)
    {
        var engine = game.Engine;
        var trace = new List<string>();
        for (int move = 0; move < maxMoves; move++)
        {
            if (host != null && HostLayerShown(host))
            {
                trace.Add("Escape (host layer)");
                game.Press(Key.Escape);
                game.Seconds(0.3f);
                continue;
            }
            var stage = engine.CurrentStage;
            if (stage != null && Homes.Contains(stage)) return new WayOutResult(true, stage, move, trace);

            game.Press(Key.Escape);
            game.Seconds(0.2f);
            if (engine.CurrentStage != stage || (host != null && HostLayerShown(host)))
            {
                trace.Add($"Escape on {stage}");
                continue;
            }
            var control = Reachable(game, BackControls) ?? Reachable(game, DialogControls);
            if (control != null)
            {
                trace.Add($"tap {control.Path}");
                game.TapAt(PointReaching(engine, control)!.Value);
                game.Seconds(0.6f);
            }
            else
            {
                // Nothing to press (say a countdown runs): wait a moment.
                trace.Add($"wait on {stage}");
                game.Seconds(1f);
            }
        }
        return new WayOutResult(engine.CurrentStage != null && Homes.Contains(engine.CurrentStage), engine.CurrentStage, maxMoves, trace);
    }

    public static bool HostLayerShown(DesktopHost host) =>
        host.VideoShowing || host.PrivacyPage != null || host.GrownUpGateShown || host.DeleteConfirmShown || host.ExitDialogShown;

    /// <summary>The first visible node with one of these names (in the order given) that a tap on its centre reaches.</summary>
    static Node? Reachable(HeadlessGame game, string[] names)
    {
        var all = new List<Node>();
        foreach (var r in game.Engine.Scene.SortedRoots()) Collect(r, all);
        foreach (var name in names)
            foreach (var n in all)
                if (n.Name == name && n.GetComponent<Button>() != null && Receives(game.Engine, n)) return n;
        return null;
    }

    static void Collect(Node n, List<Node> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        into.Add(n);
        foreach (var c in n.Children) Collect(c, into);
    }

    /// <summary>Whether a press somewhere on the node is handled by the node itself (see <see cref="PointReaching"/>).</summary>
    public static bool Receives(Engine engine, Node n) => PointReaching(engine, n) != null;

    /// <summary>
    /// A screen point on the node where a press is handled by the node itself: its centre when nothing covers that,
    /// else the first such point of a 5 × 5 grid over it (as a child presses the part of a button it can see); null
    /// when the node is covered everywhere or off the screen.
    /// </summary>
    public static Vec2? PointReaching(Engine engine, Node n)
    {
        var r = n.LocalRect;
        var m = n.WorldMatrix;
        for (int k = -1; k < 25; k++)
        {
            float u = k < 0 ? 0.5f : 0.1f + 0.2f * (k % 5), v = k < 0 ? 0.5f : 0.1f + 0.2f * (k / 5);
            var p = m.Apply(new Vec2(r.X + r.Width * u, r.Y + r.Height * v));
            if (p.X < 0 || p.Y < 0 || p.X >= engine.ScreenWidth || p.Y >= engine.ScreenHeight) continue;
            if (Handler(engine.Events.Raycast(p)) == n) return p;
        }
        return null;
    }

    /// <summary>The node that handles a press on <paramref name="hit"/>: the nearest one up the tree with a button or pointer events.</summary>
    public static Node? Handler(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n.GetComponent<Button>() != null || n.GetComponent<PointerEvents>() != null) return n;
        return null;
    }
}
