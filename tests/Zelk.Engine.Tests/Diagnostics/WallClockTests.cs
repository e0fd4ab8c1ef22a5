/*
 * Checks that file stamps name the same instant alike whatever kind of time is given, and that the
 * monotonic clock does not run backwards.
 */
using Zelk.Engine.Diagnostics;

namespace Zelk.Engine.Tests.Diagnostics;

public class WallClockTests
{
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void File_stamp_is_sortable_and_safe_in_file_names(DateTimeKind kind)
    {
        var time = new DateTime(2026, 12, 23, 4, 30, 0, 123, kind);
        Assert.Equal("20261223-043000-123", WallClock.FileStamp(time));
        // A local time is converted to UTC first, while an unspecified one is taken as UTC
        // already.
        Assert.Equal("20261223-043000-123", WallClock.FileStamp(new DateTime(2026, 12, 23, 4, 30, 0, 123, DateTimeKind.Utc).ToLocalTime()));
    }

    [Fact]
    public void Monotonic_seconds_never_go_back()
    {
        double previous = WallClock.MonotonicSeconds;
        for (int i = 0; i < 1000; i++)
        {
            double now = WallClock.MonotonicSeconds;
            // Equal readings are allowed, since two calls may fall within one clock tick.
            Assert.True(now >= previous);
            previous = now;
        }

        Assert.Equal(DateTimeKind.Utc, WallClock.UtcNow.Kind);
    }
}
