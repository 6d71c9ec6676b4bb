using TinyQuest.Platform;
using static TinyQuest.Game.UiBits;

namespace TinyQuest.Game;

/// <summary>
/// A 田字格 with a character's strokes: it draws them one after another along the pen (<see cref="Play"/>), or lets the
/// child write them (<see cref="StartTrace"/>): each stroke drawn with the mouse or a finger is judged against the
/// stroke asked for; a right one fills in with ink, a wrong one fades with a gentle shake, and after three misses on
/// one stroke its outline flashes. The events tell the owner (the card, a review round) what happened.
/// </summary>
public sealed class TracePad : Behaviour
{
    public const float StrokeSeconds = 0.5f;
    public const float Side = 260;
    const float FadeSeconds = 0.45f, HintSeconds = 1.6f, ShakeWidth = 10;
    const int MaxPoints = 512;

    static readonly Color GridLine = Color.Parse("#f0b8b8");
    static readonly Color OutlineGrey = Color.Parse("#d9d2c5");
    static readonly Color StrokeInk = Color.Parse("#c92a2a");
    static readonly Color PenInk = Color.Parse("#1d6fb8");
    static readonly Color HintGold = Color.Parse("#f59f00");

    /// <summary>A stroke was written right; its number from 0.</summary>
    public event Action<int>? StrokeAccepted;
    /// <summary>A stroke was written wrong; its number and the misses on it so far.</summary>
    public event Action<int, int>? StrokeRejected;
    /// <summary>The third miss (or more) on a stroke: its outline flashes.</summary>
    public event Action<int>? HintShown;
    /// <summary>Every stroke written.</summary>
    public event Action<TraceResult>? Finished;

    enum Mode { Idle, Playing, Tracing, Done }

    StrokeCanvas canvas = null!;
    readonly TraceRound round = new();
    Vec2[][] medians = [];
    readonly Vec2[] points = new Vec2[MaxPoints];
    int pointCount;
    bool penDown;
    Vec2 lastBox;
    Mode mode;
    float fade = -1, hint = -1;
    Node layers = null!;
    Image inkImage = null!, penImage = null!, hintImage = null!;
    Label none = null!;

    public CharStrokes? Strokes { get; private set; }
    public int StrokeCount => Strokes?.Count ?? 0;
    /// <summary>Seconds since the strokes started being drawn.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Strokes drawn completely so far (by the pen animation, or written right while tracing).</summary>
    public int StrokesDone { get; private set; }
    /// <summary>The stroke being drawn by the animation or asked for while tracing, from 0; −1 when none is.</summary>
    public int Active { get; private set; } = -1;
    public bool IsTracing => mode == Mode.Tracing;
    public bool IsPlaying => mode == Mode.Playing;
    public TraceRound Round => round;
    /// <summary>The pictures the pad draws into (outlines, ink, hint, pen).</summary>
    public StrokeCanvas Canvas => canvas;
    /// <summary>The node whose rectangle is the character's box (StrokeCanvas.Box units a side, centred in the pad).</summary>
    public Node BoxNode => layers;

    /// <summary>Builds a pad under <paramref name="parent"/> at (x, y), <see cref="Side"/> units a side.</summary>
    public static TracePad Create(Node parent, string name, float x, float y)
    {
        var n = Box(parent, name, x, y, Side, Side);
        var pad = n.AddComponent<TracePad>();
        pad.Build();
        return pad;
    }

