using System.Text;

namespace TinyGarage.Benchmarks;

/// <summary>The Markdown report the benchmarks write: each figure beside its baseline and its budget, marked ok or OVER.</summary>
public sealed class Report
{
    private readonly StringBuilder _text = new();

    public bool Failed { get; private set; }

    public string Text => _text.ToString();

    public void Line(string line = "") => _text.AppendLine(line);

    public void TableHeader()
    {
        Line("| what | measured | baseline | budget | |");
        Line("|---|---|---|---|---|");
    }

    /// <summary>
    /// A table row with the measured figure, the baseline measured beside it in the same run (NaN for none)
    /// and the budget (infinite for a figure that is only recorded).
    /// </summary>
    public void Check(string what, double measured, string unit, double budget, double baseline = double.NaN, bool lowerIsBetter = true)
    {
        bool ok = lowerIsBetter ? measured <= budget : measured >= budget;
        if (!ok)
            Failed = true;
        string u = unit.Length == 0 ? "" : " " + unit;
        string baselineText = double.IsNaN(baseline) ? "—" : $"{baseline:0.###}{u}";
        string budgetText = double.IsInfinity(budget) ? "(recorded)" : $"{(lowerIsBetter ? "≤" : "≥")} {budget:0.###}{u}";
        string mark = double.IsInfinity(budget) ? "" : ok ? "ok" : "OVER";
        Line($"| {what} | {measured:0.###}{u} | {baselineText} | {budgetText} | {mark} |");
    }

    /// <summary>A line that fails the report, for a measurement that could not be taken.</summary>
    public void Fail(string why)
    {
        Failed = true;
        Line($"**Failed:** {why}");
    }
}
