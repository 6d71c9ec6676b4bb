using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace TinyQuest.Desktop;

/// <summary>
/// The mouse as SDL's event queue last saw it. MonoGame's own mouse state asks for the global pointer, which SDL
/// caches on X11 and leaves frozen while a button is held, so drags would only jump on release.
/// </summary>
static class SdlMouse
{
    const string Library = "SDL2";
    static bool broken;

    static SdlMouse()
    {
        // MonoGame ships SDL under its platform file name; point ours at the same library.
        NativeLibrary.SetDllImportResolver(typeof(SdlMouse).Assembly, (name, assembly, path) =>
        {
            if (name != Library) return IntPtr.Zero;
            foreach (var file in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "libSDL2.so" })
                if (NativeLibrary.TryLoad(file, assembly, path, out var handle)) return handle;
            return IntPtr.Zero;
        });
    }

    [DllImport(Library, EntryPoint = "SDL_GetMouseState")]
    static extern uint GetMouseState(out int x, out int y);

    /// <summary>Window position and left button; MonoGame's state where SDL cannot be reached.</summary>
    public static (int X, int Y, bool Left) Read(MouseState fallback)
    {
        if (!broken)
        {
            try
            {
                uint buttons = GetMouseState(out int x, out int y);
                return (x, y, (buttons & 1) != 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                broken = true;
            }
        }
        return (fallback.X, fallback.Y, fallback.LeftButton == ButtonState.Pressed);
    }
}
