using TinyQuest.Host;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>Makes the host activity that the game talks to inside the window.</summary>
public static class HostFactory
{
    // TEMPORARY until TinyQuest.Host.DesktopHost lands: answers the host's questions from the settings,
    // accepts every other call and quits on the back key. Replace with `new DesktopHost(engine, settings)`.
    public static IHostActivity Create(Engine engine, HostSettings settings)
    {
        var h = new RecordingHost();
        foreach (var m in new[] { "initAds", "removeSplashView", "showBanner", "hideBanner", "setBannerBottom", "playVideo", "gamePause", "showPrivacy", "uEvent" })
            h.Answer(m, null);
        h.Methods["esc"] = _ => { engine.Quit(); return null; };
        h.Answer("isDebug", settings.Debug).Answer("isVideoReady", settings.VideoReady).Answer("isAdOpen", settings.AdOpen)
         .Answer("isModeOpen", settings.ModeOpen).Answer("isSignIn", settings.SignedIn).Answer("getChannel", settings.Channel)
         .Answer("isOppo", settings.IsOppo);
        return h;
    }
}
