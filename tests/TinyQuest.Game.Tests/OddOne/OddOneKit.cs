using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.OddOne;

/// <summary>Records every one-shot effect the game plays, by clip name, in order.</summary>
public sealed class SoundLog : IAudioOutput
{
    public List<string> Names { get; } = new();
    public IAudioVoice? Start(AudioClip clip, bool loop, float volume) => null;
    public void PlayOneShot(AudioClip clip, float volume) => Names.Add(clip.Name);
    public int Count(string name) => Names.Count(n => n == name);
    public void Clear() => Names.Clear();
}

/// <summary>Small helpers shared by the odd-one-out and contest tests.</summary>
public static class OddOneKit
{
    /// <summary>Boots to the menu, applies the preferences, then opens the stage; effects are recorded from then on.</summary>
    public static SoundLog Open(GameHarness h, string stage, params (string Key, int Value)[] prefs)
    {
        h.BootToMenu();
        foreach (var (k, v) in prefs) h.Engine.Prefs.SetInt(k, v);
        var log = new SoundLog();
        h.Engine.Audio = log;
        h.Engine.LoadStage(stage);
        h.Game.Frames(2);
        Assert.Equal(stage, h.Engine.CurrentStage);
        return log;
    }

    /// <summary>Loads the current stage again (the next level, or a new draw) and waits for it to start.</summary>
    public static void Reload(GameHarness h)
    {
        h.Engine.LoadStage(h.Engine.CurrentStage!);
        h.Game.Frames(2);
    }

    public static T Script<T>(GameHarness h, string root) where T : class =>
        h.Game.Get("Canvas/" + root).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {root}");

    /// <summary>
    /// Runs a cell's tap handlers directly. An open dialog's dim takes every real tap, so this is how the tests reach
    /// the grid after a level is decided (a tap landing in the same frame as the decision).
    /// </summary>
    public static void PressBehindDialog(Node cell) => cell.GetComponent<Button>()!.Click();

    public static int ActiveCount(IEnumerable<Node> nodes) => nodes.Count(n => n.ActiveSelf);

    public static string Text(Node n) => n.GetComponent<Label>()!.Text;

    /// <summary>A content folder whose Resources hold the given text files (name without extension → content).</summary>
    public sealed class Fixture : IDisposable
    {
        public Fixture(params (string Name, string Text)[] files)
        {
            Dir = Path.Combine(Path.GetTempPath(), "tq-oddone-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Dir, "Resources"));
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(Dir, "Resources", name + ".txt"), text);
        }

        public string Dir { get; }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Pearson's chi-square of counts against an even spread. With k bins the statistic has k − 1 degrees of freedom;
    /// callers compare it with a bound far in the tail, so an even draw passes and a biased one (a fixed cell, a
    /// missing row) does not.
    /// </summary>
    public static double ChiSquare(int[] counts)
    {
        double expected = counts.Sum() / (double)counts.Length;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }
}
