using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>The praise a win dialog's layout holds, kept while the dialog says "passed" instead.</summary>
public sealed class WinWords : Component
{
    public bool Saved;
    public string Title = "";
    public string Text = "";
}

/// <summary>A two-state check box: shows "on" while checked, "off" while not.</summary>
public sealed class CheckBox : Behaviour
{
    public Node on = null!;
    public Node off = null!;
    bool isCheck = true;

    protected override void Awake()
    {
        on.SetActive(true);
        off.SetActive(false);
    }

    public void addListener(Action? action)
    {
        TavroFrame.addListener(Node, () => setChecked(!isCheck));
        if (action != null) TavroFrame.addListener(Node, action);
    }

    public void setChecked(bool isChecked)
    {
        isCheck = isChecked;
        on.SetActive(isChecked);
        off.SetActive(!isChecked);
    }

    public bool isChecked() => isCheck;
}

/// <summary>Shows exactly one of its frames.</summary>
public sealed class FrameImage : Behaviour
{
    public Node[] images = Array.Empty<Node>();
    public int index;

    protected override void Awake() => setFrameIndex(0);

    public void setFrameIndex(int index)
    {
        this.index = index;
        foreach (var n in images) n.SetActive(false);
        images[index].SetActive(true);
    }
}

/// <summary>The contest's opponent, carried from the lobby to the round.</summary>
public sealed class Config : Behaviour
{
    public static string ohterName = "";
    public static string headid = "";
}

/// <summary>The resource path of the sprite a node shows.</summary>
public sealed class UserData : Behaviour
{
    public string path = "";
}

/// <summary>A hit rectangle's twin over the same difference in the other picture.</summary>
public sealed class RectData : Behaviour
{
    public Node? link;
}

/// <summary>Stage switches bound to buttons in layouts.</summary>
public sealed class LoadScene : Behaviour
{
    [Bindable]
    public void LoadSceneByName(string sceneName)
    {
        MyUtils.playBtnClick();
        Engine.LoadStage(sceneName);
    }

    [Bindable]
    public void ReloadScene()
    {
        if (Engine.CurrentStage != null) Engine.LoadStage(Engine.CurrentStage);
    }
}
