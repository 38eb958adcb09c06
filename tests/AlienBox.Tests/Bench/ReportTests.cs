/*
 * Checks the wording and the verdict of a Report's budget lines, for upper limits (AtMost) and
 * lower limits (AtLeast), and how plain checks are recorded. The tests get a Report that writes to
 * a StringWriter, so they can compare the returned budget's Line and Ok as well as the text
 * written out. The expected strings are exact, so a change to the format, the rounding or the
 * ok/OVER ending shows up here.
 */
using AlienBox.Bench;

namespace AlienBox.Tests.Bench;

public class ReportTests
{
    /// <summary>
    /// Hands back the writer beside the report, because the tests read the printed text from the
    /// writer.
    /// </summary>
    private static (Report report, StringWriter output) NewReport()
    {
        var output = new StringWriter();
        return (new Report(output), output);
    }

    [Theory]
    // upper limits: judged on the value as printed, so the line never contradicts itself
    [InlineData(0.1234, "ms", 0.25, 3, "budget b: 0.123 ms (limit 0.25) ok")]
    [InlineData(0.2504, "ms", 0.25, 3, "budget b: 0.250 ms (limit 0.25) ok")]
    [InlineData(0.2506, "ms", 0.25, 3, "budget b: 0.251 ms (limit 0.25) OVER")]
    [InlineData(0, "bytes", 0, 0, "budget b: 0 bytes (limit 0) ok")]
    [InlineData(16, "bytes", 0, 0, "budget b: 16 bytes (limit 0) OVER")]
    [InlineData(11.777, "us", 20, 2, "budget b: 11.78 us (limit 20) ok")]
    public void AtMostPrintsTheExactLine(double value, string unit, double limit, int decimals, string expected)
    {
        var (report, output) = NewReport();
        var b = report.AtMost("b", value, unit, limit, decimals);
        Assert.Equal(expected, b.Line);
        Assert.Equal(expected + Environment.NewLine, output.ToString());
        // The verdict is taken from the expected text, so Ok must agree with the printed ending.
        Assert.Equal(expected.EndsWith(" ok", StringComparison.Ordinal), b.Ok);
    }

    [Theory]
    // lower limits: rounded down, and a multiplier unit joins its number
    [InlineData(64.9, 50, "budget playthrough-speed: 64x real time (limit >= 50) ok")]
    [InlineData(50.0, 50, "budget playthrough-speed: 50x real time (limit >= 50) ok")]
    [InlineData(49.99, 50, "budget playthrough-speed: 49x real time (limit >= 50) OVER")]
    public void AtLeastPrintsTheExactLine(double value, double limit, string expected)
    {
        var (report, _) = NewReport();
        // Rounding down means 49.99 prints as 49x and fails a limit of 50, where rounding to
        // nearest would print 50x.
        var b = report.AtLeast("playthrough-speed", value, "x real time", limit);
        Assert.Equal(expected, b.Line);
        Assert.Equal(expected.EndsWith(" ok", StringComparison.Ordinal), b.Ok);
    }

    [Fact]
    public void FailuresAreKeptOffTheBudgetLinesAndNamesMustBeOneWord()
    {
        var (report, output) = NewReport();
        Assert.False(report.Check(false, "the tweens did not move"));
        Assert.True(report.Check(true, "unused"));
        Assert.Equal(new[] { "the tweens did not move" }, report.Failures);
        Assert.Equal("", output.ToString());
        // A space or a colon in the name is refused with an exception.
        Assert.Throws<ArgumentException>(() => report.AtMost("frame time", 1, "ms", 2));
        Assert.Throws<ArgumentException>(() => report.AtMost("frame:", 1, "ms", 2));
    }
}
