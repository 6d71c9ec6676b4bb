using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TinyQuest.Desktop.Native;
using TinyQuest.Platform;

namespace TinyQuest.Desktop.Input;

/// <summary>
/// The pointer as the window system reports it: every press, move, release and wheel turn from SDL's event queue,
/// in order and where it happened, so that a press and release between two frames still make a tap. The mouse's left
/// button and the first finger on a touch screen are the one pointer; the mouse events SDL makes up from a touch
/// (and the touches it makes up from the mouse) are left out, so nothing counts twice.
/// Once a frame <see cref="Feed"/> hands the events to the engine, mapped into the logical screen.
/// </summary>
public sealed class WindowInput : IDisposable
{
    /// <summary>Presses that start this soon after a stage's first frame belong to the screen before it.</summary>
    public const double StageGuardSeconds = 0.3;

    enum Kind { Down, Move, Up, Wheel }
    readonly record struct Raw(Kind Kind, float X, float Y, float Wheel, double Time);

    readonly object gate = new();
    // Events queued since the last frame, and the last frame's, swapped by Feed. Plain arrays: a framework collection
    // of this assembly's own struct would be compiled when first used (the rule at ValueList).
    Raw[] queue = new Raw[64], taken = new Raw[64];
    int queued;
    readonly Stopwatch clock;
    // This object as SDL's event watch sees it (its user data), while it watches.
    GCHandle self;
    bool watching;
    long finger = long.MinValue; // the finger that is the pointer, or none
    float lastX = float.NaN, lastY = float.NaN;
    // Engine side (Feed's thread).
    bool down;
    double guardUntil = double.NegativeInfinity;
    bool stageFresh;

    public WindowInput(Stopwatch clock)
    {
        this.clock = clock;
    }

    /// <summary>Window size in pixels, for touch positions (SDL reports them as fractions of the window).</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    /// <summary>Whether the window is minimised, from SDL's window events.</summary>
    public bool Minimised { get; private set; }
    /// <summary>Window events seen (shown, uncovered, resized ...): the window must draw its frame again after one.</summary>
    public int WindowEvents { get; private set; }
    /// <summary>Presses dropped since start: on a bar, or too early for the stage.</summary>
    public int Dropped { get; private set; }

    /// <summary>Starts watching SDL's events; false (with the reason in <paramref name="error"/>) when SDL cannot be reached.</summary>
    public unsafe bool Start(out string? error)
    {
        error = null;
        if (watching) return true;
        self = GCHandle.Alloc(this);
        try
        {
            Sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
            watching = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            self.Free();
            error = e.Message;
            return false;
        }
    }

    /// <summary>Runs on the thread that queues SDL's events (the window's): copies what matters and lets the event through.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnEvent(IntPtr userdata, IntPtr e)
    {
        try { if (GCHandle.FromIntPtr(userdata).Target is WindowInput input) input.Take(e); }
        catch (Exception) { } // never let an exception unwind into SDL
        return 1;
    }

    unsafe void Take(IntPtr e) => Take(in *(SdlEvent*)e);

