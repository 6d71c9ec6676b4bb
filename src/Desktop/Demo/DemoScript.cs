/*
 * Starts two endless tweens, a star turning and a strip swaying, and makes a ball follow the
 * pointer, logging where it is let go. Start also looks up the tap sound that onTap later plays.
 * Each scene reference may be null, and then only the part that uses it is skipped.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Desktop.Demo;

/// <summary>
/// The window's own test stage: counts taps on a button, lets a ball be dragged and keeps a star spinning,
/// so that drawing, text, input and tweens can be seen working without any game.
/// </summary>
public sealed class DemoScript : Behaviour
{
    public Label? counter;
    public Node? star;
    public Node? ball;
    public Node? strip;
    public AudioSource? sound;
    int taps;
    AudioClip? click;

    protected override void Start()
    {
        if (star != null) Tweens.RotateBy(star, -360, 4f).SetEase(Ease.Linear).SetLoops(-1);
        if (strip != null)
            Tweens.Sequence(strip)
                .Append(Tweens.MoveBy(strip, -240, 0, 1.5f).SetEase(Ease.InOutSine))
                .Append(Tweens.MoveBy(strip, 240, 0, 1.5f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        if (ball != null)
        {
            var events = ball.GetOrAdd<PointerEvents>();
            events.Entries.Add(new PointerEntry(PointerEventType.Drag, e =>
            {
                var parent = ball.Parent!;
                // Both points are converted before subtracting, so the step is in the parent's
                // units like AnchoredPosition: under a parent drawn at double size, 10 screen
                // pixels move the ball by 5.
                var delta = parent.ScreenToLocal(e.Position) - parent.ScreenToLocal(e.Position - e.Delta);
                ball.AnchoredPosition += delta;
            }));
            events.Entries.Add(new PointerEntry(PointerEventType.EndDrag, _ =>
                Engine.Log.Write($"demo: ball dropped at ({ball.AnchoredPosition.X:0}, {ball.AnchoredPosition.Y:0})")));
        }
        foreach (var c in Engine.Resources.LoadAudioClips("AudioClip"))
            if (c.Name == "click") click = c;
        Engine.Log.Write($"demo: ready ({Engine.ScreenWidth}x{Engine.ScreenHeight})");
    }

    [Bindable]
    public void onTap()
    {
        taps++;
        if (counter != null) counter.Text = $"点了 {taps} 次";
        if (sound != null && click != null) sound.PlayOneShot(click);
        // Growing by 0.3 and then by -0.3 adds up to nothing, so the star ends at the size it had.
        if (star != null)
            Tweens.Sequence(star)
                .Append(Tweens.ScaleBy(star, 0.3f, 0.3f, 0.12f))
                .Append(Tweens.ScaleBy(star, -0.3f, -0.3f, 0.12f));
        Engine.Log.Write($"demo: tap {taps}");
    }
}
