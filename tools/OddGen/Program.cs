/*
 * Regenerates the whole picture set in one run and judges it as it goes. Each pair's kind, variant
 * and colours follow from its number; the original is painted once, and changed versions are tried
 * until one passes Png.FairToEveryEye. The loop fills signatures, report and problems, and the
 * comparison of originals at the end needs the finished signatures. Pictures are written even when
 * they fail a check, so the exit code tells the outcome: 0 for no problems, 1 for some, 2 for a
 * bad command line.
 */
using SkiaSharp;
using OddGen;
using TinyQuest.Tools;

// Writes the odd-one-out picture pairs, the contest head icons and the mistake marks under assets/Resources/Sprite.
// Usage: dotnet run --project tools/OddGen -- <repo-root> [--seed N]
int seed = 7301;
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    // The ++i steps over the number so that it is not taken for the root. A --seed with nothing
    // after it falls to the else branch and becomes the root.
    if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
    else root = args[i];
}
// Checked before any folder is created, so a mistyped path gets the usage text instead of a stray
// assets tree.
if (root == null || !File.Exists(Path.Combine(root, "TinyQuest.sln")))
{
    Console.Error.WriteLine("usage: OddGen <repo-root> [--seed N]   (the folder that holds TinyQuest.sln)");
    return 2;
}

string sprite = Path.Combine(root, "assets", "Resources", "Sprite");
string diffDir = Path.Combine(sprite, "diff"), sunDir = Path.Combine(sprite, "sun"), imgDir = Path.Combine(sprite, "images");
foreach (var d in new[] { diffDir, sunDir, imgDir }) Directory.CreateDirectory(d);

const int PairCount = 200, PairSize = 160, HeadSize = 128, MarkSize = 96;
string[] pastels = ["#FFF3C4", "#DFF5E1", "#DDEEFF", "#FBE3F0", "#EDE4FF", "#FFE7D6", "#E3F7F5"];
// Drawn from exactly once per pair, for the tilt, so a seed repeats the same tilts. One more draw
// inside the loop would shift the tilts that follow.
var rng = new Random(seed);
long bytes = 0;
var report = new List<string>();
var signatures = new List<double[]>();
var problems = new List<string>();

for (int n = 0; n < PairCount; n++)
{
    var kind = Kinds.All[n % Kinds.All.Length];
    int v = n / Kinds.All.Length;
    bool face = kind.FaceOptional && v % 2 == 1;
    var features = kind.FeaturesFor(face);
    var body = SKColor.Parse(kind.Body[v % kind.Body.Length]);
    var accent = SKColor.Parse(kind.Accent[v % kind.Accent.Length]);
    // The v matters: a kind returns every 35 pairs, and 35 * 3 is a multiple of 7, so without it a
    // kind would keep one background in all its variants.
    var bg = SKColor.Parse(pastels[(n * 3 + v) % pastels.Length]);
    float tilt = rng.Next(-6, 7);

    // Background and tilt are captured from outside, so both pictures of a pair share them and
    // only the detail differs.
    byte[] Paint(Look look, bool changed) => Png.Render(PairSize, c =>
    {
        using (var p = new SKPaint { IsAntialias = true, Color = bg }) c.DrawCircle(80, 80, 77, p);
        c.Save();
        c.RotateDegrees(tilt, 80, 84);
        var art = new Art(c) { Diff = changed ? look.Feature : null, CheekColour = Kinds.CheekFor(look.Body) };
        kind.Draw(art, look);
        c.Restore();
    });

    // The pair's detail, or the next one of its kind when a red-green colour-blind child could not see it change.
    int first = (v + n % Kinds.All.Length) % features.Length;
    var look = new Look(v, body, accent, face, features[first]);
    var orgi = Paint(look, false);
    byte[]? diff = null;
    // Tries each feature once, wrapping round from first. For pair 58, n is 57, the kind is entry
    // 22 (car) and v is 1, so first is (1 + 22) % 3 = 2: headlight, then window, then hub.
    for (int k = 0; k < features.Length && diff == null; k++)
    {
        look = look with { Feature = features[(first + k) % features.Length] };
        var candidate = Paint(look, true);
        if (Png.FairToEveryEye(orgi, candidate, PairSize * PairSize)) diff = candidate;
    }
    if (diff == null)
    {
        problems.Add($"pair {n + 1} ({kind.Name}): no detail changes visibly for colour-blind eyes");
        look = look with { Feature = features[first] };
        diff = Paint(look, true);
    }
    signatures.Add(Likeness.Signature(orgi));
    bytes += Png.Write(Path.Combine(diffDir, $"orgi_{n + 1}.png"), orgi);
    bytes += Png.Write(Path.Combine(diffDir, $"diff_{n + 1}.png"), diff);
    var (count, box) = Png.Changed(orgi, diff);
    // A double, so that the shares are not cut to 0 by integer division. With 25,600 pixels, the
    // limits below come to 77 to 1,536 changed pixels and a box of 3,840.
    double area = PairSize * PairSize;
    report.Add($"{n + 1,3} {kind.Name,-10} {look.Feature,-11} pixels {count,5} ({count / area:P2}) box {box / area:P1}");
    // The same bounds the content tests hold the pairs to.
    if (count < area * 0.003 || count > area * 0.06 || box > area * 0.15)
        problems.Add($"pair {n + 1} ({kind.Name}, {look.Feature}): {count} pixels changed in a box of {box / area:P1}");
}

