using SkiaSharp;
using TinyQuest.Tools;

namespace FindGen;

/// <summary>Bright, friendly colours used across all scenes.</summary>
public static class Palette
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static readonly SKColor Red = Hex("#F2504B");
    public static readonly SKColor Orange = Hex("#FF9F1C");
    public static readonly SKColor Yellow = Hex("#FFD93D");
    public static readonly SKColor Lime = Hex("#A8E05F");
    public static readonly SKColor Green = Hex("#4CBF5A");
    public static readonly SKColor Teal = Hex("#22C1B0");
    public static readonly SKColor Blue = Hex("#3D8BFF");
    public static readonly SKColor Navy = Hex("#2E4FB8");
    public static readonly SKColor Purple = Hex("#9B5DE5");
    public static readonly SKColor Pink = Hex("#FF7EB6");
    public static readonly SKColor White = Hex("#FFFFFF");
    public static readonly SKColor Brown = Hex("#A0603A");
    public static readonly SKColor DarkBrown = Hex("#6E4126");
    public static readonly SKColor Grey = Hex("#9AA4B0");
    public static readonly SKColor Black = Hex("#33302E");
    public static readonly SKColor Cream = Hex("#FFF1C9");
    public static readonly SKColor SkyGlass = Hex("#BFE6FF");

    /// <summary>Colours a changed object may take on.</summary>
    public static readonly SKColor[] Bright =
    {
        Red, Orange, Yellow, Lime, Green, Teal, Blue, Navy, Purple, Pink, White,
    };

    public static readonly SKColor[] Petals = { Red, Pink, Purple, Orange, Yellow, Blue, White };
    public static readonly SKColor[] Toys = { Red, Orange, Yellow, Green, Teal, Blue, Purple, Pink };
    public static readonly SKColor[] Walls = { Hex("#FFE8A3"), Hex("#FFC9DE"), Hex("#C9E4FF"), Hex("#D8F5C4"), Hex("#FFD6B0"), Hex("#E6D6FF"), Hex("#FFFFFF") };
    public static readonly SKColor[] Roofs = { Red, Hex("#3F6FD8"), Hex("#7C4DBA"), Hex("#D9622B"), Hex("#2E9E6A") };
    public static readonly SKColor[] Greens = { Green, Hex("#3FAE55"), Hex("#5CC95E"), Hex("#2F9E4F") };

    public static SKColor Darken(SKColor c, float f = 0.55f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    public static SKColor Lighten(SKColor c, float f = 0.4f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    public static SKColor WithAlpha(SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    /// <summary>Largest per-channel gap between two colours.</summary>
    public static int Gap(SKColor a, SKColor b) =>
        Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    /// <summary>Smallest colour distance between two colours for normal and for red-green colour-blind eyes.</summary>
    public static double WorstDeltaE(SKColor a, SKColor b) =>
        ColourVision.All.Min(v => ColourVision.DeltaE(a.Red, a.Green, a.Blue, b.Red, b.Green, b.Blue, v));

    /// <summary>A colour clearly unlike <paramref name="old"/>, for a "changed colour" difference.</summary>
    public static SKColor Contrasting(Rng rng, SKColor old, Kind kind)
    {
        var from = kind switch
        {
            // A cloud stays a sky colour; a white bush or tree would read as a cloud.
            Kind.Cloud => new[] { Yellow, Lime, Purple, Orange, Blue },
            Kind.Bush or Kind.Tree or Kind.Pine or Kind.Palm or Kind.Seaweed or Kind.PlantPot => Bright.Where(c => c != White).ToArray(),
            _ => Bright,
        };
        // Clearly unlike the old colour for every child: red-green colour-blind eyes must see the change too, so a
        // new colour also has to move along the blue-yellow axis or in lightness.
        var clear = from.Where(c => Gap(c, old) >= 130).ToList();
        var fair = clear.Where(c => WorstDeltaE(c, old) >= 30).ToList();
        return rng.Pick(fair.Count > 0 ? fair : clear);
    }
}
