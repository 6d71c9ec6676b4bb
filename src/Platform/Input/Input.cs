namespace TinyQuest.Platform;

public enum Key { Escape, Left, Right, Up, Down, Enter, Space, F11, F12, Y, N, Backspace, D0, D1, D2, D3, D4, D5, D6, D7, D8, D9 }

/// <summary>Keys and the pointer (mouse and touch as one). Events are queued by the backend and applied at frame start.</summary>
/// <remarks>
/// Plain arrays and bit sets rather than generic collections: a generic collection of the engine's own structs or
/// enums is compiled when first used, and the first frames waited for it.
/// </remarks>
public sealed class InputState
{
    internal enum PointerKind { Down, Move, Up, Wheel }
    internal readonly record struct PointerInput(PointerKind Kind, Vec2 Position, float Wheel);
    readonly record struct KeyChange(Key Key, bool Down);

    readonly object gate = new();
    // Pointer events queued by the backend, and this frame's, swapped at frame start.
    PointerInput[] pending = new PointerInput[16], frameEvents = new PointerInput[16];
    int pendingCount;
    KeyChange[] pendingKeys = new KeyChange[8];
    int pendingKeyCount;
    // One bit a key.
    uint held, downThisFrame, upThisFrame;

    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelThisFrame { get; private set; }
    /// <summary>Whether a key went down or up at the start of this frame.</summary>
    public bool KeysChangedThisFrame { get; private set; }

    // Backend side (any thread).
    public void PointerDown(Vec2 screen) => Queue(new PointerInput(PointerKind.Down, screen, 0));
    public void PointerMove(Vec2 screen) => Queue(new PointerInput(PointerKind.Move, screen, 0));
    public void PointerUp(Vec2 screen) => Queue(new PointerInput(PointerKind.Up, screen, 0));
    public void Wheel(Vec2 screen, float clicks) => Queue(new PointerInput(PointerKind.Wheel, screen, clicks));
    public void KeyDown(Key k) => Queue(new KeyChange(k, true));
    public void KeyUp(Key k) => Queue(new KeyChange(k, false));

    void Queue(PointerInput e) { lock (gate) Append(ref pending, ref pendingCount, e); }
    void Queue(KeyChange k) { lock (gate) Append(ref pendingKeys, ref pendingKeyCount, k); }

    /// <summary>Adds an item after the first <paramref name="count"/> of the array, which doubles when full.</summary>
    static void Append<T>(ref T[] items, ref int count, in T item)
    {
        if (count == items.Length)
        {
            var more = new T[items.Length * 2];
            Array.Copy(items, more, count);
            items = more;
        }
        items[count++] = item;
    }

    static uint Bit(Key k) => (uint)k < 32 ? 1u << (int)k : 0;

    // Script side.
    public bool GetKeyDown(Key k) => (downThisFrame & Bit(k)) != 0;
    public bool GetKeyUp(Key k) => (upThisFrame & Bit(k)) != 0;
    public bool GetKey(Key k) => (held & Bit(k)) != 0;
    /// <summary>Takes this frame's press of a key away from everyone after the caller: a layer that closed on it, say.</summary>
    public void Consume(Key k) => downThisFrame &= ~Bit(k);

    /// <summary>Applies the queued keys and returns this frame's pointer events, the first <paramref name="count"/> of the array.</summary>
    internal PointerInput[] BeginFrame(out int count)
    {
        downThisFrame = 0; upThisFrame = 0; WheelThisFrame = 0;
        lock (gate)
        {
            KeysChangedThisFrame = pendingKeyCount > 0;
            for (int i = 0; i < pendingKeyCount; i++)
            {
                var (k, d) = pendingKeys[i];
                uint bit = Bit(k);
                if (d) { if ((held & bit) == 0) { held |= bit; downThisFrame |= bit; } }
                else if ((held & bit) != 0) { held &= ~bit; upThisFrame |= bit; }
            }
            pendingKeyCount = 0;
            (frameEvents, pending) = (pending, frameEvents);
            count = pendingCount;
            pendingCount = 0;
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var e = ref frameEvents[i];
            PointerPosition = e.Position;
            if (e.Kind == PointerKind.Down) PointerHeld = true;
            else if (e.Kind == PointerKind.Up) PointerHeld = false;
            else if (e.Kind == PointerKind.Wheel) WheelThisFrame += e.Wheel;
        }
        return frameEvents;
    }
}
