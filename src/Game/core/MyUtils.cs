using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>The games' utilities: dialogs, the click sound, geometry, colours, shuffles, and null-safe shortcuts to audio and the host.</summary>
public static class MyUtils
{
    static readonly Random r = new();
    static Engine E => Engine.Current;

    // ---- dialogs and sound ----
    public static void showDialog(Node dialog)
    {
        dialog.SetActive(true);
        var bg = dialog.Need("bg", nameof(MyUtils));
        bg.LocalScale = new Vec3(0, 0, 0);
        var s = Tweens.Sequence(bg);
        s.Append(Tweens.ScaleBy(bg, 1.2f, 1.2f, 0.2f).SetEase(Ease.InSine));
        s.Append(Tweens.ScaleBy(bg, -0.2f, -0.2f, 0.1f).SetEase(Ease.OutSine));
    }

    public static void closeDialog(Node dialog)
    {
        var bg = dialog.Need("bg", nameof(MyUtils));
        var s = Tweens.Sequence(bg);
        s.Append(Tweens.ScaleBy(bg, 0.2f, 0.2f, 0.1f).SetEase(Ease.InSine));
        s.Append(Tweens.ScaleBy(bg, -1.2f, -1.2f, 0.2f).SetEase(Ease.OutSine));
        s.OnComplete(() => dialog.SetActive(false));
    }

    /// <summary>
    /// The games' dialog convention: shows the dialog; "bg/no" runs its action, closes the dialog and clicks; "bg/yes"
    /// runs its action with the click sound and closes the dialog only when asked. Actions are replaced on every call.
    /// </summary>
    public static void showConventionDialog(Node dialog, Action? yesAction, Action? noAction, bool closeDialogYes)
    {
        showDialog(dialog);

        var no = dialog.Need("bg/no", nameof(MyUtils));
        TavroFrame.removeAllListener(no);
        if (noAction != null) TavroFrame.addListener(no, noAction);
        TavroFrame.addListener(no, () => { closeDialog(dialog); playBtnClick(); });

        var yes = dialog.Need("bg/yes", nameof(MyUtils));
        TavroFrame.removeAllListener(yes);
        TavroFrame.addListener(yes, () => { yesAction?.Invoke(); playBtnClick(); });
        if (closeDialogYes) TavroFrame.addListener(yes, () => closeDialog(dialog));
    }

