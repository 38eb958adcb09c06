using System.Globalization;

namespace AlienBox.Bench;

/// <summary>One measured budget: its line as printed and whether it is within its limit.</summary>
public sealed record BudgetLine(string Name, string Line, bool Ok);

/// <summary>
/// The benchmark's results. Each budget prints one line as soon as it is known:
/// <c>budget NAME: VALUE UNIT (limit LIMIT) ok</c>, or <c>OVER</c> in place of <c>ok</c>. A budget over
/// its limit is a result, not an error; a benchmark that could not check its own work calls
/// <see cref="Fail"/>, which makes the program exit non-zero.
/// </summary>
public sealed class Report
{
    private readonly TextWriter _out;
    private readonly TextWriter _details;
    private readonly List<BudgetLine> _budgets = new();
    private readonly List<string> _failures = new();

    public Report(TextWriter output, TextWriter? details = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        _out = output;
        _details = details ?? TextWriter.Null;
    }

    public IReadOnlyList<BudgetLine> Budgets => _budgets;
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>
    /// A budget whose value must not exceed the limit. The value is printed with <paramref name="decimals"/>
    /// places and judged as printed, so that a line never reads "0.250 ms (limit 0.25) OVER".
    /// </summary>
    public BudgetLine AtMost(string name, double value, string unit, double limit, int decimals = 0)
    {
        var shown = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        return Add(name, Value(shown, unit, decimals), Number(limit), shown <= limit);
    }

    /// <summary>A budget whose value must reach the limit: printed "(limit &gt;= LIMIT)".</summary>
    public BudgetLine AtLeast(string name, double value, string unit, double limit, int decimals = 0)
    {
        // rounded down, so that a value shown as reaching the limit does reach it
        var scale = Math.Pow(10, decimals);
        var shown = Math.Floor(value * scale) / scale;
        return Add(name, Value(shown, unit, decimals), ">= " + Number(limit), shown >= limit);
    }

    /// <summary>A budget with its value and limit already written out (for comparisons the helpers above do not cover).</summary>
    public BudgetLine Add(string name, string valueAndUnit, string limit, bool ok)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(':') || name.Contains(' '))
            throw new ArgumentException($"a budget name is one word without ':', not \"{name}\"", nameof(name));
        var line = $"budget {name}: {valueAndUnit} (limit {limit}) {(ok ? "ok" : "OVER")}";
        var b = new BudgetLine(name, line, ok);
        _budgets.Add(b);
        _out.WriteLine(line);
        _out.Flush();
        return b;
    }

    /// <summary>A check of the benchmark's own work failed: the run ends non-zero with this message.</summary>
    public void Fail(string message)
    {
        _failures.Add(message);
        _details.WriteLine("bench: check failed: " + message);
    }

    /// <summary>Fails with the message unless the condition holds; returns the condition.</summary>
    public bool Check(bool condition, string message)
    {
        if (!condition) Fail(message);
        return condition;
    }

    /// <summary>A line of detail (what was measured, counters of the self-checks), kept off the budget lines.</summary>
    public void Detail(string text) => _details.WriteLine("bench: " + text);

    /// <summary>"12.3 ms"; a unit that is a multiplier ("x real time") joins the number: "64x real time".</summary>
    private static string Value(double v, string unit, int decimals)
    {
        var n = v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (unit.Length == 0) return n;
        return unit[0] == 'x' && (unit.Length == 1 || unit[1] == ' ') ? n + unit : n + " " + unit;
    }

    private static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
