/*
 * Gives the game its platform entry points: calls into the host's activity, the usable screen area
 * and a receiver for purchase results. AndroidSDK's wrappers hand their arguments on unchanged, so
 * the method-name strings have to match the host's own spelling. The three classes share no state:
 * IosSDK reads the screen size afresh on each call, while IapManager keeps the latest result code
 * in a field.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>A thin bridge: each operation calls one host method by its literal name. It catches nothing.</summary>
public sealed class AndroidSDK
{
    /// <summary>
    /// Read once in the constructor, so a later change of PlayerClass.CurrentActivity is not picked
    /// up.
    /// </summary>
    public HostObject activity;

    public AndroidSDK()
    {
        activity = PlayerClass.CurrentActivity;
    }

    public void initAdsAndroid() => activity.Call("initAds");
    public bool isDebugAndroid() => activity.CallBool("isDebug");
    public void removeSplashAndroid() => activity.Call("removeSplashView");
    public void showBannerAndroid() => activity.Call("showBanner");
    public void hideBannerAndroid() => activity.Call("hideBanner");
    public void setBannerBottomAndroid(bool bottom) => activity.Call("setBannerBottom", bottom);
    public bool isVideoReadyAndroid() => activity.CallBool("isVideoReady");
    public void playVideoAndroid(string type) => activity.Call("playVideo", type);
    public bool isAdOpenAndroid() => activity.CallBool("isAdOpen");
    public bool isModeOpen() => activity.CallBool("isModeOpen");
    public bool isSignInAndroid() => activity.CallBool("isSignIn");
    public string? getChannelAndroid() => activity.CallString("getChannel");
    public bool isOppoAndroid() => activity.CallBool("isOppo");
    public void gamePauseAndroid(int state, string level) => activity.Call("gamePause", state, level);
    public void showPrivacyAndroid(int value) => activity.Call("showPrivacy", value);
    public void escAndroid() => activity.Call("esc");
    public void uEvent(string name) => activity.Call("uEvent", name);
    public void uEvent(string name, string param) => activity.Call("uEvent", name, param);

    public void setBannerVisibility(bool visible)
    {
        if (visible) showBannerAndroid(); else hideBannerAndroid();
    }
}

/// <summary>The safe area of the screen: all of it on the desktop.</summary>
public static class IosSDK
{
    public static Rect GetSafeArea() => new(0, 0, Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);
}

/// <summary>Receives purchase results; the app sells nothing, so it only logs them.</summary>
public sealed class IapManager
{
    public const int SIAPPurchSuccess = 0;
    public const int SIAPPurchFailed = 1;
    public const int SIAPPurchCancle = 2;
    public const int SIAPPurchVerFailed = 3;
    public const int SIAPPurchVerSuccess = 4;
    public const int SIAPPurchNotArrow = 5;

    /// <summary>
    /// -1 matches none of the codes above and stands until a first result has been parsed.
    /// </summary>
    public int lastResult = -1;

    /// <summary>
    /// Takes the integer between the first and second '#': "a#4#b" stores 4, SIAPPurchVerSuccess.
    /// Without a '#' the index throws, and non-numeric text makes int.Parse throw; either way the
    /// line is already logged and lastResult keeps its value.
    /// </summary>
    public void iapCallBack(string result)
    {
        Engine.Current.Log.Write("iap result:" + result);
        var parts = result.Split('#');
        lastResult = int.Parse(parts[1]);
    }

    public void iapRetoreCallBack(string result) { }
}
