/*
 * Turns raw Stopwatch samples and result cells into the text that the benchmark commands print. A
 * benchmark fills an array with tick differences, Timing.Of reduces it to three figures, and Short
 * or F renders them for a table cell. Table stores rows as culture-invariant strings and works out
 * column widths only in ToString, so rows and right-aligned columns may be set in either order
 * before printing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TinyQuest.Benchmarks;

/// <summary>Samples of one measure (Stopwatch ticks), summarised as mean, median and 99th percentile in microseconds.</summary>
public readonly record struct Timing(double Mean, double Median, double P99)
{
    public static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
    public static double Ms(long ticks) => ticks * 1e3 / Stopwatch.Frequency;

    /// <summary>
    /// Only the first count entries are used, and a copy is sorted so the caller's array keeps its
    /// order. No samples give NaN, which F prints as "-".
    /// </summary>
    public static Timing Of(long[] ticks, int count)
    {
        if (count == 0) return new Timing(double.NaN, double.NaN, double.NaN);
        var s = ticks.AsSpan(0, count).ToArray();
        Array.Sort(s);
        double sum = 0;
        foreach (var t in s) sum += t;
        // For 600 samples the median is sorted index 300, the upper of the two middle ones, and
        // the 99th percentile is index 594.
        return new Timing(Us((long)(sum / count)), Us(s[count / 2]), Us(s[Math.Min(count - 1, (int)(count * 0.99))]));
    }

    public string Short => F(Mean) + " / " + F(Median) + " / " + F(P99);
    public static string F(double v) => double.IsNaN(v) ? "-" : v.ToString(v >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture);
}

/// <summary>A Markdown table printed with aligned columns, so that it reads the same in a terminal and a README.</summary>
public sealed class Table(params string[] headers)
{
    readonly List<string[]> rows = new();
    /// <summary>Columns whose cells are right-aligned (numbers).</summary>
    public HashSet<int> Right { get; } = new();

    public Table Row(params object[] cells)
    {
        rows.Add(cells.Select(c => Convert.ToString(c, CultureInfo.InvariantCulture) ?? "").ToArray());
        return this;
    }

    public override string ToString()
    {
        var width = headers.Select(h => h.Length).ToArray();
        foreach (var r in rows)
            for (int i = 0; i < r.Length && i < width.Length; i++) width[i] = Math.Max(width[i], r[i].Length);
        var sb = new StringBuilder();
        void Line(IReadOnlyList<string> cells)
        {
            sb.Append('|');
            for (int i = 0; i < width.Length; i++)
            {
                var c = i < cells.Count ? cells[i] : "";
                sb.Append(' ').Append(Right.Contains(i) ? c.PadLeft(width[i]) : c.PadRight(width[i])).Append(" |");
            }
            sb.AppendLine();
        }
        Line(headers);
        sb.Append('|');
        // The dashes fill the cell width plus its two padding spaces; in a right-aligned column
        // the colon takes the place of one dash.
        for (int i = 0; i < width.Length; i++) sb.Append(Right.Contains(i) ? new string('-', width[i] + 1) + ":|" : new string('-', width[i] + 2) + "|");
        sb.AppendLine();
        foreach (var r in rows) Line(r);
        return sb.ToString();
    }

    public static Table Numbers(params string[] headers)
    {
        var t = new Table(headers);
        for (int i = 1; i < headers.Length; i++) t.Right.Add(i);
        return t;
    }
}

public static class Fmt
{
    public static string B(double bytes) => bytes.ToString(bytes == Math.Floor(bytes) ? "0" : "0.0", CultureInfo.InvariantCulture);
    public static string Ms(double ms) => ms.ToString(ms >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture);
}
