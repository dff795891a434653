using System.Text;

namespace TinyGarage.Benchmarks;

/// <summary>
/// The Markdown report the benchmarks write: each figure beside its baseline, the ratio of the two and the
/// budget, marked ok or OVER.
/// </summary>
public sealed class Report
{
    private readonly StringBuilder _text = new();

    public bool Failed { get; private set; }

    public string Text => _text.ToString();

    public void Line(string line = "") => _text.AppendLine(line);

    public void TableHeader()
    {
        Line("| what | measured | baseline | ratio | budget | |");
        Line("|---|---|---|---|---|---|");
    }

    /// <summary>
    /// A table row with the measured figure, the baseline measured beside it in the same run (NaN for none)
    /// and the budget (infinite for a figure that is only recorded).
    /// </summary>
    public void Check(string what, double measured, string unit, double budget, double baseline = double.NaN, bool lowerIsBetter = true)
    {
        bool ok = lowerIsBetter ? measured <= budget : measured >= budget;
        string budgetText = double.IsInfinity(budget) ? "(recorded)" : $"{(lowerIsBetter ? "≤" : "≥")} {budget:0.###}{Unit(unit)}";
        Row(what, measured, unit, baseline, budgetText, double.IsInfinity(budget) ? null : ok);
    }

    /// <summary>A row whose budget is a multiple of its baseline: measured / baseline at most maxRatio.</summary>
    public void CheckRatio(string what, double measured, string unit, double baseline, double maxRatio)
    {
        bool ok = baseline > 0 && measured / baseline <= maxRatio;
        Row(what, measured, unit, baseline, $"≤ {maxRatio:0.###}× baseline", ok);
    }

    private void Row(string what, double measured, string unit, double baseline, string budgetText, bool? ok)
    {
        if (ok == false)
            Failed = true;
        string u = Unit(unit);
        string baselineText = double.IsNaN(baseline) ? "—" : $"{baseline:0.###}{u}";
        string ratioText = double.IsNaN(baseline) || baseline == 0 ? "—" : $"{measured / baseline:0.##}×";
        string mark = ok switch { null => "", true => "ok", false => "OVER" };
        Line($"| {what} | {measured:0.###}{u} | {baselineText} | {ratioText} | {budgetText} | {mark} |");
    }

    private static string Unit(string unit) => unit.Length == 0 ? "" : " " + unit;

    /// <summary>A line that fails the report, for a measurement that could not be taken.</summary>
    public void Fail(string why)
    {
        Failed = true;
        Line($"**Failed:** {why}");
    }
}
