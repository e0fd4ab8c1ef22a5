using Zelk.Desktop.Window;

namespace Zelk.Desktop.Tests.Window;

public class MonitorWatchTests
{
    [Fact]
    public void The_monitor_is_read_again_twice_a_second_and_at_once_after_the_window_changes()
    {
        int reads = 0;
        var monitor = new MonitorReading(1920, 1080, 60);
        var watch = new MonitorWatch(() =>
        {
            reads++;
            return monitor;
        });

        // (seconds, window changed, reads so far, refresh rate seen)
        (double Now, bool Changed, int Reads, int Rate)[] frames =
        [
            (10.000, false, 1, 60),  // the first frame reads
            (10.016, false, 1, 60),  // kept within half a second...
            (10.499, false, 1, 60),  // ...even when the window has meanwhile been dragged to a 144 Hz monitor
            (10.500, false, 2, 144), // half a second on: read again
            (10.516, true, 3, 144),  // a new mode or size: read at once
            (10.532, false, 3, 144),
            (3.000, false, 4, 144),  // the clock went back: never trust the old reading
        ];

        foreach ((double now, bool changed, int expectedReads, int rate) in frames)
        {
            if (now >= 10.499)
            {
                monitor = new MonitorReading(2560, 1440, 144);
            }

            MonitorReading seen = watch.Update(now, changed);
            Assert.Equal(expectedReads, reads);
            Assert.Equal(seen, watch.Current);
            Assert.Equal(rate, seen.RefreshRate);
        }
    }
}
