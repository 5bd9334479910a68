namespace Brivolt.Bench;

/// <summary>The figures the benches print from their samples.</summary>
public static class Stats
{
    /// <summary>The middle sample (of an even count, the upper of the two middle ones); NaN when there is none. The samples stay as they are.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
