using System.Diagnostics.Tracing;

namespace TinyQuest.Benchmarks;

/// <summary>
/// Names what a stage allocates in steady state: the runtime reports an allocation sample about every 100 KB with
/// the type of the object that crossed the mark, so over many frames the samples show which types the garbage is.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> samples = new();
    volatile bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        lock (samples) samples[name] = samples.GetValueOrDefault(name) + 1;
    }

    public void Start() { lock (samples) samples.Clear(); on = true; }
    public void Stop() => on = false;

    public IReadOnlyList<(string Type, int Samples)> Result()
    {
        lock (samples) return samples.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }

    /// <summary>Runs a stage for many steady frames and prints the allocated types, most sampled first.</summary>
    public static void Report(string stage, int frames)
    {
        using var s = new GameSession();
        s.BootTo(stage);
        s.Game.Frames(180);
        using var listener = new AllocationTypes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        listener.Start();
        for (int i = 0; i < frames; i++)
        {
            if (s.Engine.CurrentStage != stage) { s.Engine.LoadStageNow(stage); s.Game.Frames(30); }
            s.Game.Frame();
            s.Game.Draw();
        }
        listener.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{stage}: {bytes} bytes in {frames} frames ({(double)bytes / frames:0.#} per frame); sampled types:");
        foreach (var (type, n) in listener.Result()) Console.WriteLine($"  {n,5}  {type}");
    }
}