    /// <summary>
    /// A short friendly line in a rounded box over the lower middle of the current stage, above its dialogs; it lets
    /// taps through and fades away after a few seconds. A second line replaces the first.
    /// </summary>
    public static Node? showToast(string text, float seconds = 2.5f)
    {
        var e = E;
        var root = e.StageRoot;
        if (root == null || root.IsDestroyed) return null;
        var old = root.Find("toast");
        if (old != null) e.Destroy(old);
        var toast = new Node("toast", e);
        toast.SetParent(root, false);
        toast.AnchoredPosition = new Vec2(0, -e.ScreenHeight * 0.18f);
        toast.SizeDelta = new Vec2(500, 90);
        float fit = MathF.Min(e.ScreenWidth / 540f, e.ScreenHeight / 960f);
        toast.LocalScale = new Vec3(fit, fit, 1);
        var panel = toast.AddComponent<Image>();
        panel.Sprite = e.Resources.LoadSprite("Sprite/ui/panel");
        panel.Type = panel.Sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        if (panel.Sprite == null) panel.Color = Color.Parse("#fffaf0");
        panel.RaycastTarget = false;
        var line = new Node("label", e) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = new Vec2(-44, -16) };
        line.SetParent(toast, false);
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 28;
        label.Color = Color.Parse("#5b3a1e");
        var group = toast.AddComponent<GroupAlpha>();
        group.BlocksRaycasts = false;
        var fade = Tweens.Sequence(toast);
        fade.AppendInterval(seconds);
        fade.Append(Tweens.FadeGroup(toast, 0, 0.4f));
        fade.OnComplete(() => toast.Engine?.Destroy(toast));
        return toast;
    }

    /// <summary>The title and line of a win dialog after a skip or a rescue video: the level is passed, nothing more.</summary>
    public const string PASSED_TITLE = "过关啦！";
    public const string PASSED_TEXT = "这一关过关啦，下一关继续加油！";

    /// <summary>
    /// Makes a win dialog tell what happened. When everything was found it keeps the praise its layout holds; after a
    /// skip or a rescue it says that the level is passed (<paramref name="passedText"/>, or <see cref="PASSED_TEXT"/>).
    /// The layout's words are remembered on the dialog, so a later real find brings the praise back.
    /// </summary>
    public static void tellWin(Node dialog, string titlePath, string textPath, bool foundEverything, string? passedText = null)
    {
        var title = dialog.Need<Label>(titlePath, nameof(MyUtils));
        var text = dialog.Need<Label>(textPath, nameof(MyUtils));
        var praise = dialog.GetComponent<WinWords>() ?? dialog.AddComponent<WinWords>();
        if (!praise.Saved) { praise.Title = title.Text; praise.Text = text.Text; praise.Saved = true; }
        title.Text = foundEverything ? praise.Title : PASSED_TITLE;
        text.Text = foundEverything ? praise.Text : passedText ?? PASSED_TEXT;
    }

    public static void playBtnClick() => playSound("click");

    public static void playSound(string name) { AudioManager.instance?.PlayShortClip(name); }
    public static void playBgm(string name) { AudioManager.instance?.PlayBGM(name); }
    public static void stopBgm() { AudioManager.instance?.StopBGM(); }

    // ---- geometry and nodes ----
    public static float getDistance(float x1, float y1, float x2, float y2) =>
        MathF.Sqrt((x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1));

    public static float getDistance(Vec3 pos1, Vec3 pos2) => getDistance(pos1.X, pos1.Y, pos2.X, pos2.Y);
    public static Vec3 getVec3(Vec3 vec3) => new(vec3.X, vec3.Y, vec3.Z);
    public static Vec3 getVec3(Vec2 vec2) => new(vec2.X, vec2.Y, 0);

    public static bool isOverlaps(Node trans1, Node trans2)
    {
        var p1 = trans1.LocalPosition; var s1 = trans1.SizeDelta;
        var p2 = trans2.LocalPosition; var s2 = trans2.SizeDelta;
        return p1.X + s1.X > p2.X && p2.X + s2.X > p1.X && p1.Y + s1.Y > p2.Y && p2.Y + s2.Y > p1.Y;
    }

    /// <summary>Whether the point lies in a rectangle given by its centre: left and bottom edges in, right and top out.</summary>
    public static bool isPointInRect(Node rect, int x, int y)
    {
        var p = rect.LocalPosition; var s = rect.SizeDelta;
        return p.X - s.X / 2 <= x && x < p.X + s.X / 2 && p.Y - s.Y / 2 <= y && y < p.Y + s.Y / 2;
    }

    public static Vec2 getPoint(PointerEvent pointer, Node obj) => obj.ScreenToLocal(pointer.Position);

    public static Node addToNode(Node trans, Node parentNode)
    {
        var copy = trans.Clone();
        copy.SetActive(true);
        copy.SetParent(parentNode, false);
        return copy;
    }

    public static Node playParticleAt(Node particle, Node parent, float x, float y)
    {
        var copy = particle.Clone();
        copy.SetParent(parent, false);
        copy.LocalPosition = new Vec3(x, y, 0);
        copy.SetActive(true);
        copy.GetComponent<ParticleEffect>()?.Play();
        return copy;
    }

    public static void changeDrawable(Node obj, Sprite? sprite) => obj.GetOrAdd<Image>().Sprite = sprite;

    public static Tween delay(Node obj, float time, Action? callback) => Tweens.ScaleZTo(obj, 0.9f, time).OnComplete(callback);

    public static void setTouchEnabled(Node obj, bool value) { var i = obj.GetComponent<Image>(); if (i != null) i.RaycastTarget = value; }
    public static bool isTouchEnabled(Node obj) => obj.GetComponent<Image>()?.RaycastTarget ?? false;
    public static string getDataPath() => E.DataPath;
    public static string getStreamAssetsPath() => E.StreamingAssetsPath;

    // ---- colours, shuffles, random ----
    /// <summary>"#rrggbb" or "rrggbb", each channel divided by 256; alpha 1.</summary>
    public static Color getColor(string value)
    {
        var s = value.Length == 7 && value[0] == '#' ? value[1..] : value;
        if (s.Length < 6) throw new FormatException($"colour '{value}' is shorter than 6 hexadecimal digits");
        for (int i = 0; i < 6; i++) if (!Uri.IsHexDigit(s[i])) throw new FormatException($"colour '{value}' is not hexadecimal");
        return new Color(Convert.ToInt32(s[..2], 16) / 256f, Convert.ToInt32(s.Substring(2, 2), 16) / 256f, Convert.ToInt32(s.Substring(4, 2), 16) / 256f, 1f);
    }

    public static int[] getShulffleArray(int num)
    {
        if (num < 0) throw new ArgumentOutOfRangeException(nameof(num), "a shuffle of a negative count");
        var a = new int[num];
        for (int i = 0; i < num; i++) a[i] = i;
        for (int i = 0; i < num; i++)
        {
            int j = r.Next(0, num);
            if (j != i) (a[i], a[j]) = (a[j], a[i]);
        }
        return a;
    }

    public static void Shuffle<T>(IList<T> deck)
    {
        for (int i = deck.Count - 1; i >= 1; i--)
        {
            int j = r.Next(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }

    public static float random(float start, float end) => E.Random.Range(start, end);
    public static int random(int start, int end) => E.Random.Range(start, end);

    // ---- ad and host shortcuts ----
    public static void initAd() => AdManager.instance?.init();
    public static void setBannerVisibility(bool value) => AdManager.instance?.setBannerVisibility(value);
    public static void setBannerBottom(bool value) => AdManager.instance?.setBannerBottom(value);
    public static bool isAdOpen() => AdManager.instance?.isAdOpen() ?? false;
    public static bool isModeOpen() => AdManager.instance?.isModeOpen() ?? false;
    public static bool isSignIn() => AdManager.instance?.isSignIn() ?? true;
    public static bool isOppo() => AdManager.instance?.isOppo() ?? true;
    public static void gamePause(int state, string level) => AdManager.instance?.gamePause(state, level);

    public static void showRewardedAd(string type, Action? call)
    {
        if (Settings.VIDEO_SKIP) { call?.Invoke(); return; }
        AdManager.instance?.showRewardedAd(type, call);
    }

    public static void showPrivacy(int value) => AdManager.instance?.showPrivacy(value);

    public static void onExit()
    {
        if (AdManager.instance != null && E.Input.GetKeyDown(Key.Escape)) AdManager.instance.exit();
    }
}