    void Build()
    {
        canvas = new StrokeCanvas("learn/" + Node.Name);
        var grid = Node;
        // A 田字格: a paper square, its frame and the two middle lines (drawn solid and light).
        Plain(grid, Color.White, true);
        float h = Side / 2 - 2;
        Plain(Box(grid, "top", 0, h, Side, 4), GridLine, false);
        Plain(Box(grid, "bottom", 0, -h, Side, 4), GridLine, false);
        Plain(Box(grid, "left", -h, 0, 4, Side), GridLine, false);
        Plain(Box(grid, "right", h, 0, 4, Side), GridLine, false);
        Plain(Box(grid, "mid_h", 0, 0, Side - 8, 2), GridLine with { A = 0.6f }, false);
        Plain(Box(grid, "mid_v", 0, 0, 2, Side - 8), GridLine with { A = 0.6f }, false);
        layers = Box(grid, "strokes", 0, 0, StrokeCanvas.Box, StrokeCanvas.Box);
        Layer("outlines", canvas.Outlines, OutlineGrey);
        hintImage = Layer("hint", canvas.Hint, HintGold with { A = 0 });
        inkImage = Layer("ink", canvas.Ink, StrokeInk);
        penImage = Layer("pen", canvas.Pen, PenInk);
        none = Text(grid, "none", 0, 0, 240, 240, 150, OutlineGrey);
        none.Node.SetActive(false);

        var events = grid.AddComponent<PointerEvents>();
        events.Entries = new List<PointerEntry>
        {
            new(PointerEventType.Down, e => PenDown(e.Position)),
            new(PointerEventType.Drag, e => PenMove(e.Position)),
            new(PointerEventType.Up, e => PenUp(e.Position)),
        };
    }

    Image Layer(string name, Texture texture, Color tint)
    {
        var img = Plain(Box(layers, name, 0, 0, StrokeCanvas.Box, StrokeCanvas.Box), tint, false);
        img.Sprite = new Sprite(texture, texture.Name);
        return img;
    }

    /// <summary>Shows <paramref name="ch"/>: its outlines in grey, no ink yet (the character itself in grey when the data has no strokes).</summary>
    public void Show(string ch, CharStrokes? strokes)
    {
        Strokes = strokes;
        mode = Mode.Idle;
        Elapsed = 0; StrokesDone = 0; Active = -1;
        fade = hint = -1;
        penDown = false;
        layers.SetActive(strokes != null);
        none.Node.SetActive(strokes == null);
        none.Text = ch;
        if (strokes == null) { medians = []; return; }
        canvas.Load(strokes);
        if (medians.Length != strokes.Count) medians = new Vec2[strokes.Count][];
        for (int i = 0; i < strokes.Count; i++) medians[i] = strokes.Strokes[i].Median;
        ResetLook();
    }

    void ResetLook()
    {
        penImage.Color = PenInk;
        hintImage.Color = HintGold with { A = 0 };
        layers.LocalPosition = Vec3.Zero;
    }

    /// <summary>Draws the strokes from the first, one every <see cref="StrokeSeconds"/>, each along its median.</summary>
    public void Play()
    {
        if (Strokes == null) return;
        mode = Mode.Playing;
        Elapsed = 0; StrokesDone = 0; Active = 0;
        fade = hint = -1;
        canvas.ClearInk();
        canvas.ClearPen();
        canvas.ShowHint(-1);
        ResetLook();
    }

    /// <summary>Clears the ink and asks the child to write the strokes in order.</summary>
    public void StartTrace()
    {
        if (Strokes == null) return;
        mode = Mode.Tracing;
        round.Start(Strokes.Character, medians);
        Elapsed = 0; StrokesDone = 0; Active = 0;
        fade = hint = -1;
        penDown = false;
        canvas.ClearInk();
        canvas.ClearPen();
        canvas.ShowHint(-1);
        ResetLook();
    }

    /// <summary>Stops drawing or tracing and leaves the ink as it is.</summary>
    public void Stop()
    {
        mode = Mode.Idle;
        Active = -1;
        penDown = false;
    }

    // The pointer in box pixels (y down from the box's top).
    Vec2 BoxPoint(Vec2 screen)
    {
        var local = layers.ScreenToLocal(screen);
        return new Vec2(local.X + StrokeCanvas.Box / 2f, StrokeCanvas.Box / 2f - local.Y);
    }

