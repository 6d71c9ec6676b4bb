using System.Runtime.InteropServices;

namespace TinyQuest.Desktop.Native;

/// <summary>The few SDL2 calls the window needs beyond MonoGame's own: an event watch and the video driver's name.</summary>
static class Sdl
{
    const string Library = "SDL2";

    public const uint WindowEvent = 0x200, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    public const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    public const byte LeftButton = 1;
    public const uint WheelFlipped = 1;
    public const byte WindowMinimized = 7, WindowMaximized = 8, WindowRestored = 9, WindowShown = 1, WindowHidden = 2;
    /// <summary>The mouse "device" SDL reports for the mouse events it makes up from a touch.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;
    /// <summary>The touch "device" SDL reports for the touches it makes up from the mouse.</summary>
    public const long MouseTouchId = -1;

    static Sdl()
    {
        // MonoGame ships SDL under its platform file name; point ours at the same, already loaded, library.
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, (name, assembly, path) =>
        {
            if (name != Library) return IntPtr.Zero;
            foreach (var file in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "libSDL2.so" })
                if (NativeLibrary.TryLoad(file, assembly, path, out var handle)) return handle;
            return IntPtr.Zero;
        });
    }

    // The filter is a plain C function pointer (a static method callable from C): a delegate would need marshalling
    // code made at run time on first use.
    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern unsafe void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern unsafe void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>Waits up to <paramref name="milliseconds"/> for an event; with no event structure it leaves the event queued. 1 when one came.</summary>
    [DllImport(Library, EntryPoint = "SDL_WaitEventTimeout", CallingConvention = CallingConvention.Cdecl)]
    public static extern int WaitEventTimeout(IntPtr e, int milliseconds);

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr GetCurrentVideoDriverNative();

    /// <summary>The video driver SDL runs on ("x11", "wayland", ...), or null when SDL cannot be asked.</summary>
    public static string? CurrentVideoDriver()
    {
        try { return Marshal.PtrToStringUTF8(GetCurrentVideoDriverNative()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
