using SkiaSharp;
using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Content.Tests.Art;

/// <summary>
/// Every shipped stage as a phone of 540 × 960 shows it: each label on a button stands out from it by at least 4.5:1
/// (WCAG contrast), and the texts a child must read at a glance are large enough.
/// </summary>
public class LegibilityTests
{
    const int Width = 540, Height = 960;
    /// <summary>An outline narrower than this on screen does not separate the text from its button.</summary>
    const float MinOutlinePixels = 1.5f;

    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        // Demo is the window tests' own stage (its script lives in the executable); no child sees it. Loading has no buttons
        // and moves on to the menu by itself.
        foreach (var f in Directory.GetFiles(Path.Combine(ArtPaths.Root, "assets", "stages"), "*.json").Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(f) is var name && name is not ("Demo" or "Loading")) data.Add(name);
        return data;
    }

    /// <summary>The shipped game booted headless at phone size, as far as the menu, then switched to a stage.</summary>
    sealed class Phone : IDisposable
    {
        public readonly HeadlessGame Game;

        public Phone(string stage, string? contentDir = null)
        {
            GameStatics.Reset();
            var host = new RecordingHost();
            foreach (var m in new[] { "initAds", "removeSplashView", "showBanner", "hideBanner", "setBannerBottom", "playVideo", "gamePause", "showPrivacy", "esc", "uEvent" })
                host.Answer(m, null);
            host.Answer("isDebug", false).Answer("isVideoReady", true).Answer("isAdOpen", true).Answer("isModeOpen", true)
                .Answer("isSignIn", true).Answer("getChannel", "huawei").Answer("isOppo", false);
            Game = new HeadlessGame(new HeadlessOptions
            {
                AssetsRoot = Path.Combine(ArtPaths.Root, "assets"), ContentRoot = contentDir, Width = Width, Height = Height, Host = host,
                ScriptAssemblies = new[] { typeof(Settings).Assembly },
            });
            Game.Boot("Loading");
            Assert.True(Game.RunUntil(() => Game.Engine.CurrentStage == "Menu", 5), "the menu did not open");
            if (stage != "Menu" && stage != "Loading")
            {
                Game.Engine.LoadStage(stage);
                Game.Frames(3);
                Assert.Equal(stage, Game.Engine.CurrentStage);
            }
        }

        public IEnumerable<Node> Nodes()
        {
            var stack = new Stack<Node>(Game.Engine.Scene.Roots.Reverse());
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                yield return n;
                for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
            }
        }

        public void Dispose()
        {
            Game.Dispose();
            GameStatics.Reset();
        }
    }

    static float ScreenScale(Node n) => MathF.Sqrt(MathF.Abs(n.WorldMatrix.Determinant));

    static bool IsOnButton(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            if (p.GetComponent<Button>() != null) return true;
            if (p.GetComponent<Image>()?.Sprite?.Path.Contains("/btn_", StringComparison.Ordinal) == true) return true;
        }
        return false;
    }

    /// <summary>The nearest picture behind a label: its own node's image or an ancestor's.</summary>
    static Image? Backdrop(Node label)
    {
        for (var p = label; p != null; p = p.Parent)
            if (p.GetComponent<Image>() is { Sprite: not null } img && img.Color.A > 0.5f) return img;
        return null;
    }

    static readonly Dictionary<string, (double R, double G, double B)> faces = new();

    /// <summary>
    /// The colour of a sprite's face: the mean of its opaque pixels inside the slice borders (the part that stretches
    /// behind a label), tinted by the image colour.
    /// </summary>
    static (double R, double G, double B) FaceColour(Image img)
    {
        var sp = img.Sprite!;
        var key = sp.Path;
        if (!faces.TryGetValue(key, out var face))
        {
            var file = sp.Texture.FilePath ?? throw new InvalidOperationException($"sprite {sp.Path} has no file");
            using var bmp = SKBitmap.Decode(file) ?? throw new InvalidOperationException($"{file} cannot be read");
            var r = sp.Region;
            int x0 = (int)(r.X + sp.Border[0]), x1 = (int)(r.X + r.Width - sp.Border[2]);
            int y0 = (int)(r.Y + sp.Border[3]), y1 = (int)(r.Y + r.Height - sp.Border[1]);
            if (x1 - x0 < 2) { x0 = (int)r.X; x1 = (int)(r.X + r.Width); }
            if (y1 - y0 < 2) { y0 = (int)r.Y; y1 = (int)(r.Y + r.Height); }
            double sr = 0, sg = 0, sb = 0; int count = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = bmp.GetPixel(x, y);
                    if (c.Alpha < 230) continue;
                    sr += c.Red / 255.0; sg += c.Green / 255.0; sb += c.Blue / 255.0; count++;
                }
            Assert.True(count > 0, $"sprite {sp.Path} has no opaque face");
            faces[key] = face = (sr / count, sg / count, sb / count);
        }
        return (face.R * img.Color.R, face.G * img.Color.G, face.B * img.Color.B);
    }

    static double Luminance((double R, double G, double B) c)
    {
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    public static double Contrast((double R, double G, double B) a, (double R, double G, double B) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static (double, double, double) Rgb(Color c) => (c.R, c.G, c.B);

    [Fact]
    public void The_contrast_formula_gives_the_known_figures()
    {
        Assert.Equal(21, Contrast((0, 0, 0), (1, 1, 1)), 3);
        Assert.Equal(1, Contrast((0.3, 0.6, 0.2), (0.3, 0.6, 0.2)), 3);
        // White on the shipped green button's base colour: the 2:1 a child could barely read.
        Assert.Equal(2.08, Contrast((1, 1, 1), (0x5B / 255.0, 0xCB / 255.0, 0x4E / 255.0)), 2);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_label_on_a_button_stands_out_from_it_by_at_least_4_5_to_1(string stage)
    {
        using var phone = new Phone(stage);
        var faults = new List<string>();
        int checkedLabels = 0;
        foreach (var n in phone.Nodes())
        {
            if (n.GetComponent<Label>() is not { } label || label.Text.Length == 0 || !IsOnButton(n)) continue;
            var back = Backdrop(n);
            if (back == null) continue;
            checkedLabels++;
            double contrast = Contrast(Rgb(label.Color), FaceColour(back));
            string how = "against the button";
            float outlinePixels = label.OutlineWidth * ScreenScale(n);
            if (label.Outline.A >= 0.99f && outlinePixels >= MinOutlinePixels)
            {
                // A solid outline wide enough on screen is the text's own backdrop.
                contrast = Math.Max(contrast, Contrast(Rgb(label.Color), Rgb(label.Outline)));
                how = $"with its {outlinePixels:0.0} px outline";
            }
            if (contrast < 4.5) faults.Add($"{n.Path} '{label.Text}': {contrast:0.00}:1 {how} ({back.Sprite!.Path})");
        }
        Assert.True(faults.Count == 0, $"{stage}: labels below 4.5:1\n" + string.Join("\n", faults));
        if (stage is "Menu" or "MainGame" or "FindGame" or "WordGame" or "PictureGame" or "Sun_Main" or "Sun_WordGame" or "Main")
            Assert.True(checkedLabels > 0, $"{stage}: no button label found");
    }

    [Theory]
    [InlineData("WordGame", "Canvas/WordGame")]
    [InlineData("Sun_WordGame", "Canvas/Sun_WordGame")]
    public void Word_grid_characters_fill_their_cells(string stage, string root)
    {
        using var phone = new Phone(stage);
        var cells = phone.Nodes().Where(n => n.Path.StartsWith(root + "/center/rect_bg/line", StringComparison.Ordinal) && n.Name.StartsWith("lab_word", StringComparison.Ordinal)).ToList();
        Assert.Equal(121, cells.Count);
        foreach (var cell in cells)
        {
            var label = cell.GetComponent<Label>()!;
            float px = label.FontSize * ScreenScale(cell);
            float cellPx = cell.SizeDelta.X * ScreenScale(cell);
            // A single character fills the cell and is at least 26 px; a word of two shares the cell's width.
            if (label.Text.Length <= 1) Assert.True(px >= 26 && px >= cellPx * 0.7f, $"{cell.Path}: '{label.Text}' is {px:0.0} px in a {cellPx:0.0} px cell");
            else Assert.True(px * label.Text.Length >= cellPx * 0.85f, $"{cell.Path}: '{label.Text}' is {px:0.0} px a character in a {cellPx:0.0} px cell");
        }
    }

    [Theory]
    [InlineData("demo_ans", 24)]
    [InlineData("demo_minus", 24)]
    public void The_wrong_character_games_marks_are_large_enough(string template, float minPixels)
    {
        using var phone = new Phone("MainGame");
        var mark = phone.Nodes().First(n => n.Name == template);
        float px = mark.GetComponent<Label>()!.FontSize * ScreenScale(mark);
        Assert.True(px >= minPixels, $"{mark.Path} is {px:0.0} px");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_outlined_title_stands_out_from_its_outline_as_large_text_must(string stage)
    {
        // Large text (24 px and more) needs 3:1; a solid outline is what the letters are seen against.
        using var phone = new Phone(stage);
        var faults = new List<string>();
        foreach (var n in phone.Nodes())
        {
            if (n.GetComponent<Label>() is not { } label || label.Text.Length == 0) continue;
            if (label.Outline.A < 0.99f || label.OutlineWidth * ScreenScale(n) < MinOutlinePixels) continue;
            double contrast = Contrast(Rgb(label.Color), Rgb(label.Outline));
            float px = label.FontSize * ScreenScale(n);
            double needed = px >= 24 ? 3 : 4.5;
            if (contrast < needed) faults.Add($"{n.Path} '{label.Text}' ({px:0} px): {contrast:0.00}:1 against its outline");
        }
        Assert.True(faults.Count == 0, $"{stage}:\n" + string.Join("\n", faults));
    }
}
