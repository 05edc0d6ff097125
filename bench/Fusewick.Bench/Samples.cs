/*
 * Keeps measurements in the order they were added and works out the maximum, median and text anew
 * at each read.
 */
namespace Fusewick.Bench;

/// <summary>Repeated measurements of one quantity; the table reports medians.</summary>
sealed class Samples
{
    readonly List<double> values = new();

    public void Add(double v) => values.Add(v);
    public int Count => values.Count;

    public double Max => values.Count == 0 ? double.NaN : values.Max();

    public double Median
    {
        get
        {
            if (values.Count == 0) return double.NaN;
            var sorted = values.OrderBy(v => v).ToArray();
            int mid = sorted.Length / 2;
            // An even count averages the two middle values: 1, 2, 4, 9 gives 3.
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    public override string ToString() => string.Join(" ", values.Select(v => v.ToString("0.###")));
}
