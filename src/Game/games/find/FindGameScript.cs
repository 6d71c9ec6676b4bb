using System.Collections;
using System.Text.Json;
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>
/// The spot-the-difference game: two pictures one above the other, ten differences laid over them as invisible hit
/// rectangles, three hearts for wrong taps, hints and a rescue bought with a rewarded video.
/// </summary>
public sealed class FindGameScript : Behaviour
{
    // ---- the level file "data2" ----
    /// <summary>The level file's root object.</summary>
    public sealed class Data
    {
        public AllImages images { get; set; } = new();
    }

    public sealed class AllImages
    {
        /// <summary>The levels; the position in this list is the record index and picks the picture files.</summary>
        public SingleImage[] image { get; set; } = Array.Empty<SingleImage>();
    }

    /// <summary>One level: a picture pair and its differences.</summary>
    public sealed class SingleImage
    {
        public int id { get; set; }
        public Point[] point { get; set; } = Array.Empty<Point>();
    }

    /// <summary>
    /// One difference in pixels of the picture as drawn. Set 1: x, y are the centre, y measured down from the top.
    /// Set 2: x is the left edge, y the bottom edge measured up from the bottom.
    /// </summary>
    public sealed class Point
    {
        public int id { get; set; }
        public int x { get; set; }
        public int y { get; set; }
        public int w { get; set; }
        public int h { get; set; }
    }

    public const string KEY_LEVEL_FIND = "level_find";
    public const int SKIP_LEVEL = 5;
    public const string tag_name = "clicked";
    /// <summary>Smallest hit rectangle, in picture-node units.</summary>
    public const float MIN_RECT = 40f;
    const string WRONG_SPRITE = "Sprite/diff/wrong";
    const string PROGRESS_FULL_SPRITE = "Sprite/diff/progress1";
    const string PLACEHOLDER_SPRITE = "Sprite/ui/panel";
    const string PLACEHOLDER_TEXT = "图片加载失败";

    public int int_level;
    public int real_level;
    public int int_life = 3;
    public int int_progress;
    public Node lab_level = null!;
    public Node dialogs = null!;
    public Node[] arr_heart = Array.Empty<Node>();
    public Node[] arr_progress = Array.Empty<Node>();
    public Node[] all_rects = Array.Empty<Node>();
    public Node pane = null!;
    public Node img_top = null!;
    public Node img_bottom = null!;
    public Node img_rect = null!;
    public Node img_star = null!;
    public bool isFinish;
    public SingleImage singleImage = null!;
    public float targetScale;
    /// <summary>The two picture files of the level being played.</summary>
    public string str_top_path = "", str_bottom_path = "";
    /// <summary>A parent turned on the relaxed mode: a wrong tap costs no heart, so the level cannot be lost.</summary>
    public bool relaxed;
    /// <summary>How near a wrong tap must land to an earlier one, in board units, to be the same spot.</summary>
    public const float SAME_SPOT = 60f;
    /// <summary>Repeated wrong taps on one spot are one mistake.</summary>
    readonly WrongTaps wrongTaps = new();

    bool SecondSet => real_level > 99;

    protected override void Awake()
    {
        scaleWorld();
        AdManager.instance!.androidSDK.showBannerAndroid();
        int_level = TavroFrame.getInteger(this, KEY_LEVEL_FIND, 0);
        relaxed = ParentRules.isRelaxed(ParentRules.FIND);

        arr_heart = new Node[3];
        for (int i = 0; i < arr_heart.Length; i++) arr_heart[i] = Node.Need("Panel/heart/heart" + i, this);
        arr_progress = new Node[10];
        for (int i = 0; i < arr_progress.Length; i++) arr_progress[i] = Node.Need("Panel/progress/progress" + i, this);

        img_top = Node.Need("Panel/center/img_top", this);
        img_bottom = Node.Need("Panel/center/img_bottom", this);
        img_rect = Node.Need("Panel/center/img_rect", this);
        img_star = Node.Need("Panel/center/img_star", this);
        pane = Node.Need("Panel", this);

        var levels = readLevels();
        int_level = LevelProgress.follow(Engine.Prefs, KEY_LEVEL_FIND, LevelProgress.findIds(Engine.Resources.LoadText("data2")), SKIP_LEVEL, Engine.Log);
        // The modulo keeps any stored level inside the list; only the debug keys can store one below -5.
        real_level = ((int_level + SKIP_LEVEL) % levels.Length + levels.Length) % levels.Length;
        singleImage = levels[real_level];
        if (singleImage?.point == null || singleImage.point.Contains(null))
            throw new InvalidOperationException($"{DATA_FILE}: level {real_level} (images.image[{real_level}]) has no list of points");
    }

