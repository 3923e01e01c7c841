/*
 * Turns a benchmark's raw measurements into one table cell that keeps its launches apart. GetValue
 * looks up the benchmark's report, has Launches filter, group and reduce the measurements, and
 * joins the resulting pairs into text. Launches needs only a report, so the same figures can be
 * had without a summary. Nothing is stored between calls.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace MarketBrawl.Bench;

/// <summary>
/// Each launch's median and worst measured iteration (per operation, outliers kept), in launch
/// order, so one slow launch shows instead of disappearing into the overall median.
/// </summary>
public sealed class LaunchSpreadColumn : IColumn
{
    public string Id => nameof(LaunchSpreadColumn);

    public string ColumnName => "Launches (median/worst)";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 100;

    public bool IsNumeric => false;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Per launch: median / worst measured iteration, in ms per operation";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        if (report is null)
        {
            return "-";
        }

        var text = new StringBuilder();
        foreach (var launch in Launches(report))
        {
            if (text.Length > 0)
            {
                text.Append("; ");
            }

            // Three decimals with a point whatever the machine's culture, so two launches read
            // like "1.234/1.310; 1.229/1.402".
            text.Append(launch.Median.ToString("F3", CultureInfo.InvariantCulture)).Append('/').Append(launch.Worst.ToString("F3", CultureInfo.InvariantCulture));
        }

        return text.Length == 0 ? "-" : text.ToString();
    }

    /// <summary>Median and worst of each launch's measured iterations, in milliseconds per operation, in launch order.</summary>
    public static IReadOnlyList<(double Median, double Worst)> Launches(BenchmarkReport report)
    {
        var launches = new List<(double Median, double Worst)>();
        // Warm-up and overhead iterations are left out, and the check on Operations keeps the
        // division below from meeting zero. Groups come in order of first appearance, so sorting
        // by launch index is what guarantees launch order.
        foreach (var launch in report.AllMeasurements
            .Where(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Actual && m.Operations > 0)
            .GroupBy(m => m.LaunchIndex)
            .OrderBy(g => g.Key))
        {
            var times = launch.Select(m => m.Nanoseconds / m.Operations / 1e6).Order().ToArray();
            // The times ascend: 15 of them give index 7, 4 give the mean of indexes 1 and 2, and
            // the last is the worst. A group holds at least one time, so the indexing cannot fail.
            double median = times.Length % 2 == 1 ? times[times.Length / 2] : (times[(times.Length / 2) - 1] + times[times.Length / 2]) / 2;
            launches.Add((median, times[^1]));
        }

        return launches;
    }

    public override string ToString() => ColumnName;
}