    void PenDown(Vec2 screen)
    {
        if (mode != Mode.Tracing) return;
        // A new stroke begins: a line still fading goes at once.
        if (fade >= 0) EndFade();
        penDown = true;
        pointCount = 0;
        lastBox = BoxPoint(screen);
        AddPoint(lastBox);
        canvas.PenLine(lastBox, lastBox);
    }

    void PenMove(Vec2 screen)
    {
        if (mode != Mode.Tracing || !penDown) return;
        var p = BoxPoint(screen);
        canvas.PenLine(lastBox, p);
        lastBox = p;
        AddPoint(p);
    }

    void PenUp(Vec2 screen)
    {
        if (mode != Mode.Tracing || !penDown) return;
        PenMove(screen);
        penDown = false;
        Judge();
    }

    void AddPoint(Vec2 box)
    {
        // A very long scribble keeps every other point: the path's shape stays, the buffer does not grow.
        if (pointCount == MaxPoints)
        {
            for (int i = 0; i < MaxPoints / 2; i++) points[i] = points[i * 2];
            pointCount = MaxPoints / 2;
        }
        points[pointCount++] = StrokeCanvas.FromBox(box);
    }

    /// <summary>Judges the path drawn since the pen went down as the stroke asked for (the pointer's up calls it).</summary>
    void Judge()
    {
        int stroke = round.Current;
        var step = round.Submit(points.AsSpan(0, pointCount));
        switch (step)
        {
            case TraceStep.Accepted:
            case TraceStep.Finished:
                canvas.ClearPen();
                canvas.Reveal(stroke, 1);
                canvas.ShowHint(-1);
                hint = -1;
                hintImage.Color = HintGold with { A = 0 };
                StrokesDone = round.Current;
                Active = step == TraceStep.Finished ? -1 : round.Current;
                StrokeAccepted?.Invoke(stroke);
                if (step == TraceStep.Finished)
                {
                    mode = Mode.Done;
                    Finished?.Invoke(round.Result);
                }
                break;
            default:
                fade = 0;
                StrokeRejected?.Invoke(stroke, round.Misses);
                if (step == TraceStep.Hint)
                {
                    canvas.ShowHint(stroke);
                    hint = 0;
                    HintShown?.Invoke(stroke);
                }
                break;
        }
    }

    void EndFade()
    {
        fade = -1;
        canvas.ClearPen();
        penImage.Color = PenInk;
        layers.LocalPosition = Vec3.Zero;
    }

    protected override void Update()
    {
        float dt = Engine.DeltaTime;
        if (mode == Mode.Playing) Animate(dt);
        if (fade >= 0)
        {
            // The wrong line fades while the strokes shake gently from side to side.
            fade += dt;
            float t = fade / FadeSeconds;
            if (t >= 1) EndFade();
            else
            {
                penImage.Color = PenInk with { A = 1 - t };
                layers.LocalPosition = new Vec3(ShakeWidth * (1 - t) * MathF.Sin(t * MathF.PI * 6), 0, 0);
            }
        }
        if (hint >= 0)
        {
            // The hint's outline flashes three times, then stays faintly until the stroke is written.
            hint += dt;
            float t = hint / HintSeconds;
            float a = t >= 1 ? 0.35f : 0.35f + 0.65f * (0.5f + 0.5f * MathF.Cos(t * MathF.PI * 6));
            hintImage.Color = HintGold with { A = a };
            if (t >= 1) hint = -1;
        }
    }

    void Animate(float dt)
    {
        int n = Strokes!.Count;
        Elapsed += dt;
        int done = 0;
        for (int i = StrokesDone; i < n; i++)
        {
            float f = Math.Clamp((Elapsed - i * StrokeSeconds) / StrokeSeconds, 0, 1);
            if (f <= 0) break;
            canvas.Reveal(i, f);
            if (f >= 1) done = i + 1;
        }
        if (done > StrokesDone) StrokesDone = done;
        Active = StrokesDone < n ? StrokesDone : -1;
        if (StrokesDone >= n) mode = Mode.Done;
    }
}
