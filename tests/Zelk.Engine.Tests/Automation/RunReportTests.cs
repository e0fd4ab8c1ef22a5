/*
 * Checks that RunReport writes one line of valid JSON for a Write, even with awkward values, and
 * that a failing writer costs one message on the problem writer and no exception. Both tests pass
 * in their own writers and inspect the text afterwards.
 */
using System.Text.Json;
using Zelk.Engine.Automation;

namespace Zelk.Engine.Tests.Automation;

public class RunReportTests
{
    /// <summary>
    /// The large ulong must keep every digit, NaN and infinity have no JSON number and become null,
    /// and the fraction is rounded to four decimals.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { ulong.MaxValue, "18446744073709551615" },
        { float.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { 0.123456789, "0.1235" },
        { "quote \" and\nnewline", "\"quote \\u0022 and\\nnewline\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_field_value_makes_one_line_of_valid_json(object? value, string expected)
    {
        var world = new TestWorld();
        var text = new StringWriter();
        var report = new RunReport(text);
        report.Attach(world.Runtime);

        report.Write("start", ("value", value));

        string line = Assert.Single(text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument json = JsonDocument.Parse(line);
        Assert.Equal(expected, json.RootElement.GetProperty("value").GetRawText());
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_told_once_and_the_run_goes_on()
    {
        var problems = new StringWriter();
        // AutoFlush sends each write to the stream at once, so the failure appears in Write and
        // not only at Dispose.
        var report = new RunReport(new StreamWriter(new FullDisk()) { AutoFlush = true }, problems, "the report r.jsonl");

        for (int i = 0; i < 3; i++)
        {
            report.Write("spawn", ("unit", i));
        }

        report.Dispose();

        Assert.Equal("zelk-warfront: could not write the report r.jsonl (No space left on device); the game goes on without it\n", problems.ToString().Replace("\r", ""));
    }

    /// <summary>A stream whose every write fails the way a full disk does.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, since a MemoryStream would otherwise accept the bytes through the
        /// other one.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
