using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>
/// The contest lobby: stars won out of 50, a list of 45 rooms of which the first can be played, a settings dialog
/// with the sound and music switches, and a five-second matchmaking that picks a simulated opponent (a name from the
/// list "names" and a head icon) before the round starts.
/// </summary>
public sealed class SunMainScript : Behaviour
{
    public const string KEY_STARS = "starNumber";
    public const string ROUND_STAGE = "Sun_WordGame";
    public const int STAR_GOAL = 50;
    public const int ROOM_COUNT = 45;
    public const float MAIN_BAR_WIDTH = 355, MAIN_BAR_HEIGHT = 54;
    public const float ROOM_BAR_WIDTH = 164, ROOM_BAR_HEIGHT = 26;

    public Node dialogSetting = null!;
    public Node btnSetting = null!;
    public Node objStart = null!;
    public Node objFindRoom = null!;
    public Node playerOhter = null!;
    public Node objSelect = null!;
    public bool isSound = true;
    public bool isMusic = true;

    public Node labTime = null!;
    public Node labName = null!;
    public Node headIcon = null!;
    public Node spinner = null!;
    public Node content = null!;
    public string[] names = Array.Empty<string>();
    Node btnSound = null!, btnMusic = null!;

    protected override void Awake()
    {
        OddOne.stretchToScreen(Node);

        TavroFrame.addListener(btnSetting, () => { showSwitches(); dialogSetting.SetActive(true); MyUtils.playBtnClick(); });

        spinner = playerOhter.Need("imgHeadBox/imgLoading", this);
        var spin = Tweens.Sequence(spinner);
        spin.Append(Tweens.RotateBy(spinner, -180, 1.5f).SetEase(Ease.Linear));
        spin.Append(Tweens.RotateBy(spinner, -180, 1.5f).SetEase(Ease.Linear));
        spin.SetLoops(-1, LoopType.Restart);

        labTime = objFindRoom.Need("labTime", this);
        labName = objFindRoom.Need("playerOther/labName", this);
        headIcon = objFindRoom.Need("playerOther/imgHeadBox/headIcon", this);

        buildRooms();

        names = (Engine.Resources.LoadText("names") ?? "").Split('\n');

        TavroFrame.addListener(content.Need("item0", this), startMatching);
        TavroFrame.addListener(objStart, () => { objSelect.SetActive(true); MyUtils.playBtnClick(); });
        TavroFrame.addListener(Node.Need("Panel/rect", this), () => { objSelect.SetActive(true); MyUtils.playBtnClick(); });
        TavroFrame.addListener(dialogSetting.Need("btnClose", this), () => { dialogSetting.SetActive(false); MyUtils.playBtnClick(); });
        TavroFrame.addListener(objSelect.Need("btnClose", this), () => { objSelect.SetActive(false); MyUtils.playBtnClick(); });

        btnSound = dialogSetting.Need("btnSound", this);
        btnMusic = dialogSetting.Need("btnMusic", this);
        readSwitches();
        toggle(btnSound, isSound, onSoundSwitch);
        toggle(btnMusic, isMusic, onMusicSwitch);

        showStars(Engine.Prefs.GetInt(KEY_STARS, 0));
    }

    protected override void Start() => MyUtils.playBgm("bg_music");

    /// <summary>
    /// 45 rooms: "item0", "item1" and 43 copies of item1 as laid out; then item1 becomes Paris, greyed. The content
    /// holds two rooms in the layout, so its height grows to 45 room heights and the rooms are stacked top down.
    /// </summary>
    void buildRooms()
    {
        content = objSelect.Need("scrollpane/Viewport/Content", this);
        var item1 = content.Need("item1", this);
        float pitch = content.SizeDelta.Y * 0.5f;
        content.SizeDelta = new Vec2(content.SizeDelta.X, content.SizeDelta.Y * 0.5f * ROOM_COUNT);
        for (int i = 0; i < ROOM_COUNT - 2; i++)
        {
            var copy = item1.Clone();
            copy.SetParent(content, false);
        }
        TavroFrame.setSprite(item1.Need("photo", this), "Sprite/sun/backgroun2");
        TavroFrame.setColor(item1.Need("photo", this), new Color(0.6f, 0.6f, 0.6f, 1));
        TavroFrame.setText(item1.Need("title", this), "巴黎");
        stackRooms(pitch);
    }

