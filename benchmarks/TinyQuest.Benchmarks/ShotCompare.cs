/*
 * Pairs the PNG files of two folders by file name and builds one table row for each picture in the
 * first folder. A missing partner or a different size gets a row with dashes instead of stopping
 * the run. A picture found just in the second folder is not listed.
 */
using StbImageSharp;

namespace TinyQuest.Benchmarks;

/// <summary>Compares the screenshots of two runs picture by picture: how many pixels differ and by how much at most.</summary>
public static class ShotCompare
{
    public static Table Run(string before, string after)
    {
        var t = Table.Numbers("picture", "pixels", "differing pixels", "differing by more than 8", "largest channel difference");
        foreach (var file in Directory.GetFiles(before, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var other = Path.Combine(after, name);
            if (!File.Exists(other)) { t.Row(name, "-", "missing in " + after, "-", "-"); continue; }
            // Both pictures are decoded to four bytes per pixel whatever the file holds, which the
            // loop's step of 4 relies on.
            var a = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var b = ImageResult.FromMemory(File.ReadAllBytes(other), ColorComponents.RedGreenBlueAlpha);
            if (a.Width != b.Width || a.Height != b.Height) { t.Row(name, $"{a.Width}x{a.Height}", $"size {b.Width}x{b.Height}", "-", "-"); continue; }
            long differ = 0, far = 0;
            int largest = 0;
            for (int i = 0; i < a.Data.Length; i += 4)
            {
                int d = 0;
                // A pixel's difference is its largest channel gap, alpha left out: (10, 20, 30)
                // against (12, 20, 19) gives 11, which counts in both totals.
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Data[i + c] - b.Data[i + c]));
                if (d > 0) differ++;
                if (d > 8) far++;
                largest = Math.Max(largest, d);
            }
            t.Row(name, a.Width * a.Height, differ, far, largest);
        }
        return t;
    }
}
