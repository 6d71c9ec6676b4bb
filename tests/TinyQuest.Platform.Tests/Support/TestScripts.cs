using TinyQuest.Platform.Tweens;

namespace TinyQuest.Platform.Tests;

/// <summary>A script whose life-cycle steps call back into the test.</summary>
public sealed class Hook : Behaviour
{
    public Action? OnUpdate, OnDestroyed, OnEnabled, OnDisabled;
    public int Awakes, Starts, Updates, Destroys, Enables, Disables;

    protected override void Awake() => Awakes++;
    protected override void Start() => Starts++;
    protected override void Update() { Updates++; OnUpdate?.Invoke(); }
    protected override void OnDestroy() { Destroys++; OnDestroyed?.Invoke(); }
    protected override void OnEnable() { Enables++; OnEnabled?.Invoke(); }
    protected override void OnDisable() { Disables++; OnDisabled?.Invoke(); }
}

/// <summary>Holds node and component references, to see how a copy remaps them.</summary>
public sealed class RefHolder : Behaviour
{
    public Node? target;
    public Node? outside;
    public Label? label;
    public Node[] nodes = Array.Empty<Node>();
    public List<Node> list = new();
    public int Awakes;
    protected override void Awake() => Awakes++;
}

/// <summary>Fields a stage layout may set.</summary>
public sealed class FieldProbe : Behaviour
{
    public int count;
    public float speed;
    public string title = "";
    public bool flag;
    public Color tint;
    public Ease ease;
    public Node? target;
    public Label? label;
    public Node[] cells = Array.Empty<Node>();
    public List<Node> more = new();
#pragma warning disable CS0169, CS0649 // set only by reflection; "secret" must stay out of a layout's reach
    [LayoutField] int hidden;
    int secret;
#pragma warning restore CS0169, CS0649
    public int Hidden => hidden;
    public bool TargetSetBeforeAwake;
    protected override void Awake() => TargetSetBeforeAwake = target != null;
}

/// <summary>Click actions for layout bindings.</summary>
public sealed class Clicks : Behaviour
{
    public int Hits;
    public int Picked = -1;
    public List<string> Order = new();

    [Bindable] public void Hit() { Hits++; Order.Add("hit"); }
    [Bindable] public void Pick(int n) { Picked = n; Order.Add("pick"); }
    [Bindable] public void Boom() { Order.Add("boom"); throw new InvalidOperationException("first action broke\non two lines"); }
    public void NotBindable() => Hits += 100;
}

/// <summary>Receives host messages by name.</summary>
public sealed class Inbox : Behaviour
{
    public List<string?> Got = new();
    public int Pings;
    public void OnVideoFinish(string arg) => Got.Add(arg);
    public void Ping() => Pings++;
    public void Explode(string arg) => throw new ArgumentException("bad message " + arg);
}

/// <summary>A script that changes the tree from its own steps; <see cref="WhenAwake"/> reaches copies too, which wake before a test can wire them.</summary>
public sealed class Meddler : Behaviour
{
    public static Action<Meddler>? WhenAwake;
    public Action? OnStarted;
    public int Awakes, Starts, Enables;
    protected override void Awake() { Awakes++; WhenAwake?.Invoke(this); }
    protected override void Start() { Starts++; OnStarted?.Invoke(); }
    protected override void OnEnable() => Enables++;
}
