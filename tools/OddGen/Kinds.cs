/*
 * Holds the catalogue the picture pairs are drawn from, together with the colour rules the
 * painters share. Program picks an entry of All, builds a Look from one body and one accent
 * colour, and calls Draw with Art.Diff null for the original, then with Diff naming a feature for
 * the changed picture. The painters ask Art about their details by name and often take the
 * replacement colour from Alt. A feature string in the table must therefore match, letter for
 * letter, one that is tested while drawing, or the two pictures would come out alike.
 */
using SkiaSharp;
using static OddGen.Art;

namespace OddGen;

// What one picture of a kind looks like: its colours, whether it wears a face, and the detail its pair changes.
sealed record Look(int Variant, SKColor Body, SKColor Accent, bool Face, string Feature);

// A kind of thing a child knows. Draw paints the original; when Art.Diff names a feature, that one detail changes.
sealed record Kind(string Name, string[] Body, string[] Accent, string[] Features, bool FaceOptional, Action<Art, Look> Draw)
{
    /// <summary>
    /// Face details are offered only for a look that wears a face, since a detail that is not drawn
    /// cannot change. They follow the kind's own features, which keep their indexes. Without a face
    /// the result is the Features array itself, not a copy, so callers must only read it.
    /// </summary>
    public string[] FeaturesFor(bool face) => FaceOptional && face ? [.. Features, .. FaceFeatures] : Features;
}

static partial class Kinds
{
    /// <summary>
    /// Must stand above All: static fields are set in the order they are written, and entries of
    /// All store this array, so below it they would hold null. Those kinds share the one array, and
    /// an edit here recolours them together.
    /// </summary>
    static readonly string[] Bright = ["#F25C54", "#FF9F1C", "#FFD23F", "#8BD346", "#2EC4B6", "#4D96FF", "#9D6BDF", "#FF7EB6"];
    static readonly string[] Pastel = ["#FFB3C6", "#FFE08A", "#B8EBC8", "#B8DDF5", "#D9C2F0", "#FFCBA4", "#C9F2F0"];