for (int i = 0; i < Heads.All.Length; i++)
{
    var head = Heads.All[i];
    bytes += Png.Write(Path.Combine(sunDir, $"{i + 1}.png"), Png.Render(HeadSize, c =>
    {
        var art = new Art(c);
        art.Circle(64, 64, 60, SKColor.Parse(head.Disc));
        c.Save();
        using (var clip = new SKPath()) { clip.AddCircle(64, 64, 58); c.ClipPath(clip, antialias: true); }
        // Canvas calls apply to the drawing last to first: point (80, 88) moves to the origin,
        // shrinks by 0.74 and lands at (64, 66). The clip was set earlier, so its radius stays 58
        // and leaves the disc's rim free.
        c.Translate(64, 66);
        c.Scale(0.74f);
        c.Translate(-80, -88);
        head.Draw(art);
        c.Restore();
    }));
}

// The second room's photo: Paris, an Eiffel tower in a round frame, with a padlock, since the room is not open yet.
bytes += Png.Write(Path.Combine(sunDir, "backgroun2.png"), Png.Render(HeadSize, c =>
{
    var art = new Art(c);
    art.Circle(64, 64, 60, SKColor.Parse("#F7B731"));
    art.Circle(64, 64, 50, SKColor.Parse("#DDF1FF"));
    for (int i = 0; i < 12; i++)
    {
        double t = i * Math.PI / 6;
        art.Dot(64 + (float)Math.Cos(t) * 55, 64 + (float)Math.Sin(t) * 55, 2.6f, SKColor.Parse("#FFF3C4"));
    }
    var iron = SKColor.Parse("#8D6E63");
    art.Poly(iron, 2.5f, 64, 24, 70, 58, 82, 100, 72, 100, 64, 78, 56, 100, 46, 100, 58, 58);
    art.RRect(52, 56, 24, 6, 2, SKColor.Parse("#A1887F"), 2);
    art.RRect(56, 40, 16, 5, 2, SKColor.Parse("#A1887F"), 2);
    // The padlock, lower right.
    art.Rod(84, 78, 84, 72, SKColor.Parse("#9AA3B0"), 5);
    art.Rod(100, 78, 100, 72, SKColor.Parse("#9AA3B0"), 5);
    art.Stroke("M 84 72 A 8 8 0 0 1 100 72", SKColor.Parse("#9AA3B0"), 5);
    art.RRect(78, 76, 28, 22, 5, SKColor.Parse("#FFC233"), 2.5f);
    art.Dot(92, 86, 3, SKColor.Parse("#8A5A00"));
}));

var cross = Png.Render(MarkSize, c =>
{
    var art = new Art(c);
    // Both white strokes go down before the red ones, leaving a white edge 5 wide and none across
    // the middle.
    foreach (var w in new[] { (Art.White, 26f), (SKColor.Parse("#E53935"), 16f) })
    {
        art.Segment(22, 22, 74, 74, w.Item1, w.Item2);
        art.Segment(74, 22, 22, 74, w.Item1, w.Item2);
    }
});
bytes += Png.Write(Path.Combine(imgDir, "wrong.png"), cross);
bytes += Png.Write(Path.Combine(diffDir, "wrong.png"), cross);

var closest = Enumerable.Range(0, PairCount)
    .SelectMany(i => Enumerable.Range(i + 1, PairCount - i - 1).Select(j => (d: Likeness.Distance(signatures[i], signatures[j]), i, j)))
    .OrderBy(t => t.d).Take(8);
report.Add("closest originals: " + string.Join(", ", closest.Select(t => $"{t.i + 1}~{t.j + 1} {t.d:F1}")));
// Only the eight closest pairs are looked at, so at most eight complaints appear here.
problems.AddRange(closest.Where(t => t.d < 6).Select(t => $"orgi_{t.i + 1} and orgi_{t.j + 1} look alike ({t.d:F1})"));
File.WriteAllLines(Path.Combine(Path.GetTempPath(), "oddgen-report.txt"), report);
Console.WriteLine($"wrote {PairCount} pairs, {Heads.All.Length} head icons, frame and marks: {bytes / 1024} KiB (seed {seed})");
foreach (var p in problems) Console.Error.WriteLine(p);
return problems.Count == 0 ? 0 : 1;
