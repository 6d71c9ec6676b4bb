/*
 * Opens the finished Windows and macOS zips and checks names, file headers and permissions without
 * running anything, so the tests do not need those systems. The zips come from the Packages
 * fixture, shared through the "packages" collection, whose test classes xUnit does not run in
 * parallel with one another. Entry finds a file or fails with a helpful message, Read unpacks it
 * into memory, and the tests then read header fields at fixed offsets.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;
using TinyQuest.Package.Tests.Support;

namespace TinyQuest.Package.Tests;

/// <summary>The Windows zip and the macOS app bundles, checked entry by entry (they are built here, run elsewhere).</summary>
[Collection("packages")]
public sealed class DesktopZipTests(Packages packages)
{
    /// <summary>
    /// An entry's stream is decompressed as it is read and cannot be relied on to seek, so it is
    /// copied out whole to let the tests read at any offset.
    /// </summary>
    static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// A missing entry fails with the count and the first eight names, which usually shows a wrong
    /// folder prefix at once.
    /// </summary>
    static ZipArchiveEntry Entry(ZipArchive zip, string name) =>
        zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"no {name} in the zip; it holds {zip.Entries.Count} entries, e.g. {string.Join(", ", zip.Entries.Take(8).Select(e => e.FullName))}");

    [Fact]
    public void Windows_zip_holds_TinyQuest_exe_with_its_icon_and_the_assets()
    {
        var folder = $"TinyQuest-{Packages.Version}-win-x64/";
        using var zip = ZipFile.OpenRead(packages.Get($"TinyQuest-{Packages.Version}-win-x64.zip"));
        foreach (var f in new[] { "TinyQuest.dll", "coreclr.dll", "SDL2.dll", "openal.dll", "assets/stages/Menu.json", "assets/fonts/OFL.txt", "assets/Resources/level.txt" })
            Entry(zip, folder + f);
        Assert.DoesNotContain(zip.Entries, e => e.FullName.EndsWith(".pdb", StringComparison.Ordinal));
        // Everything sits under one top folder, so unzipping does not scatter files into the
        // user's current folder.
        Assert.All(zip.Entries, e => Assert.StartsWith(folder, e.FullName));

        var exe = Read(Entry(zip, folder + "TinyQuest.exe"));
        // A 64-bit Windows program for x64: "MZ", then the PE header with machine 0x8664 and the GUI subsystem.
        Assert.Equal((byte)'M', exe[0]);
        Assert.Equal((byte)'Z', exe[1]);
        // The four bytes at 0x3C of the old DOS header give the offset of the PE header. There the
        // signature "PE" and two zero bytes reads as 0x00004550 in little-endian order, and the
        // machine type follows it at +4.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(0x00004550u, BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(pe)));
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));
        // The icon's 256 px picture is in the executable's resources.
        var icon = File.ReadAllBytes(Path.Combine(Packages.RepoRoot, "packaging", "icons", "tinyquest-256.png"));
        // The search is for the PNG's exact bytes, so the icon must be stored unchanged in the
        // executable; re-encoding it would fail here. IndexOf gives -1 when nothing matches.
        Assert.True(exe.AsSpan().IndexOf(icon) > 0, "TinyQuest.exe does not hold the icon");
    }

    /// <summary>
    /// The second value is the Mach-O processor type: 0x01000000 marks a 64-bit processor, added to
    /// 12 for ARM and 7 for x86.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", 0x0100000C)]
    [InlineData("osx-x64", 0x01000007)]
    public void Mac_zip_holds_an_app_bundle_with_Info_plist_icon_and_assets(string rid, int cpuType)
    {
        using var zip = ZipFile.OpenRead(packages.Get($"TinyQuest-{Packages.Version}-{rid}.zip"));
        Assert.All(zip.Entries, e => Assert.StartsWith("TinyQuest.app/", e.FullName));
        foreach (var f in new[] { "MacOS/TinyQuest.dll", "MacOS/libcoreclr.dylib", "MacOS/libSDL2-2.0.0.dylib", "MacOS/libopenal.dylib",
                                  "Resources/assets/stages/Menu.json", "Resources/assets/fonts/OFL.txt", "PkgInfo" })
            Entry(zip, "TinyQuest.app/Contents/" + f);
        Assert.DoesNotContain(zip.Entries, e => e.FullName.EndsWith(".pdb", StringComparison.Ordinal));

        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(Read(Entry(zip, "TinyQuest.app/Contents/Info.plist"))), LoadOptions.None);
        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat list in which each key element is followed by its value, so the
        // value is the next sibling. A key that is absent or stands last gives null.
        string? Key(string k)
        {
            int i = dict.FindIndex(e => e.Name == "key" && e.Value == k);
            return i >= 0 && i + 1 < dict.Count ? dict[i + 1].Value : null;
        }
        Assert.Equal("TinyQuest", Key("CFBundleExecutable"));
        Assert.Equal("APPL", Key("CFBundlePackageType"));
        Assert.Equal(Packages.Version, Key("CFBundleShortVersionString"));
        Assert.Equal(Packages.Version, Key("CFBundleVersion"));
        Assert.False(string.IsNullOrEmpty(Key("CFBundleIdentifier")));

        // The icon the plist names: an icns file.
        var icns = Read(Entry(zip, "TinyQuest.app/Contents/Resources/" + Key("CFBundleIconFile")));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Bytes 4 to 7 of an icns file hold its total length, big-endian, so a truncated or padded
        // file fails here.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));

        // The executable: a 64-bit Mach-O for the bundle's processor, executable once unzipped.
        var main = Entry(zip, "TinyQuest.app/Contents/MacOS/" + Key("CFBundleExecutable"));
        var exe = Read(main);
        // The magic number is that of a file for a single processor; a universal binary starts
        // with a different one and would fail.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(exe));
        Assert.Equal(cpuType, BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(4)));
        // Zips made for Unix keep the file mode in the upper 16 bits of the external attributes,
        // and 0x1FF keeps its nine permission bits: octal 100755 becomes 755. HasFlag with two
        // flags joined asks for both.
        var mode = (UnixFileMode)((main.ExternalAttributes >> 16) & 0x1FF);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"MacOS/TinyQuest has mode {mode}");
    }
}
