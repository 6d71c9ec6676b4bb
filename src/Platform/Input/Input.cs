namespace TinyQuest.Platform;

public enum Key { Escape, Left, Right, Up, Down, Enter, Space, F11, F12, Y, N, Backspace }

/// <summary>Keys and the pointer (mouse and touch as one). Events are queued by the backend and applied at frame start.</summary>
public sealed class InputState
{
    internal enum PointerKind { Down, Move, Up, Wheel }
    internal readonly record struct PointerInput(PointerKind Kind, Vec2 Position, float Wheel);

    readonly object gate = new();
    readonly List<PointerInput> pending = new();
    readonly List<PointerInput> frameEvents = new();
    readonly List<(Key Key, bool Down)> pendingKeys = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> downThisFrame = new();
    readonly HashSet<Key> upThisFrame = new();

    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelThisFrame { get; private set; }

    // Backend side (any thread).
    public void PointerDown(Vec2 screen) { lock (gate) pending.Add(new(PointerKind.Down, screen, 0)); }
    public void PointerMove(Vec2 screen) { lock (gate) pending.Add(new(PointerKind.Move, screen, 0)); }
    public void PointerUp(Vec2 screen) { lock (gate) pending.Add(new(PointerKind.Up, screen, 0)); }
    public void Wheel(Vec2 screen, float clicks) { lock (gate) pending.Add(new(PointerKind.Wheel, screen, clicks)); }
    public void KeyDown(Key k) { lock (gate) pendingKeys.Add((k, true)); }
    public void KeyUp(Key k) { lock (gate) pendingKeys.Add((k, false)); }

    // Script side.
    public bool GetKeyDown(Key k) => downThisFrame.Contains(k);
    public bool GetKeyUp(Key k) => upThisFrame.Contains(k);
    public bool GetKey(Key k) => held.Contains(k);
    /// <summary>Takes this frame's press of a key away from everyone after the caller: a layer that closed on it, say.</summary>
    public void Consume(Key k) => downThisFrame.Remove(k);

    internal List<PointerInput> BeginFrame()
    {
        downThisFrame.Clear(); upThisFrame.Clear(); frameEvents.Clear(); WheelThisFrame = 0;
        lock (gate)
        {
            foreach (var (k, d) in pendingKeys)
            {
                if (d) { if (held.Add(k)) downThisFrame.Add(k); }
                else if (held.Remove(k)) upThisFrame.Add(k);
            }
            pendingKeys.Clear();
            frameEvents.AddRange(pending);
            pending.Clear();
        }
        foreach (var e in frameEvents)
        {
            PointerPosition = e.Position;
            if (e.Kind == PointerKind.Down) PointerHeld = true;
            else if (e.Kind == PointerKind.Up) PointerHeld = false;
            else if (e.Kind == PointerKind.Wheel) WheelThisFrame += e.Wheel;
        }
        return frameEvents;
    }
}
