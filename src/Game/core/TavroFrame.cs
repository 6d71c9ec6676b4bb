/*
 * Gives stage scripts static calls over the engine, nearly all of them thin wrappers round
 * Engine.Current, a node's components or the AudioManager instance. A stage script normally calls
 * init first: it scales the script's node to the screen and makes sure an AudioManager exists,
 * which the sound calls need. Many node helpers return the node they were given, so calls can be
 * chained. The other half of the class queues tweens in two static tables keyed by node, and
 * setStage empties those before it loads the next stage.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Game;

/// <summary>The static toolkit every stage script shares: stage set-up, stage switching, preferences, node helpers, tweens and tracks.</summary>
public static partial class TavroFrame
{
    static Engine E => Engine.Current;

    // ---- stage set-up and switching ----
    public static Behaviour init(Behaviour script, bool isStretching)
    {
        scaleWorld(script, isStretching);
        if (AudioManager.instance == null)
        {
            var node = new Node("AudioManager");
            node.AddComponent<AudioSource>();
            node.AddComponent<AudioSource>();
            node.AddComponent<AudioManager>();
        }
        return script;
    }

    public static Behaviour init(Behaviour script) => init(script, true);

    /// <summary>
    /// Stretching scales each axis by its own ratio, so the node fills the screen but may be
    /// distorted. Otherwise both axes take the smaller ratio and the whole node stays visible: a
    /// 720 x 1080 node on a 1080 x 1920 screen has ratios 1.5 and 1.78, the screen is the taller
    /// shape (1.78 against 1.5), so both become 1.5. The node's size must not be zero, since it is
    /// the divisor.
    /// </summary>
    public static void scaleWorld(Behaviour script, bool isStretching)
    {
        var node = script.Node;
        var size = node.Size;
        float sw = E.ScreenWidth, sh = E.ScreenHeight;
        float bx = sw / size.X, by = sh / size.Y;
        float x, y;
        if (isStretching) { x = bx; y = by; }
        else if (sh / sw - size.Y / size.X > 0) { x = bx; y = bx; }
        else { x = by; y = by; }
        Settings.SCALEX = x;
        Settings.SCALEY = y;
        node.LocalScale = new Vec3(x, y, 1);
    }

    public static void setStage(Behaviour? script, string sceneName)
    {
        // Both tables go together: a track number left at 2 beside a fresh one-item sequence list
        // would make getSequence index past its end.
        hashSequences.Clear();
        hashTracks.Clear();
        E.LoadStage(sceneName);
    }

    // ---- sound and random ----
    public static void setIsSound(Behaviour? script, bool isSound) => AudioManager.instance!.soundOn = isSound;
    public static void setIsMusic(Behaviour? script, bool isMusic) => AudioManager.instance!.musicOn = isMusic;
    public static bool isSound(Behaviour? script) => AudioManager.instance!.soundOn;
    public static bool isMusic(Behaviour? script) => AudioManager.instance!.musicOn;
    public static void playSound(Behaviour? script, string soundName) => AudioManager.instance!.PlayShortClip(soundName);
    public static float random(Behaviour? script, float start, float end) => E.Random.Range(start, end);
    /// <summary>
    /// Whole-number arguments choose this overload; its end is exclusive, which the list helpers
    /// below rely on when they pass a count as the end.
    /// </summary>
    public static int random(Behaviour? script, int start, int end) => E.Random.Range(start, end);

    // ---- preferences ----
    public static void putInteger(Behaviour? script, string key, int vaule) => E.Prefs.SetInt(key, vaule);
    public static int getInteger(Behaviour? script, string key, int def) => E.Prefs.GetInt(key, def);
    public static int getInteger(Behaviour? script, string key) => getInteger(script, key, 0);
    public static void putFloat(Behaviour? script, string key, float vaule) => E.Prefs.SetFloat(key, vaule);
    public static float getFloat(Behaviour? script, string key, float def) => E.Prefs.GetFloat(key, def);
    public static float getFloat(Behaviour? script, string key) => getFloat(script, key, 0f);
    public static void putString(Behaviour? script, string key, string vaule) => E.Prefs.SetString(key, vaule);
    public static string getString(Behaviour? script, string key, string def) => E.Prefs.GetString(key, def);
    public static string getString(Behaviour? script, string key) => getString(script, key, "");
    /// <summary>
    /// Booleans are stored as the integers 1 and 0 and share their keys with putInteger; on
    /// reading, only 1 counts as true.
    /// </summary>
    public static void putBoolean(Behaviour? script, string key, bool vaule) => E.Prefs.SetInt(key, vaule ? 1 : 0);
    public static bool getBoolean(Behaviour? script, string key, bool def) => E.Prefs.GetInt(key, def ? 1 : 0) == 1;
    public static bool getBoolean(Behaviour? script, string key) => E.Prefs.GetInt(key, 0) == 1;

    // ---- the script's own node ----
    public static Node getRoot(Behaviour script) => script.Node;
    public static Node? find(Behaviour script, string childrenName) => script.Node.Find(childrenName);
    /// <summary>
    /// Only deactivates the script's node, so the dialog keeps its state and can be shown again.
    /// </summary>
    public static void removeDialog(Behaviour script) => script.Node.SetActive(false);

    public static void delayRun(Behaviour script, float time, Action action) => script.Delay(time, action);

    // ---- node operations ----
    public static Node addListener(Node node, Action action)
    {
        node.GetOrAdd<Button>().AddListener(action);
        return node;
    }

    public static Node removeAllListener(Node node)
    {
        node.GetOrAdd<Button>().RemoveAllListeners();
        return node;
    }

    public static Node setSprite(Node node, Sprite? sprite)
    {
        node.GetOrAdd<Image>().Sprite = sprite;
        return node;
    }

    public static void setSprite(Node node, string path) => setSprite(node, E.Resources.LoadSprite(path));

    public static Node add(Node node, Node son, bool worldPositionStays)
    {
        son.SetParent(node, worldPositionStays);
        return node;
    }

    public static Node clone(Node node) => node.Clone();

    public static Node clearChildren(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) E.Destroy(node.GetChild(i));
        return node;
    }

    public static Node? find(Node node, string childrenName) => node.Find(childrenName);

    /// <summary>
    /// A node without a Label is left as it is, and getText returns an empty string for it.
    /// </summary>
    public static Node setText(Node node, string txt)
    {
        var l = node.GetComponent<Label>();
        if (l != null) l.Text = txt;
        return node;
    }

    public static string getText(Node node) => node.GetComponent<Label>()?.Text ?? "";

    public static Node setScale(Node node, float x, float y) { node.LocalScale = new Vec3(x, y, 0); return node; }
    public static Node setPosition(Node node, float x, float y) { node.LocalPosition = new Vec3(x, y, 0); return node; }

    /// <summary>
    /// Shifts at once and sets z to 0; the overload with a time argument returns a tween instead.
    /// </summary>
    public static Node moveBy(Node node, float x, float y)
    {
        var p = node.LocalPosition;
        node.LocalPosition = new Vec3(p.X + x, p.Y + y, 0);
        return node;
    }

    public static float getX(Node node) => node.LocalPosition.X;
    public static float getY(Node node) => node.LocalPosition.Y;
    public static float getWidth(Node node) => node.SizeDelta.X;
    public static float getHeight(Node node) => node.SizeDelta.Y;
    public static Node setSize(Node node, float width, float height) { node.SizeDelta = new Vec2(width, height); return node; }
    /// <summary>
    /// Axis 0 is the width and axis 1, in setHeight, the height.
    /// </summary>
    public static Node setWidth(Node node, float width) { node.SetSizeWithCurrentAnchors(0, width); return node; }
    public static Node setHeight(Node node, float height) { node.SetSizeWithCurrentAnchors(1, height); return node; }

    /// <summary>
    /// An Image wins over a Label when the node has both; with neither the result is null and the
    /// colour setters do nothing.
    /// </summary>
    static Graphic? GraphicOf(Node node) => (Graphic?)node.GetComponent<Image>() ?? node.GetComponent<Label>();

    public static Node setColor(Node node, Color color)
    {
        var g = GraphicOf(node);
        if (g != null) g.Color = color;
        return node;
    }

    public static Node setColor(Node node, string color)
    {
        var g = GraphicOf(node);
        if (g != null) g.Color = valueOf(g.Color, color);
        return node;
    }

    /// <summary>Pairs of hex digits without a prefix: rrggbb or rrggbbaa, each divided by 255.</summary>
    public static Color valueOf(Color color, string hex)
    {
        // Rejects short text here, before Substring would throw a less helpful error.
        if (hex.Length < 6) throw new FormatException($"colour '{hex}' is shorter than 6 hexadecimal digits");
        int Pair(int i)
        {
            var s = hex.Substring(i, 2);
            foreach (var ch in s) if (!Uri.IsHexDigit(ch)) throw new FormatException($"colour '{hex}' is not hexadecimal");
            return Convert.ToInt32(s, 16);
        }
        int r = Pair(0), g = Pair(2), b = Pair(4);
        // Only a length of exactly 8 supplies an alpha; any other accepted length is opaque.
        // "ff8000" gives 255, 128 and 0, so red 1, green about 0.5, blue 0 and alpha 1.
        int a = hex.Length == 8 ? Pair(6) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>
    /// Works through a GroupAlpha, added when missing, and leaves the alpha of the node's own
    /// graphic colour alone.
    /// </summary>
    public static Node setAlpha(Node node, float alpha)
    {
        node.GetOrAdd<GroupAlpha>().Alpha = alpha;
        return node;
    }

    // ---- lists ----
    public static T? first<T>(IList<T> items) => items.Count > 0 ? items[0] : default;
    public static T? peek<T>(IList<T> items) => items.Count > 0 ? items[^1] : default;

    /// <summary>
    /// Takes from the end, so the list acts as a stack and no other item has to move.
    /// </summary>
    public static T? pop<T>(IList<T> items)
    {
        if (items.Count == 0) return default;
        var v = items[^1];
        items.RemoveAt(items.Count - 1);
        return v;
    }

    public static T? random<T>(IList<T> list) => list.Count == 0 ? default : list[E.Random.Range(0, list.Count)];

    /// <summary>
    /// Shuffles in place from the end: each position swaps with one at or below it, itself
    /// included, which makes all orders equally likely given a uniform Range. With four items, i =
    /// 3 draws j from 0 to 3.
    /// </summary>
    public static void shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            int j = E.Random.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