    /// <summary>The levels of "data2"; a file that cannot be read or holds no level is a content error that names the file.</summary>
    SingleImage[] readLevels()
    {
        var text = Engine.Resources.LoadText("data2") ?? throw new InvalidOperationException("text resource \"data2\" not found");
        Data? data;
        try { data = JsonSerializer.Deserialize(text, FindLevelJson.Default.Data); }
        catch (JsonException e) { throw new InvalidOperationException($"{DATA_FILE} cannot be read: {e.Message}"); }
        var levels = data?.images?.image;
        if (levels == null || levels.Length == 0) throw new InvalidOperationException($"{DATA_FILE} holds no level (images.image is empty)");
        return levels;
    }

    const string DATA_FILE = "FindGame: the level file data2 (Resources/data2.json)";

    protected override void Start()
    {
        TavroFrame.setText(lab_level, "第" + (int_level + 1) + "关");
        // Without a level (the level file could not be read, as logged) the board stays empty; the back button works.
        if (singleImage?.point == null || singleImage.point.Contains(null)) return;
        Engine.Log.Write("int_imgLevel=" + real_level % 100);

        string folder = getImagePath() + "/lev" + (SecondSet ? "2" : "");
        int number = real_level % 100 + 1;
        str_top_path = folder + "/lev_" + number + ".jpg";
        str_bottom_path = folder + "/lev_" + number + "_d.jpg";

        StartTask(LoadByUrlWeb(img_top, fileUrl(str_top_path)));
        img_top.GetOrAdd<Button>().AddListener(doWrong);
        StartTask(LoadByUrlWeb(img_bottom, fileUrl(str_bottom_path)));
        img_bottom.GetOrAdd<Button>().AddListener(doWrong);

        var points = singleImage.point;
        all_rects = new Node[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var a = getRectImage(points[i]);
            a.SetParent(img_top, false);
            var b = getRectImage(points[i]);
            b.SetParent(img_bottom, false);
            a.AddComponent<RectData>().link = b;
            b.AddComponent<RectData>().link = a;
            all_rects[i] = a;
        }
        // The first level shows how to play: the hand taps the first difference in the top picture.
        if (int_level == 0 && all_rects.Length > 0) HandDemo.tap(Node, "find", all_rects[0]);
    }

    protected override void Update()
    {
        if (!Settings.DEBUG) return;
        if (Engine.Input.GetKeyDown(Key.Right)) LevelProgress.store(Engine.Prefs, KEY_LEVEL_FIND, int_level + 1);
        else if (Engine.Input.GetKeyDown(Key.Left)) LevelProgress.store(Engine.Prefs, KEY_LEVEL_FIND, int_level - 1);
        else return;
        Engine.Prefs.Save();
        TavroFrame.setStage(this, Settings.DIFF_GAME);
    }

    // ---- board ----
    public string getImagePath() => MyUtils.getStreamAssetsPath();

    /// <summary>
    /// The file:// address of a picture. The folder the game is installed in may hold spaces, '#', '%' or Chinese
    /// characters, so the path is escaped rather than pasted after the scheme.
    /// </summary>
    public static string fileUrl(string path) => new Uri(path).AbsoluteUri;

    /// <summary>Fits the stage's rectangle to the screen, each axis on its own.</summary>
    public void scaleWorld()
    {
        var size = Node.Size;
        Node.LocalScale = new Vec3(Engine.ScreenWidth / size.X, Engine.ScreenHeight / size.Y, 1);
    }

