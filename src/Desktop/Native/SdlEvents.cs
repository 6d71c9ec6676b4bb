using System.Runtime.InteropServices;

namespace TinyQuest.Desktop.Native;

// SDL 2's events as its header SDL_events.h lays them out (the sizes and offsets are checked against the header's by
// the package tests). Only the members the window reads are named; the rest of each struct is left as it is.

/// <summary>SDL_Event: the union of every event, 56 bytes; <see cref="Type"/> says which member holds.</summary>
[StructLayout(LayoutKind.Explicit, Size = 56)]
public struct SdlEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(0)] public SdlWindowEvent Window;
    [FieldOffset(0)] public SdlMouseMotionEvent Motion;
    [FieldOffset(0)] public SdlMouseButtonEvent Button;
    [FieldOffset(0)] public SdlMouseWheelEvent Wheel;
    [FieldOffset(0)] public SdlTouchFingerEvent Finger;
}

/// <summary>SDL_WindowEvent (SDL_WINDOWEVENT).</summary>
[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct SdlWindowEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(4)] public uint Timestamp;
    [FieldOffset(8)] public uint WindowId;
    /// <summary>SDL_WindowEventID: shown, hidden, minimised, maximised, restored …</summary>
    [FieldOffset(12)] public byte Event;
    [FieldOffset(16)] public int Data1;
    [FieldOffset(20)] public int Data2;
}

/// <summary>SDL_MouseMotionEvent (SDL_MOUSEMOTION).</summary>
[StructLayout(LayoutKind.Explicit, Size = 36)]
public struct SdlMouseMotionEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(4)] public uint Timestamp;
    [FieldOffset(8)] public uint WindowId;
    /// <summary>The mouse, or SDL_TOUCH_MOUSEID for motion SDL made up from a touch.</summary>
    [FieldOffset(12)] public uint Which;
    [FieldOffset(16)] public uint State;
    [FieldOffset(20)] public int X;
    [FieldOffset(24)] public int Y;
    [FieldOffset(28)] public int XRel;
    [FieldOffset(32)] public int YRel;
}

/// <summary>SDL_MouseButtonEvent (SDL_MOUSEBUTTONDOWN, SDL_MOUSEBUTTONUP).</summary>
[StructLayout(LayoutKind.Explicit, Size = 28)]
public struct SdlMouseButtonEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(4)] public uint Timestamp;
    [FieldOffset(8)] public uint WindowId;
    [FieldOffset(12)] public uint Which;
    /// <summary>1 is the left button.</summary>
    [FieldOffset(16)] public byte Button;
    [FieldOffset(17)] public byte State;
    [FieldOffset(18)] public byte Clicks;
    [FieldOffset(20)] public int X;
    [FieldOffset(24)] public int Y;
}

/// <summary>SDL_MouseWheelEvent (SDL_MOUSEWHEEL), as of SDL 2.26 (the mouse position at the end).</summary>
[StructLayout(LayoutKind.Explicit, Size = 44)]
public struct SdlMouseWheelEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(4)] public uint Timestamp;
    [FieldOffset(8)] public uint WindowId;
    [FieldOffset(12)] public uint Which;
    [FieldOffset(16)] public int X;
    /// <summary>Clicks turned away from the user (positive) or towards the user.</summary>
    [FieldOffset(20)] public int Y;
    /// <summary>SDL_MOUSEWHEEL_NORMAL (0) or SDL_MOUSEWHEEL_FLIPPED (1), which turns the sign of X and Y.</summary>
    [FieldOffset(24)] public uint Direction;
    [FieldOffset(28)] public float PreciseX;
    [FieldOffset(32)] public float PreciseY;
    [FieldOffset(36)] public int MouseX;
    [FieldOffset(40)] public int MouseY;
}

/// <summary>SDL_TouchFingerEvent (SDL_FINGERDOWN, SDL_FINGERUP, SDL_FINGERMOTION).</summary>
[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct SdlTouchFingerEvent
{
    [FieldOffset(0)] public uint Type;
    [FieldOffset(4)] public uint Timestamp;
    /// <summary>The touch device, or SDL_MOUSE_TOUCHID for touches SDL made up from the mouse.</summary>
    [FieldOffset(8)] public long TouchId;
    [FieldOffset(16)] public long FingerId;
    /// <summary>Across the window, from 0 to 1.</summary>
    [FieldOffset(24)] public float X;
    [FieldOffset(28)] public float Y;
    [FieldOffset(32)] public float Dx;
    [FieldOffset(36)] public float Dy;
    [FieldOffset(40)] public float Pressure;
    [FieldOffset(44)] public uint WindowId;
}
