using System.Text;

namespace TinyGarage.Benchmarks;

/// <summary>The Markdown report the benchmarks write, with a pass or fail mark per budget.</summary>
public sealed class Report
{
    private readonly StringBuilder _text = new();

    public bool Failed { get; private set; }

    public string Text => _text.ToString();

    public void Line(string line = "") => _text.AppendLine(line);

    /// <summary>A table row with the measured figure against its budget.</summary>
    public void Check(string what, double measured, string unit, double budget, bool lowerIsBetter = true)
    {
        bool ok = lowerIsBetter ? measured <= budget : measured >= budget;
        if (!ok)
            Failed = true;
        Line($"| {what} | {measured:0.###} {unit} | {(lowerIsBetter ? "≤" : "≥")} {budget:0.###} {unit} | {(ok ? "ok" : "OVER")} |");
    }
}