    /// <summary>Loads one picture into the picture node; an unreadable file leaves a soft placeholder instead.</summary>
    public IEnumerator LoadByUrlWeb(Node picture, string url)
    {
        var request = Engine.Web.GetTexture(url);
        yield return request;
        var image = picture.GetOrAdd<Image>();
        var file = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : url;
        if (request.Texture == null)
        {
            Engine.Log.Write($"FindGame: picture {file} not shown: {request.Error ?? "no picture"}");
            showPlaceholder(picture);
            yield break;
        }
        image.Sprite = new Sprite(request.Texture, file);
        image.Type = ImageType.Simple;
        image.Color = Color.White;
    }

    void showPlaceholder(Node picture)
    {
        var image = picture.GetOrAdd<Image>();
        image.Sprite = Engine.Resources.LoadSprite(PLACEHOLDER_SPRITE);
        image.Type = ImageType.Sliced;
        image.Color = Color.Parse("#fdf3e1");
        var note = new Node("placeholder");
        note.AnchorMin = Vec2.Zero;
        note.AnchorMax = Vec2.One;
        note.SizeDelta = Vec2.Zero;
        var label = note.AddComponent<Label>();
        label.Text = PLACEHOLDER_TEXT;
        label.FontSize = 44;
        label.Color = Color.Parse("#b08a64");
        note.SetParent(picture, false);
        note.SetAsFirstSibling();
    }

    /// <summary>An invisible hit rectangle over one difference, anchored at the picture's bottom-left corner.</summary>
    public Node getRectImage(Point point)
    {
        var node = new Node("rect");
        node.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var button = node.AddComponent<Button>();
        node.AnchorMin = Vec2.Zero;
        node.AnchorMax = Vec2.Zero;
        node.Pivot = Vec2.Half;

        var (cx, cy, W, H) = mapRect(point.x, point.y, point.w, point.h, SecondSet, img_top.SizeDelta.Y);
        node.SizeDelta = new Vec2(W, H);
        node.AnchoredPosition = new Vec2(cx, cy);
        button.AddListener(() => onRight(node));
        return node;
    }

    /// <summary>
    /// A difference's rectangle in picture pixels mapped into the picture node's units (<paramref name="P"/>: the
    /// node's height): centre and size, at least <see cref="MIN_RECT"/> a side. The content tests check the levels
    /// against this same mapping.
    /// </summary>
    public static (float cx, float cy, float W, float H) mapRect(float x, float y, float w, float h, bool secondSet, float P)
    {
        float W, H, cx, cy;
        if (!secondSet)
        {
            const float kx = 56f / 95f, ky = 0.565f;
            W = w * kx; H = h * ky;
            cx = x * kx; cy = P - y * ky;
        }
        else
        {
            const float kx = 16f / 19f, ky = 0.807f;
            W = w * kx; H = h * ky;
            cx = x * kx + W / 2; cy = y * ky + H / 2;
        }
        if (W < MIN_RECT) { cx -= (MIN_RECT - W) / 2; W = MIN_RECT; }
        if (H < MIN_RECT) { cy -= (MIN_RECT - H) / 2; H = MIN_RECT; }
        return (cx, cy, W, H);
    }

    // ---- taps ----
    public void onRight(Node rect)
    {
        if (isFinish) return;
        MyUtils.playSound("right");
        int_progress += 1;
        refushProgress(int_progress);
        var twin = rect.GetComponent<RectData>()!.link!;
        rect.Name = tag_name;
        twin.Name = tag_name;
        showRect(rect);
        showRect(twin);
        if (int_progress >= 10)
        {
            isFinish = true;
            showSuccess();
        }
        // Found rectangles keep catching taps, so a second tap there is neither right nor wrong.
        rect.GetComponent<Button>()!.RemoveAllListeners();
        twin.GetComponent<Button>()!.RemoveAllListeners();
    }

    public void doWrong()
    {
        if (isFinish) return;
        var at = tapPoint();
        if (wrongTaps.repeatsNear(at)) return;
        wrongTaps.noteAt(at, SAME_SPOT, showMistake(pane));
        MyUtils.playSound("wrong");
        if (!relaxed) int_life -= 1;
        refushHeart(int_life);
        if (int_life <= 0)
        {
            isFinish = true;
            delayRun0(0.5f, showFail);
        }
    }

