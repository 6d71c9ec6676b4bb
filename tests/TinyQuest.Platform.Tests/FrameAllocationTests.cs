/*
 * Builds a busy stage of buttons, labels, a masked scroll view, particles, looping music, endless
 * tweens and a pending delay, then measures the bytes allocated while it runs. The local Run
 * function supplies taps, frames and drawing, first as a warm-up and then for the measurement.
 */
using TinyQuest.Platform.Headless;
using TinyQuest.Platform.Tweens;
using Tw = TinyQuest.Platform.Tweens.Tweens;

namespace TinyQuest.Platform.Tests;

/// <summary>A running stage must not allocate in steady state: no garbage, so no collector pauses mid-animation.</summary>
public class FrameAllocationTests
{
    [Fact]
    public void Steady_frames_with_animations_taps_and_drawing_allocate_nothing()
    {
        using var w = new TestWorld(step: 1f / 60f);
        var canvas = w.Canvas();
        var board = TestWorld.Box(canvas, "board", 0, 0, 500, 500, image: false);
        int taps = 0;
        Node? first = null;
        for (int i = 0; i < 121; i++)
        {
            // Lays out 11 by 11 cells around the board's middle: index 60 gives column 5 and row
            // 5, hence offset (0, 0).
            var cell = TestWorld.Box(board, "cell" + i, (i % 11 - 5) * 45, (i / 11 - 5) * 45, 44, 44);
            cell.AddComponent<Button>().AddListener(() => taps++);
            TestWorld.Box(cell, "text", 0, 0, 44, 44, image: false).AddComponent<Label>().Text = "字";
            first ??= cell;
        }
        var view = TestWorld.Box(canvas, "view", 0, -400, 300, 100);
        view.AddComponent<Mask>();
        var content = TestWorld.Box(view, "content", 0, 0, 300, 300, image: false);
        view.AddComponent<ScrollView>().Content = content;
        canvas.AddComponent<Hook>();
        var fx = TestWorld.Box(canvas, "fx", 0, 300, 10, 10, image: false).AddComponent<ParticleEffect>();
        fx.Lifetime = 1000; fx.DestroyWhenDone = false;
        fx.Play();
        var music = canvas.AddComponent<AudioSource>();
        music.Clip = new AudioClip("loop", "loop.wav", 1000, 1, 700);
        music.Loop = true;
        music.Play();
        Tw.RotateBy(first!, 360, 2).SetLoops(-1, LoopType.Incremental);
        Tw.Sequence(board).Append(Tw.MoveBy(board, -10, 0, 1.5f)).Append(Tw.MoveBy(board, 10, 0, 1.5f)).SetLoops(-1);
        // At 1000 s the delay outlasts the 10 s of frames, so it stays pending throughout.
        canvas.GetComponent<Hook>()!.Delay(1000, () => { });

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The board is moving, so the centre is worked out afresh for press and release,
                // which fall on successive frames.
                if (i % 20 == 0) w.Engine.Input.PointerDown(HeadlessGame.Centre(board.GetChild(60)!));
                if (i % 20 == 1) w.Engine.Input.PointerUp(HeadlessGame.Centre(board.GetChild(60)!));
                w.Game.Frame();
                w.Game.Draw();
            }
        }
        // Lets one-time allocations happen first; 400 frames are about 6.7 s, two full cycles of
        // the 3 s board movement.
        Run(400);
        int tapsBefore = taps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 frames with a tap every 20 make 10 clicks, proving that the measured frames really
        // handled input.
        Assert.Equal(tapsBefore + 10, taps);
        Assert.Equal(0, allocated);
    }
}