    /// <summary>Places the rooms one under the other from the top of the content, a pitch apart.</summary>
    void stackRooms(float pitch)
    {
        float top = content.Size.Y * (1 - content.Pivot.Y);
        for (int i = 0; i < content.ChildCount; i++)
        {
            var item = content.GetChild(i)!;
            var p = item.LocalPosition;
            item.LocalPosition = new Vec3(p.X, top - pitch * (i + 0.5f), p.Z);
        }
    }

    void showStars(int s)
    {
        float r = MathF.Min(s / (float)STAR_GOAL, 1);
        var number = s + "/" + STAR_GOAL;
        TavroFrame.setText(Node.Need("Panel/rect/imgRectbox/labNumber", this), number);
        TavroFrame.setSize(Node.Need("Panel/rect/imgRectbox/imgLoading", this), (int)(r * MAIN_BAR_WIDTH), MAIN_BAR_HEIGHT);
        TavroFrame.setText(Node.Need("Panel/btnStart/labLevel", this), "级别" + s);
        TavroFrame.setSize(content.Need("item0/imgRectbox/imgLoading", this), (int)(r * ROOM_BAR_WIDTH), ROOM_BAR_HEIGHT);
        TavroFrame.setText(content.Need("item0/imgRectbox/labNumber", this), number);
    }

    /// <summary>Wires an on/off switch: its images "imgOn" and "imgOff" follow the flag and swap on every press, then <paramref name="call"/> runs.</summary>
    public void toggle(Node objSound, bool isSound, Action call)
    {
        var on = objSound.Need("imgOn", this);
        var off = objSound.Need("imgOff", this);
        on.SetActive(isSound);
        off.SetActive(!isSound);
        TavroFrame.addListener(objSound, () =>
        {
            on.SetActive(!on.ActiveSelf);
            off.SetActive(!off.ActiveSelf);
        });
        TavroFrame.addListener(objSound, call);
    }

    /// <summary>The switches follow the stored keys, which is what the audio manager plays by, so the first press always changes what is heard.</summary>
    void readSwitches()
    {
        isSound = Engine.Prefs.GetInt("shortClipKey", 1) != 0;
        isMusic = Engine.Prefs.GetInt("bgmKey", 1) != 0;
    }

    /// <summary>Shows the stored state on both switches each time the settings dialog opens.</summary>
    void showSwitches()
    {
        readSwitches();
        foreach (var (obj, flag) in new[] { (btnSound, isSound), (btnMusic, isMusic) })
        {
            obj.Need("imgOn", this).SetActive(flag);
            obj.Need("imgOff", this).SetActive(!flag);
        }
    }

    void onSoundSwitch()
    {
        isSound = !isSound;
        if (AudioManager.instance != null) AudioManager.instance.soundOn = isSound;
        MyUtils.playBtnClick();
    }

    void onMusicSwitch()
    {
        isMusic = !isMusic;
        if (AudioManager.instance != null) AudioManager.instance.musicOn = isMusic;
        MyUtils.playBtnClick();
        // Turning the switch on only restores the stored key; this call is what starts the music again.
        if (isMusic) MyUtils.playBgm("bg_music");
        else MyUtils.stopBgm();
    }

    void startMatching()
    {
        MyUtils.playBtnClick();
        objSelect.SetActive(false);
        objFindRoom.SetActive(true);
        delayRun(1, () => TavroFrame.setText(labTime, "4"));
        delayRun(2, () => TavroFrame.setText(labTime, "3"));
        delayRun(3, () => TavroFrame.setText(labTime, "2"));
        delayRun(4, () =>
        {
            TavroFrame.setText(labTime, "1");
            spinner.SetActive(false);
            Config.ohterName = names[MyUtils.random(0, names.Length)];
            TavroFrame.setText(labName, Config.ohterName);
            headIcon.SetActive(true);
            Config.headid = MyUtils.random(1, 21).ToString();
            TavroFrame.setSprite(headIcon, "Sprite/sun/" + Config.headid);
        });
        delayRun(5, () =>
        {
            TavroFrame.setText(labTime, "0");
            Engine.LoadStage(ROUND_STAGE);
        });
    }

    public void delayRun(float delayTime, Action action) => Delay(delayTime, action);
}
