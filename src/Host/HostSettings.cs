namespace TinyQuest.Host;

/// <summary>The desktop host's switches, from the command line. The defaults make every game reachable.</summary>
public sealed class HostSettings
{
    public bool Debug { get; set; }
    public string Channel { get; set; } = "desktop";
    public bool ModeOpen { get; set; } = true;
    public bool SignedIn { get; set; } = true;
    public bool AdOpen { get; set; } = true;
    public bool VideoReady { get; set; } = true;
    public bool IsOppo { get; set; }
    /// <summary>Where events.jsonl goes; null writes no event log.</summary>
    public string? DataDir { get; set; }
    /// <summary>Seconds a rewarded video plays before its reward.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Seconds after a video before the next one is ready.</summary>
    public float VideoReloadSeconds { get; set; } = 3f;
    /// <summary>The node that carries the ad facade: the host sends it OnVideoFinish when a video has been watched.</summary>
    public string FacadeNodeName { get; set; } = "AdManager";
}
