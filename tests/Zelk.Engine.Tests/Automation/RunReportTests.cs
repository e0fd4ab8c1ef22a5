using System.Text.Json;
using Zelk.Engine.Automation;

namespace Zelk.Engine.Tests.Automation;

public class RunReportTests
{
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
}