    /// <summary>
    /// Position decides what each numbered pair shows: Program takes entry n % 35 and variant n /
    /// 35, so inserting, removing or moving a kind shifts the pair numbers and colours of others.
    /// With 200 pairs, the entries from apple to boat get variants 0 to 5 and those from rocket on
    /// 0 to 4. The variant indexes Body and Accent alike, so lists of equal length form matched
    /// pairs and need editing together. No list may be empty, because its length is a divisor.
    /// </summary>
    public static readonly Kind[] All =
    [
        new("apple", ["#F2473F", "#8BD346", "#FFD23F", "#FF8C42", "#FF6F91", "#C7E36B", "#D6336C"], Bright,
            ["leaf", "shine", "leaf2"], true, Apple),
        new("pear", ["#C7E36B", "#FFD84D", "#9BD770", "#F6B26B", "#E9D66B", "#FFB3A7", "#B5E3A1"], Bright,
            ["leaf", "leafColour", "shine"], true, Pear),
        new("cherries", ["#E63946", "#D6336C", "#FF6B6B", "#B5179E", "#FF8FAB", "#F77F00", "#C0392B"], Bright,
            ["leaf", "leaf2", "shine"], false, Cherries),
        new("strawberry", ["#F2473F", "#FF6F91", "#FFE5EC", "#FF8FAB", "#F77F00", "#D6336C", "#FFB3C6"], Bright,
            ["seeds", "stem", "crownLeaf"], false, Strawberry),
        new("watermelon", ["#FF5A6E", "#FFD23F", "#FF8FAB", "#FF7B54", "#F25C54", "#FFB4C2", "#FFA94D"], Bright,
            ["seeds", "extraSeed"], false, Watermelon),
        new("orange", ["#FF9F1C", "#FFD23F", "#A7D948", "#FF7B54", "#F25C54", "#FF8FAB", "#FFB347"], Bright,
            ["leaf", "shine", "leaf2"], true, Orange),
        new("grapes", ["#8E5BD6", "#8BD346", "#E0527A", "#5C6BD6", "#B983FF", "#4CB963", "#D65DB1"],
            ["#FFD23F", "#FFB3C6", "#FFE08A", "#B8EBC8", "#FFCBA4", "#FF9F1C", "#C9F2F0"],
            ["grape", "missing", "leaf"], false, Grapes),
        new("cat", ["#F7A34B", "#A7A9B4", "#F5E6C8", "#C8935E", "#E8863A", "#C7B3E6", "#9FD8CB"], Bright,
            ["innerEar", "whiskers", "stripes", "eyeClosed"], false, Cat),
        new("dog", ["#F3D2A2", "#FFFFFF", "#A0673F", "#D9D9D9", "#FFE3B3", "#C9A27E", "#F6C6A8"],
            ["#A9713F", "#8E8E96", "#F3D9B1", "#A1887F", "#C47F3A", "#8D6E63", "#795548"],
            ["patch", "tongue", "eyeClosed", "spot"], false, Dog),
        new("bear", ["#C8935E", "#A26B45", "#F2D0A4", "#8D6E63", "#E0A96D", "#FFFFFF", "#B08968"], Bright,
            ["innerEar", "bow", "eyeClosed", "cheeks"], false, Bear),
        new("pig", ["#FFB6C8", "#F48FB1", "#FFE08A", "#D9B8F0", "#B8EBC8", "#B8DDF5", "#FFE08A"], Bright,
            ["nostril", "cheeks", "eyeClosed", "tuft"], false, Pig),
        new("rabbit", ["#FFFFFF", "#E6E6EA", "#F5E1C8", "#FFD6E0", "#D6C4B0", "#CFE8FF", "#E8DFF5"], Bright,
            ["innerEar", "teeth", "eyeClosed", "cheeks"], false, Rabbit),
        new("chick", ["#FFD93D", "#FFC1D9", "#FFB347", "#FFF3B0", "#FFFFFF", "#FFCF70", "#FFE8A3"], Bright,
            ["tuft", "wing", "beakOpen", "cheeks"], false, Chick),
        new("fish", ["#FF9F1C", "#4D96FF", "#FF7EB6", "#2EC4B6", "#FFD23F", "#9D6BDF", "#F25C54"],
            ["#FFFFFF", "#FFD23F", "#4D96FF", "#FFB3C6", "#8BD346", "#FFE08A", "#2EC4B6"],
            ["stripe", "bubble", "fin"], false, Fish),
        new("ladybug", ["#E94B3C", "#FF8C2E", "#FFD23F", "#FF7EB6", "#7DCB5A", "#5DADE2", "#A77BDC"], Bright,
            ["spot", "extraSpot", "antenna"], false, Ladybug),
        new("owl", ["#B07A4F", "#9D6BDF", "#4D96FF", "#8D99AE", "#F4A259", "#5CB85C", "#E07A5F"], Bright,
            ["tuft", "eyeClosed", "belly", "beak"], false, Owl),
        new("frog", ["#7DCB5A", "#A3D977", "#4FC3C9", "#5CC8A8", "#B5D94E", "#6FCF97", "#8FD14F"], Bright,
            ["cheeks", "eyeClosed", "crown", "spots"], false, Frog),
        new("snail", ["#FFE3A3", "#C9F0D3", "#FFD1DC", "#D6E8FF", "#F1E0C5", "#E3D5FF", "#FFF1B8"], Bright,
            ["antenna", "shine", "flower"], false, Snail),
        new("butterfly", ["#FF7EB6", "#4D96FF", "#FFD23F", "#9D6BDF", "#FF9F1C", "#2EC4B6", "#8BD346"],
            ["#FFD23F", "#FF7EB6", "#4D96FF", "#FFB3C6", "#F25C54", "#9D6BDF", "#FFE08A"],
            ["wingSpot", "spotColour", "antenna"], false, Butterfly),
        new("ball", ["#F25C54", "#4D96FF", "#8BD346", "#9D6BDF", "#FF9F1C", "#2EC4B6", "#FF7EB6"],
            ["#FFD23F", "#F25C54", "#4D96FF", "#FF9F1C", "#8BD346", "#9D6BDF", "#FFD23F"],
            ["star", "cap", "shine"], false, Ball),
        new("balloon", ["#F25C54", "#4D96FF", "#FFD23F", "#8BD346", "#9D6BDF", "#FF7EB6", "#FF9F1C"],
            ["#FFFFFF", "#FF7EB6", "#F25C54", "#FFFFFF", "#FFD23F", "#FFFFFF", "#4D96FF"],
            ["shine", "heart", "bow"], false, Balloon),
        new("block", ["#F25C54", "#4D96FF", "#FFD23F", "#8BD346", "#9D6BDF", "#FF9F1C", "#2EC4B6"],
            ["#FFFFFF", "#FFD23F", "#F25C54", "#FFFFFF", "#FFD23F", "#FFFFFF", "#FF7EB6"],
            ["emblem", "sideDot"], false, Block),
        new("car", ["#F25C54", "#4D96FF", "#FFD23F", "#8BD346", "#FF9F1C", "#9D6BDF", "#2EC4B6"], Bright,
            ["window", "hub", "headlight"], false, Car),
        new("bus", ["#FFD23F", "#FF9F1C", "#F25C54", "#8BD346", "#4D96FF", "#2EC4B6", "#FF7EB6"],
            ["#F25C54", "#4D96FF", "#FFFFFF", "#FFD23F", "#FFFFFF", "#FF9F1C", "#FFFFFF"],
            ["window", "light", "hub"], false, Bus),
        new("boat", ["#F25C54", "#4D96FF", "#FFD23F", "#8BD346", "#9D6BDF", "#FF9F1C", "#2EC4B6"],
            ["#FFFFFF", "#FFE08A", "#FFFFFF", "#FFB3C6", "#FFFFFF", "#C9F2F0", "#FFFFFF"],
            ["flag", "porthole", "sailStripe"], false, Boat),
        new("rocket", ["#F4F4F8", "#F25C54", "#4D96FF", "#FFD23F", "#9D6BDF", "#8BD346", "#FF7EB6"],
            ["#F25C54", "#4D96FF", "#F25C54", "#4D96FF", "#FFD23F", "#FF9F1C", "#2EC4B6"],
            ["window", "fin", "star"], false, Rocket),
        new("flower", ["#FF7EB6", "#F25C54", "#9D6BDF", "#4D96FF", "#FF9F1C", "#FFFFFF", "#FFD23F"], Bright,
            ["petal", "leaf"], false, Flower),
        new("house", ["#FFE08A", "#FFB3C6", "#B8EBC8", "#B8DDF5", "#FFCBA4", "#D9C2F0", "#FFFFFF"],
            ["#F25C54", "#4D96FF", "#9D6BDF", "#F25C54", "#2EC4B6", "#FF9F1C", "#8BD346"],
            ["chimney", "windowCross", "door"], false, House),
        new("cupcake", ["#FF7EB6", "#4D96FF", "#8BD346", "#FFD23F", "#9D6BDF", "#FF9F1C", "#2EC4B6"],
            ["#FFF3F8", "#FFB3C6", "#8B5A3C", "#FFE08A", "#C9F2F0", "#FFFFFF", "#D9C2F0"],
            ["cherry", "sprinkles", "heart"], false, Cupcake),
        new("icecream", ["#FFB3C6", "#B8EBC8", "#8B5A3C", "#FFE08A", "#B8DDF5", "#D9C2F0", "#FFFFFF"], Bright,
            ["cherry", "drip", "sprinkles"], false, IceCream),
        new("mushroom", ["#F25C54", "#FF9F1C", "#9D6BDF", "#4D96FF", "#B07A4F", "#FF7EB6", "#2EC4B6"], Bright,
            ["spot", "extraSpot", "cheeks"], false, Mushroom),
        new("umbrella", ["#F25C54", "#4D96FF", "#FFD23F", "#9D6BDF", "#8BD346", "#FF7EB6", "#FF9F1C"],
            ["#FFFFFF", "#FFD23F", "#F25C54", "#FFFFFF", "#FFFFFF", "#FFE08A", "#4D96FF"],
            ["drop", "handle"], false, Umbrella),
        new("sun", ["#FFD23F", "#FFC93C", "#FFE66D", "#FFB347", "#FFDA6B", "#FFE08A", "#FCCB4F"],
            ["#FF9F1C", "#F25C54", "#FFB347", "#FF7EB6", "#FF7B54", "#F7B32B", "#E85D75"],
            ["ray", "cheeks", "eyeClosed", "mouthOpen"], false, Sun),
        new("star", ["#FFD23F", "#FF9F1C", "#FF7EB6", "#8BD346", "#4D96FF", "#9D6BDF", "#2EC4B6"],
            ["#FF7EB6", "#4D96FF", "#FFD23F", "#F25C54", "#FFD23F", "#FFD23F", "#FF9F1C"],
            ["sparkle", "cheeks", "eyeClosed", "mouthOpen"], false, StarFace),
        new("kid", ["#F9D7B5", "#F1C27D", "#E0AC69", "#C68642", "#FFE0C7", "#D8A47F", "#F5CBA7"],
            ["#6B4226", "#2E2A2A", "#E8C15A", "#C0502E", "#4A3426", "#8D5524", "#1F1B1B"],
            ["bow", "eyeClosed", "mouthOpen", "cheeks"], false, Kid),
    ];