    [Bindable]
    public void onHintClick() =>
        AdManager.instance!.showRewardedAd(Settings.GAME_HINT_SPOT.ToString(), showSpotAnswer);

    /// <summary>Finds the first difference, in level-file order, that is still unfound.</summary>
    public void showSpotAnswer()
    {
        foreach (var rect in all_rects)
        {
            if (rect.Name == tag_name) continue;
            onRight(rect);
            return;
        }
    }

    public void refushHeart(int number)
    {
        for (int i = 0; i < arr_heart.Length; i++) arr_heart[i].SetActive(false);
        for (int i = 0; i < number && i < arr_heart.Length; i++) arr_heart[i].SetActive(true);
    }

    public void refushProgress(int number) =>
        TavroFrame.setSprite(arr_progress[number - 1], Engine.Resources.LoadSprite(PROGRESS_FULL_SPRITE));

    public void delayRun0(float delayTime, Action action) => StartTask(delayRoutine(delayTime, action));

    static IEnumerator delayRoutine(float delayTime, Action action)
    {
        yield return new WaitSeconds(delayTime);
        action();
    }

    // ---- marks and stars ----
    /// <summary>The pointer in board units from the centre of the screen, truncated to whole units.</summary>
    Vec2 tapPoint()
    {
        var p = Engine.Input.PointerPosition;
        var s = Node.LocalScale;
        return new Vec2((int)((p.X - Engine.ScreenWidth / 2) / s.X), (int)((p.Y - Engine.ScreenHeight / 2) / s.Y));
    }

    /// <summary>A mistake mark under the finger that wobbles for 0.6 seconds and goes; returns the mark.</summary>
    public Node showMistake(Node parent)
    {
        var at = tapPoint();
        int x = (int)at.X, y = (int)at.Y;

        var mark = new Node("mistake");
        var image = mark.AddComponent<Image>();
        image.Sprite = Engine.Resources.LoadSprite(WRONG_SPRITE);
        image.RaycastTarget = false;
        image.SetNativeSize();
        mark.SetParent(parent, false);
        mark.LocalPosition = new Vec3(x, y, 0);
        Engine.Log.Write("x=" + x + "y=" + y);

        var seq = Tweens.Sequence(mark);
        seq.Append(Tweens.RotateBy(mark, 30, 0.15f).SetEase(Ease.Linear));
        seq.Append(Tweens.RotateBy(mark, -30, 0.15f).SetEase(Ease.Linear));
        seq.Append(Tweens.RotateBy(mark, -30, 0.15f).SetEase(Ease.Linear));
        seq.Append(Tweens.RotateBy(mark, 30, 0.15f).SetEase(Ease.Linear));
        seq.OnComplete(() => Engine.Destroy(mark));
        return mark;
    }

    /// <summary>Frames a found difference and starts its stars.</summary>
    public void showRect(Node father)
    {
        var frame = img_rect.Clone();
        frame.SetActive(true);
        frame.SizeDelta = father.SizeDelta;
        frame.SetParent(father, false);
        frame.AnchorMin = frame.AnchorMax = Vec2.Half;
        frame.AnchoredPosition = Vec2.Zero;
        showShineStar(frame);
        showStars(frame);
    }

    /// <summary>One star twinkling at a random place inside the frame; when it ends the next one starts.</summary>
    public void showShineStar(Node father)
    {
        var size = father.SizeDelta;
        var star = img_star.Clone();
        star.SetActive(true);
        float rx = Engine.Random.Range(-size.X / 2, size.X / 2);
        float ry = Engine.Random.Range(-size.Y / 2, size.Y / 2);
        star.SetParent(father, false);
        star.AnchorMin = star.AnchorMax = Vec2.Half;
        star.LocalPosition = new Vec3(rx, ry, 0);
        star.LocalScale = new Vec3(0, 0, 1);
        star.LocalRotation = 0;
        targetScale = Engine.Random.Range(0.3f, 1.0f);

        var group = Tweens.Sequence(star);
        group.Insert(0f, Tweens.ScaleTo(star, targetScale, 0.3f).SetEase(Ease.Linear));
        group.Insert(0.3f, Tweens.ScaleTo(star, 0f, 0.3f).SetEase(Ease.Linear));
        group.Insert(0f, Tweens.RotateBy(star, 90, 0.6f).SetEase(Ease.Linear));
        group.OnComplete(() =>
        {
            Engine.Destroy(star);
            showShineStar(father);
        });
    }

