/*
 * Compares the memory layout of the window's event structs with SDL's in two independent ways.
 * Layouts pairs each C type and member with its counterpart here; Ours measures the structs
 * through Marshal, and Header lists the numbers written in the table. The first test compares
 * those two without any outside tool. The second compiles a small C program against the installed
 * header and compares what it prints with Ours, so it does not rely on the numbers in the table.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using TinyQuest.Desktop.Native;

namespace TinyQuest.Package.Tests;

/// <summary>The window reads SDL's events through structs of its own; they must lie exactly as SDL 2's header lays them out.</summary>
public sealed class SdlEventLayoutTests
{
    // C name, our struct, its size, and (C member, our field, offset) for every member the window reads — the values of
    // SDL_events.h (SDL 2.26) on a 64-bit system.
    static readonly (string C, Type Ours, int Size, (string CMember, string Field, int Offset)[] Members)[] Layouts =
    {
        ("SDL_Event", typeof(SdlEvent), 56, new[] { ("type", "Type", 0) }),
        ("SDL_WindowEvent", typeof(SdlWindowEvent), 24, new[] { ("type", "Type", 0), ("windowID", "WindowId", 8), ("event", "Event", 12), ("data1", "Data1", 16), ("data2", "Data2", 20) }),
        ("SDL_MouseMotionEvent", typeof(SdlMouseMotionEvent), 36, new[] { ("which", "Which", 12), ("state", "State", 16), ("x", "X", 20), ("y", "Y", 24), ("xrel", "XRel", 28), ("yrel", "YRel", 32) }),
        ("SDL_MouseButtonEvent", typeof(SdlMouseButtonEvent), 28, new[] { ("which", "Which", 12), ("button", "Button", 16), ("state", "State", 17), ("clicks", "Clicks", 18), ("x", "X", 20), ("y", "Y", 24) }),
        ("SDL_MouseWheelEvent", typeof(SdlMouseWheelEvent), 44, new[] { ("which", "Which", 12), ("x", "X", 16), ("y", "Y", 20), ("direction", "Direction", 24), ("preciseX", "PreciseX", 28), ("preciseY", "PreciseY", 32), ("mouseX", "MouseX", 36), ("mouseY", "MouseY", 40) }),
        ("SDL_TouchFingerEvent", typeof(SdlTouchFingerEvent), 48, new[] { ("touchId", "TouchId", 8), ("fingerId", "FingerId", 16), ("x", "X", 24), ("y", "Y", 28), ("dx", "Dx", 32), ("dy", "Dy", 36), ("pressure", "Pressure", 40), ("windowID", "WindowId", 44) }),
    };

    /// <summary>
    /// Yields the size of a struct and then its members in table order. The names are valid C
    /// expressions on purpose: the header test pastes them into its program as code.
    /// </summary>
    static IEnumerable<(string What, int Value)> Ours() =>
        Layouts.SelectMany(l => l.Members.Select(m => ($"offsetof({l.C}, {m.CMember})", (int)Marshal.OffsetOf(l.Ours, m.Field)))
            .Prepend(($"sizeof({l.C})", Marshal.SizeOf(l.Ours))));

    /// <summary>
    /// Must yield the same names in the same order as Ours, because the sequences are compared item
    /// by item.
    /// </summary>
    static IEnumerable<(string What, int Value)> Header() =>
        Layouts.SelectMany(l => l.Members.Select(m => ($"offsetof({l.C}, {m.CMember})", m.Offset)).Prepend(($"sizeof({l.C})", l.Size)));

    [Fact]
    public void The_structs_have_the_header_s_sizes_and_offsets()
    {
        Assert.Equal(Header(), Ours());
        // Every member of the union starts at its beginning.
        foreach (var f in new[] { "Window", "Motion", "Button", "Wheel", "Finger" })
            Assert.Equal(0, (int)Marshal.OffsetOf<SdlEvent>(f));
    }

    [Fact]
    public void The_sizes_and_offsets_are_the_installed_header_s()
    {
        // tools/test.sh installs the header (libsdl2-dev) and the C compiler NativeAOT also needs.
        const string header = "/usr/include/SDL2/SDL_events.h";
        Assert.True(File.Exists(header), $"{header} is missing (Debian: apt-get install libsdl2-dev)");
        var dir = Directory.CreateTempSubdirectory("tq-sdl-layout").FullName;
        try
        {
            // Each name is used twice, as text and as an expression: sizeof(SDL_Event) gives a
            // line that prints "sizeof(SDL_Event) 56" where the header agrees with the table.
            var lines = Ours().Select(o => $"  printf(\"%s %d\\n\", \"{o.What}\", (int){o.What});");
            File.WriteAllText(Path.Combine(dir, "layout.c"),
                "#include <stddef.h>\n#include <stdio.h>\n#include <SDL2/SDL_events.h>\nint main(void) {\n" + string.Join("\n", lines) + "\n  return 0;\n}\n");
            Run("cc", dir, "-o", "layout", "layout.c");
            // The cut is made at the last space, since an offsetof name has one of its own:
            // "offsetof(SDL_WindowEvent, data1) 16" becomes the name up to the bracket and the
            // number 16.
            var printed = Run(Path.Combine(dir, "layout"), dir).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => (l[..l.LastIndexOf(' ')], int.Parse(l[(l.LastIndexOf(' ') + 1)..])));
            Assert.Equal(printed, Ours());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Returns standard output only. Any exit code but 0 fails the test with the text from standard
    /// error, so a compiler error shows up in the test's message.
    /// </summary>
    static string Run(string program, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {p.ExitCode}\n{stderr}");
        return stdout;
    }
}
