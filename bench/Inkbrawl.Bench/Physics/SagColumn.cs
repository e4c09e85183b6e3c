/*
 * Adds a weld stiffness figure beside the timings in a BenchmarkDotNet summary. For each case
 * GetValue works out the three solver settings and passes them to BeamSag.Measure, which simulates
 * a separate beam, not the benchmarked scene. The results are cached there per setting, so a final
 * and a peak column in the same table share one simulation.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench.Physics;

/// <summary>A summary column with the beam sag (after 5 s, or the peak) for each case's solver settings (its parameters, else the defaults).</summary>
internal sealed class SagColumn(bool peak) : IColumn
{
    /// <summary>
    /// The two variants need different ids to stand as separate columns in one table.
    /// </summary>
    public string Id => nameof(SagColumn) + (peak ? "Peak" : "");
    public string ColumnName => peak ? "Peak sag (radii)" : "Sag (radii)";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => peak
        ? "Largest drop of the free end of that beam during the 5 s, in piece radii"
        : "Drop of the free end of a 30-piece welded beam held at one end, after 5 s, in piece radii";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Looks a parameter up by its property name. A benchmark without that parameter, such as
        // PhysicsStepBenchmarks, or one whose value is not an int, gets the current
        // PhysicsSettings value.
        int Param(string name, int fallback) =>
            benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == name)?.Value is int v ? v : fallback;
        var sag = BeamSag.Measure(
            Param(nameof(WeldSettingsBenchmarks.SubSteps), PhysicsSettings.subSteps),
            Param(nameof(WeldSettingsBenchmarks.VelocityIterations), PhysicsSettings.velocityIterations),
            Param(nameof(WeldSettingsBenchmarks.PositionIterations), PhysicsSettings.positionIterations));
        return (peak ? sag.Peak : sag.Final).ToString("F2", CultureInfo.InvariantCulture);
    }
}