    internal void Take(in SdlEvent e)
    {
        double t = clock.Elapsed.TotalSeconds;
        switch (e.Type)
        {
            case Sdl.MouseMotion:
            {
                ref readonly var m = ref e.Motion;
                if (m.Which == Sdl.TouchMouseId) return;
                Pointer(Kind.Move, m.X, m.Y, t);
                break;
            }
            case Sdl.MouseButtonDown:
            case Sdl.MouseButtonUp:
            {
                ref readonly var b = ref e.Button;
                if (b.Which == Sdl.TouchMouseId || b.Button != Sdl.LeftButton) return;
                Pointer(e.Type == Sdl.MouseButtonDown ? Kind.Down : Kind.Up, b.X, b.Y, t);
                break;
            }
            case Sdl.MouseWheel:
            {
                ref readonly var w = ref e.Wheel;
                if (w.Which == Sdl.TouchMouseId) return;
                int clicks = w.Direction == Sdl.WheelFlipped ? -w.Y : w.Y;
                if (clicks != 0 && !float.IsNaN(lastX)) Add(new Raw(Kind.Wheel, lastX, lastY, clicks, t));
                break;
            }
            case Sdl.FingerDown:
            case Sdl.FingerMotion:
            case Sdl.FingerUp:
            {
                ref readonly var f = ref e.Finger;
                if (f.TouchId == Sdl.MouseTouchId) return;
                float x = f.X * WindowWidth, y = f.Y * WindowHeight;
                if (e.Type == Sdl.FingerDown)
                {
                    if (finger != long.MinValue) return; // a second finger is not the pointer
                    finger = f.FingerId;
                    Add(new Raw(Kind.Down, x, y, 0, t));
                }
                else if (f.FingerId == finger)
                {
                    Add(new Raw(e.Type == Sdl.FingerUp ? Kind.Up : Kind.Move, x, y, 0, t));
                    if (e.Type == Sdl.FingerUp) finger = long.MinValue;
                }
                break;
            }
            case Sdl.WindowEvent:
            {
                byte what = e.Window.Event;
                WindowEvents++;
                if (what is Sdl.WindowMinimized or Sdl.WindowHidden) Minimised = true;
                else if (what is Sdl.WindowRestored or Sdl.WindowMaximized or Sdl.WindowShown) Minimised = false;
                break;
            }
        }
    }

    void Pointer(Kind kind, int x, int y, double t)
    {
        lastX = x; lastY = y;
        Add(new Raw(kind, x, y, 0, t));
    }

    void Add(Raw r)
    {
        lock (gate)
        {
            if (queued == queue.Length)
            {
                var more = new Raw[queue.Length * 2];
                Array.Copy(queue, more, queued);
                queue = more;
            }
            queue[queued++] = r;
        }
    }

    /// <summary>For a window without SDL events: the pointer as polled once a frame, turned into the same events.</summary>
    public void Poll(int x, int y, bool pressed)
    {
        double t = clock.Elapsed.TotalSeconds;
        if (x != lastX || y != lastY) Add(new Raw(Kind.Move, x, y, 0, t));
        lastX = x; lastY = y;
        if (pressed != polledDown) Add(new Raw(pressed ? Kind.Down : Kind.Up, x, y, 0, t));
        polledDown = pressed;
    }
    bool polledDown;

    public bool Watching => watching;

    /// <summary>A new stage was loaded: its first frame is the next one.</summary>
    public void StageLoaded() => stageFresh = true;

    /// <summary>
    /// Hands the events queued since the last frame to the engine, in window pixels mapped through <paramref name="view"/>.
    /// Presses on the bars reach nothing; a press that began before the current stage's first frame, or within
    /// <see cref="StageGuardSeconds"/> of it, is dropped with its release.
    /// </summary>
    public void Feed(InputState input, in ScreenView view)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (stageFresh)
        {
            stageFresh = false;
            guardUntil = now + StageGuardSeconds;
        }
        int count;
        lock (gate)
        {
            (queue, taken) = (taken, queue);
            count = queued;
            queued = 0;
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var r = ref taken[i];
            var p = view.WindowToEngine(r.X, r.Y);
            switch (r.Kind)
            {
                case Kind.Down:
                    if (down) break;
                    if (!view.OnScreen(r.X, r.Y) || r.Time < guardUntil) { Dropped++; break; }
                    input.PointerDown(p);
                    down = true;
                    break;
                case Kind.Up:
                    if (!down) break;
                    input.PointerUp(p);
                    down = false;
                    break;
                case Kind.Move:
                    if (down || view.OnScreen(r.X, r.Y)) input.PointerMove(p);
                    break;
                case Kind.Wheel:
                    if (view.OnScreen(r.X, r.Y)) input.Wheel(p, r.Wheel);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (!watching) return;
        watching = false;
        unsafe
        {
            try { Sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(self)); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        self.Free();
    }
}