    static SKColor C(string hex) => Hex(hex);

    static readonly SKColor[] Strong = [.. new[] { "#4D96FF", "#8BD346", "#FF9F1C", "#9D6BDF", "#F25C54", "#2EC4B6", "#FFD23F", "#FF5FA2" }.Select(Hex)];

    // A colour for a changed detail: clearly unlike the detail's own colour and the body around it.
    static SKColor Alt(Look k, SKColor from)
    {
        for (int i = 0; i < Strong.Length; i++)
        {
            // Each variant starts three entries further on. As 3 and 8 share no factor, variants 0
            // to 7 begin at 0, 3, 6, 1, 4, 7, 2 and 5, and the walk still visits all eight
            // colours. A negative Variant would give a negative index.
            var c = Strong[(k.Variant * 3 + i) % Strong.Length];
            // For a car of variant 1 (body #4D96FF) whose hub (#D5D8DC) changes, the walk starts
            // at #9D6BDF, which is only about 123 from the hub and is passed over. #F25C54 comes
            // next, about 186 from the hub and 245 from the body, and is taken.
            if (Distance(c, from) > 150 && Distance(c, k.Body) > 110) return c;
        }
        // Reached only when no strong colour passes both tests. The choice then rests on the
        // detail's own colour alone: Black for a detail far from Black, otherwise White.
        return Distance(from, Black) > 200 ? Black : White;
    }

