using System.Collections;
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>The loading stage: the logo sways and bobs for two seconds, then the host's ads start and the menu opens.</summary>
public sealed class Loading : Behaviour
{
    protected override void Awake()
    {
        TavroFrame.init(this, false);
        // The book and the play clock listen for the clearing of the local progress from the start of the run.
        _ = CharBook.Shared;
        PlayClock.Ensure(Engine);
        PlayGuard.Ensure(Engine);
    }

    protected override void Start()
    {
        var logo = new TImage(Node.Need("logo", this));
        logo.aMoveBy(-100, 0, 1.5f).aMoveBy(100, 0, 1.5f).loop();

        var node = logo.node;
        var bob = Tweens.Sequence(node);
        bob.Insert(0f, Tweens.MoveBy(node, 0, -50, 0.75f).SetEase(Ease.OutCubic));
        bob.Insert(0.75f, Tweens.MoveBy(node, 0, 50, 0.75f).SetEase(Ease.InCubic));
        bob.Insert(1.5f, Tweens.MoveBy(node, 0, 50, 0.75f).SetEase(Ease.OutCubic));
        bob.Insert(2.25f, Tweens.MoveBy(node, 0, -50, 0.75f).SetEase(Ease.InCubic));
        bob.SetLoops(-1, LoopType.Restart);

        StartTask(delayRun(2f, handOver));
    }

    void handOver()
    {
        MyUtils.initAd();
        MyUtils.setBannerVisibility(false);
        MyUtils.setBannerBottom(true);
        TavroFrame.setStage(this, Settings.MENU);
    }

    IEnumerator delayRun(float delayTime, Action? action)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        yield return new WaitSeconds(delayTime);
        action();
    }
}

/// <summary>A script class of the loading stage with no behaviour of its own.</summary>
public sealed class LoadingScript : Behaviour { }

/// <summary>The main menu: banner at the bottom, six buttons, the back key handed to the host.</summary>
public sealed class MainScript : Behaviour
{
    protected override void Start()
    {
        TavroFrame.init(this, false);
        MyUtils.initAd();
        MyUtils.setBannerVisibility(true);
        MyUtils.setBannerBottom(true);

        Wire("btn_user", () => MyUtils.showPrivacy(Settings.USER));
        Wire("btn_private", () => MyUtils.showPrivacy(Settings.PRIVATE));
        Wire("btn_feed", () => MyUtils.showPrivacy(Settings.FEED));

        var del = Node.Need("btn_del", this);
        del.SetActive(AdManager.instance != null && AdManager.instance.getChannel() == "huawei");
        Wire("btn_del", () => MyUtils.showPrivacy(2));

        Wire("btn_play", () => { if (MyUtils.isSignIn()) TavroFrame.setStage(this, Settings.MAIN_GAME); });

        var diff = Node.Need("btn_diff", this);
        diff.SetActive(MyUtils.isModeOpen());
        Wire("btn_diff", () => { if (MyUtils.isSignIn()) TavroFrame.setStage(this, Settings.DIFF_GAME); });
        StorageNote.show(Engine);
    }

    void Wire(string name, Action action) => new TImage(Node.Need(name, this)).click(action);

    protected override void Update() => MyUtils.onExit();
}

/// <summary>The games hub: scales its design to the screen; the back key returns to the menu.</summary>
public sealed class HubScript : Behaviour
{
    protected override void Start()
    {
        TavroFrame.init(this, false);
        MyUtils.setBannerVisibility(true);
        new TImage(Node.Need("btn_book", this)).click(openBook);
        new TImage(Node.Need("btn_parents", this)).click(openParents);
        new TImage(Node.Need("btn_review", this)).click(openReview);
        showDue();
    }

    /// <summary>今日复习 over the hub; closing it shows the new number due.</summary>
    public void openReview() => ReviewView.Open(Node, showDue);

    /// <summary>The number of characters due today on the 今日复习 button (no badge when none is due).</summary>
    public void showDue()
    {
        var book = CharBook.Shared;
        int due = book.DueCount(book.Today());
        var badge = Node.Need("btn_review/badge", this);
        badge.SetActive(due > 0);
        TavroFrame.setText(badge.Need("label", this), due.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>给家长, behind the host's grown-up question.</summary>
    public void openParents() => ParentsView.ask(Node);

    /// <summary>我的字本 over the hub.</summary>
    public void openBook() => CharBookView.Open(Node);

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        // The back key closes what is open over the hub first: a card, then the book or the parents' page.
        if (Node.Find("learn_card")?.GetComponent<LearnCard>() is { IsOpen: true } card) card.CloseAll();
        else if (Node.Find(ReviewView.NodeName)?.GetComponent<ReviewView>() is { IsOpen: true } review) review.Close();
        else if (Node.Find("char_book")?.GetComponent<CharBookView>() is { IsOpen: true } book) book.Close();
        else if (Node.Find("parents")?.GetComponent<ParentsView>() is { IsOpen: true } parents) parents.Close();
        else TavroFrame.setStage(this, Settings.MENU);
    }
}
