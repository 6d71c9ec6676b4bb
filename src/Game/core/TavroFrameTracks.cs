/*
 * Builds linear tweens and queues them on a node's current track. Each add call asks getSequence
 * for that track's sequence, creating it on first use, and appends one step, so the order of calls
 * is the order of the steps. setTrack and nextTrack choose where later steps go; steps already
 * queued stay where they are.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>Linear tween builders for any node and per-node queues of steps (tracks) found through two static tables.</summary>
public static partial class TavroFrame
{
    /// <summary>
    /// Keyed by InstanceId; the list index is the track number, and the node's entry in hashTracks
    /// must stay below the list's count.
    /// </summary>
    public static readonly Dictionary<int, List<Sequence>> hashSequences = new();
    public static readonly Dictionary<int, int> hashTracks = new();

    internal static void ResetTables() { hashSequences.Clear(); hashTracks.Clear(); }

    public static Tween moveBy(Node node, float x, float y, float time) => Tweens.MoveBy(node, x, y, time).SetEase(Ease.Linear);
    public static Tween rotateBy(Node node, float angle, float time) => Tweens.RotateBy(node, angle, time).SetEase(Ease.Linear);
    public static Tween scaleBy(Node node, float x, float y, float time) => Tweens.ScaleBy(node, x, y, time).SetEase(Ease.Linear);
    public static Tween alpha(Node node, float a, float time) => Tweens.FadeGroup(node, a, time).SetEase(Ease.Linear);
    /// <summary>
    /// Passes time by tweening the z scale to 0.9, so that scale changes; a null callback is what
    /// addDelay passes.
    /// </summary>
    public static Tween delay(Node node, float time, Action? callback) => Tweens.ScaleZTo(node, 0.9f, time).SetEase(Ease.Linear).OnComplete(callback);

    static Sequence getSequence(Node node)
    {
        int k = node.InstanceId;
        if (!hashTracks.ContainsKey(k)) hashTracks[k] = 0;
        if (!hashSequences.ContainsKey(k)) hashSequences[k] = new List<Sequence> { Tweens.Sequence(node) };
        return hashSequences[k][hashTracks[k]];
    }

    public static Node addMoveBy(Node node, float x, float y, float time) { getSequence(node).Append(moveBy(node, x, y, time)); return node; }
    public static Node addRotateBy(Node node, float angle, float time) { getSequence(node).Append(rotateBy(node, angle, time)); return node; }
    public static Node addScaleBy(Node node, float x, float y, float time) { getSequence(node).Append(scaleBy(node, x, y, time)); return node; }
    public static Node addAlpha(Node node, float a, float time) { getSequence(node).Append(alpha(node, a, time)); return node; }
    public static Node addDelay(Node node, float time) { getSequence(node).Append(delay(node, time, null)); return node; }

    /// <summary>
    /// Moves to a new track first, so the node appears independently of steps queued earlier,
    /// whereas hide waits its turn on the current track.
    /// </summary>
    public static Node show(Node node)
    {
        nextTrack(node);
        getSequence(node).AppendCallback(() => node.SetActive(true));
        return node;
    }

    public static Node hide(Node node)
    {
        getSequence(node).AppendCallback(() => node.SetActive(false));
        return node;
    }

    /// <summary>
    /// Applies to the whole sequence of the current track, not just to its last step.
    /// </summary>
    public static Node setLoops(Node node, int loops)
    {
        getSequence(node).SetLoops(loops, LoopType.Restart);
        return node;
    }

    /// <summary>
    /// Fills the gap up to the chosen track: track 2 on a new node creates sequences 0, 1 and 2.
    /// The number is used as an index, so it must not be negative.
    /// </summary>
    public static Node setTrack(Node node, int track)
    {
        int k = node.InstanceId;
        hashTracks[k] = track;
        if (!hashSequences.TryGetValue(k, out var list)) hashSequences[k] = list = new List<Sequence>();
        while (list.Count <= track) list.Add(Tweens.Sequence(node));
        return node;
    }

    public static Node nextTrack(Node node)
    {
        // Makes sure the node has a hashTracks entry to read; a new node therefore gets track 0
        // and moves on to 1.
        getSequence(node);
        return setTrack(node, hashTracks[node.InstanceId] + 1);
    }
}