    /// <summary>
    /// Straight-line distance between two colours in RGB, from 0 to about 442 (black to white).
    /// Alpha is ignored. The limits 110, 150 and 200 used in this class are on this scale, so
    /// another formula would need new limits.
    /// </summary>
    static double Distance(SKColor a, SKColor b)
    {
        int dr = a.Red - b.Red, dg = a.Green - b.Green, db = a.Blue - b.Blue;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }
}

static partial class Kinds
{
    // Draws one kind as its plain original, used where the same animal serves as a head icon.
    public static void DrawKind(Art a, string name, string body, string accent)
    {
        // The name must equal an entry's exactly, case included, or First throws. Renaming a kind
        // in All therefore breaks callers that ask for it by its old name, and only when the tool
        // runs.
        var kind = All.First(k => k.Name == name);
        kind.Draw(a, new Look(0, Hex(body), Hex(accent), false, ""));
    }
}

static partial class Kinds
{
    /// <summary>
    /// A body within 110 of the usual cheek colour would swallow the cheeks, so it gets a stronger
    /// red. Program calls this with the same body for both pictures of a pair, which keeps the
    /// cheeks from becoming a second difference.
    /// </summary>
    public static SKColor CheekFor(SKColor body) => Distance(body, Cheek) < 110 ? Hex("#E0455F") : Cheek;
}
