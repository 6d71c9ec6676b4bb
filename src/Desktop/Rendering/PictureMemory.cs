using Microsoft.Xna.Framework.Graphics;

namespace TinyQuest.Desktop.Rendering;

/// <summary>
/// What the pictures may hold in memory, in one place; <see cref="GpuTextures"/> asks it and does the uploads.
/// <list type="bullet">
/// <item><b>Reduce.</b> A large picture (a background, a photograph) is kept at the size it is shown at, in steps of an
/// eighth, and the whole file from 0.85 up (<see cref="Resolution"/>); shown larger, a sharper copy takes its place.</item>
/// <item><b>Retire.</b> A GPU texture no longer shown goes: a reduced copy once its sharper copy is up, after the frame
/// that may still have drawn it (<see cref="Retire"/>); at a stage load, the large pictures the new stage does not show
/// (<see cref="LetGo"/>); and the atlas gives back the place of the sprites and glyphs no longer shown (see
/// <see cref="TextureAtlas"/>).</item>
/// <item><b>Collect.</b> The decoded pixels of a large upload (a few MiB each) are garbage once on the GPU: they are
/// collected, with the large-object heap compacted and the C heap trimmed, before the next large upload, after the
/// frame that made the last one, and at each stage load (<see cref="Uploaded"/>, <see cref="BeforeLargeUpload"/>,
/// <see cref="AfterFrame"/>, <see cref="StageLoaded"/>).</item>
/// </list>
/// </summary>
sealed class PictureMemory
{
    readonly List<Texture2D> retired = new();
    bool garbage;

    /// <summary>The share of its file's size a large picture is kept at for <paramref name="shown"/> window pixels per picture pixel.</summary>
    public static float Resolution(float shown)
    {
        if (!(shown < 0.85f)) return 1; // NaN too
        return Math.Max(1, MathF.Ceiling(shown * 8 - 1e-4f)) / 8;
    }

    /// <summary>Whether a shown picture kept at <paramref name="kept"/> of its file wants a sharper copy for <paramref name="shown"/>.</summary>
    public static bool WantsSharper(float kept, float shown) => Resolution(shown) > kept * 1.01f;

    /// <summary>A texture replaced during this frame: disposed before the next, since this frame's batch may hold it.</summary>
    public void Retire(Texture2D texture) => retired.Add(texture);

    /// <summary>Before a frame draws anything.</summary>
    public void BeginFrame()
    {
        foreach (var t in retired) t.Dispose();
        retired.Clear();
    }

    /// <summary>At a stage load: whether a large picture goes, given whether an image of the new stage shows it.</summary>
    public static bool LetGo(bool shownByNewStage) => !shownByNewStage;

    /// <summary>Decoded pixels (a large picture, a page read back) became garbage once uploaded.</summary>
    public void Uploaded() => garbage = true;

    /// <summary>Before a large picture is decoded and uploaded: the last one's pixels go first, so the two never sit in memory together.</summary>
    public void BeforeLargeUpload()
    {
        if (!garbage) return;
        garbage = false;
        CollectAll();
    }

    /// <summary>Once a frame is on screen: what its uploads left is collected, unless more pictures are still decoding.</summary>
    public void AfterFrame(bool decoding)
    {
        if (!garbage || decoding) return;
        garbage = false;
        CollectAll();
    }

    /// <summary>What the last stage left (its nodes, the pictures decoded for it) goes before the new stage's pictures are decoded.</summary>
    public void StageLoaded()
    {
        garbage = false;
        CollectAll();
    }

    /// <summary>
    /// A full collection that also compacts the large-object heap, where decoded pictures live: without compaction the
    /// space they leave stays committed (and resident) between the pictures still in use. Then the C heap gives back
    /// what it holds free.
    /// </summary>
    static void CollectAll()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Native.LibC.TrimNativeHeap();
    }

    public void Dispose()
    {
        foreach (var t in retired) t.Dispose();
        retired.Clear();
    }
}