    /// <summary>Twelve stars flying out of the frame's centre in a ring.</summary>
    public void showStars(Node father)
    {
        float r = father.SizeDelta.X * 0.5f * 0.8f;
        for (int i = 0; i < 12; i++)
        {
            var star = img_star.Clone();
            star.SetActive(true);
            star.SetParent(father, false);
            star.AnchorMin = star.AnchorMax = Vec2.Half;
            star.LocalPosition = Vec3.Zero;
            star.LocalScale = new Vec3(0, 0, 1);
            star.LocalRotation = 0;
            float a = i / 12f * 2 * MathF.PI;

            var grow = Tweens.Sequence(star);
            grow.Append(Tweens.ScaleTo(star, 0.7f, 0.3f).SetEase(Ease.Linear));
            grow.Append(Tweens.ScaleTo(star, 0f, 0.3f).SetEase(Ease.Linear));

            var fly = Tweens.Sequence(star);
            fly.Insert(0f, Tweens.MoveBy(star, MathF.Cos(a) * r, MathF.Sin(a) * r, Engine.Random.Range(0.3f, 1.0f)));
            fly.Insert(0f, Tweens.RotateBy(star, 180, 0.5f).SetEase(Ease.Linear));
            fly.OnComplete(() => Engine.Destroy(star));
        }
    }

    // ---- outcome ----
    public void showSuccess()
    {
        MyUtils.playSound("success");
        dialogs.Need("dialog_fail", this).SetActive(false);
        AdManager.instance!.gamePause(Settings.GAME_PASS_SPOT, (int_level + 1).ToString());
        LevelProgress.won(Engine.Prefs, KEY_LEVEL_FIND, int_level);
        Engine.Prefs.Save();
        // After the rescue video the level is passed, not all ten found: the dialog says so.
        MyUtils.tellWin(dialogs.Need("dialog_success", this), "bg/ribbon/title", "bg/text", int_progress >= 10,
            int_progress > 0 ? "找到了" + int_progress + "处不同，这一关过关啦！" : null);
        showDialog("dialog_success",
            () => TavroFrame.setStage(this, Settings.DIFF_GAME),
            () =>
            {
                LevelProgress.store(Engine.Prefs, KEY_LEVEL_FIND, int_level);
                TavroFrame.setStage(this, Settings.DIFF_GAME);
            },
            false);
        learnOnWin();
    }

    // 学一学: the name of the scene; a level won by finding all ten differences goes once into the book.
    bool learnRecorded;

    // A scene shows no character: a lost heart marks none of the name's characters mistaken.
    public List<LearnItem> learnItems() => LearnItem.Distinct(LearnItem.OfWord(PictureWords.nameAt("learn/scenes", real_level)));

    void learnOnWin()
    {
        var items = learnItems();
        if (int_progress >= 10 && !learnRecorded)
        {
            learnRecorded = true;
            CharBook.Shared.AddRound(items);
        }
        LearnButton.attachBelow(dialogs.Need("dialog_success/bg", this), Node, items);
    }

    public void showFail()
    {
        MyUtils.playSound("fail");
        AdManager.instance!.gamePause(Settings.GAME_FAIL_SPOT, (int_level + 1).ToString());
        showDialog("dialog_fail",
            () => AdManager.instance!.showRewardedAd(Settings.GAME_HINT_SPOT.ToString(), showSuccess),
            () => TavroFrame.setStage(this, Settings.DIFF_GAME),
            false);
    }

    public void showDialog(string name, Action? yesAction, Action? noAction) => showDialog(name, yesAction, noAction, false);

    /// <summary>Opens one of this game's dialogs with the games' dialog convention.</summary>
    public void showDialog(string name, Action? yesAction, Action? noAction, bool closeDialogYes) =>
        MyUtils.showConventionDialog(dialogs.Need(name, this), yesAction, noAction, closeDialogYes);

    [Bindable]
    public void back()
    {
        MyUtils.playBtnClick();
        TavroFrame.setStage(this, Settings.MENU);
    }
}
