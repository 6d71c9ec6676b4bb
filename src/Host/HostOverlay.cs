using TinyQuest.Platform;

namespace TinyQuest.Host;

/// <summary>The script on the host's root node: drives the host's layers (countdowns, animations, keys) once per frame.</summary>
public sealed class HostOverlay : Behaviour
{
    internal DesktopHost? Host { get; set; }

    protected override void Update() => Host?.Tick(Engine.DeltaTime);

    /// <summary>The host's layers animate while the game they cover stands still.</summary>
    protected override bool RunsWhileSuspended => true;
}
