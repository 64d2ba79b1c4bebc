/*
 * Covers two stores that fill up during a run. DebugLog keeps the latest lines in a memory ring;
 * OpenFile writes out what the ring still holds, and later lines follow it into the file. When the
 * file cannot be written, the log gives up the file and carries on in memory. FrameSeries holds
 * one value per frame and grows when an index past its first allocation is written.
 */
namespace FourWalls.Desktop.Tests;

/// <summary>--log opens the file once the game host exists, after it may already have logged.</summary>
public class LogFileTests
{
    [Fact]
    public void The_file_holds_every_line_as_written_including_those_from_before_it_was_opened()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fourwalls-log-{Guid.NewGuid():N}.txt");
        try
        {
            using (var log = new DebugLog(capacity: 8))
            {
                log.Write("Settings: setting 'adsEnabled': 'maybe' is not true or false; using true");
                // Outer spaces here and the empty line below must reach the file untouched.
                log.Write("  spaced  ");
                log.OpenFile(path);
                log.Write("");
                log.Write("after");
                log.Flush();
            }
            Assert.Equal("Settings: setting 'adsEnabled': 'maybe' is not true or false; using true\n  spaced  \n\nafter\n", File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Lines_the_memory_ring_has_already_dropped_are_not_invented()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fourwalls-log-{Guid.NewGuid():N}.txt");
        try
        {
            // Nothing calls Flush in this test, so leaving the block has to write the buffered
            // lines before the file is read.
            using (var log = new DebugLog(capacity: 2))
            {
                // Two slots for three lines: "1" is pushed out, and the file starts at "2".
                foreach (var l in new[] { "1", "2", "3" }) log.Write(l);
                log.OpenFile(path);
                log.Write("4");
            }
            Assert.Equal("2\n3\n4\n", File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_full_disk_stops_the_file_once_and_the_log_goes_on_in_memory()
    {
        if (!File.Exists("/dev/full")) return; // a device only Linux has
        var warnings = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // an assertion fails.
        Console.SetError(warnings);
        try
        {
            using var log = new DebugLog(capacity: 64);
            log.OpenFile("/dev/full");
            // The device opens normally and fails on writing, so the error shows only once
            // buffered text is pushed out. 5000 lines of 11 characters make 55,000.
            for (int i = 0; i < 5000; i++) log.Write("No    Open"); // more than the writer's buffer
            log.Flush();
            log.Write("still here");
            log.Flush();
            Assert.Contains("/dev/full: the log could not be written", log.FileProblem);
            Assert.Equal("still here", log.LinesSince(log.Count - 1).Single());
        }
        finally { Console.SetError(before); }
        Assert.Single(warnings.ToString().Split('\n'), l => l.Contains("/dev/full")); // said once
    }
}

/// <summary>Per-frame figures of a counted run: room for a very long run is made as it goes, not up front.</summary>
public class FrameSeriesTests
{
    [Fact]
    public void A_run_past_what_was_made_up_front_keeps_every_frame()
    {
        // NaN is the filler, so a frame that was not written cannot be taken for a measured zero.
        var series = new FrameSeries<double>(CommandLine.MaxFrames, double.NaN);
        series[1] = 1;
        series[FrameSeries<double>.MaxPreallocated + 5] = 2;
        series[3 * FrameSeries<double>.MaxPreallocated] = 3;
        Assert.Equal((1.0, 2.0, 3.0), (series[1], series[FrameSeries<double>.MaxPreallocated + 5], series[3 * FrameSeries<double>.MaxPreallocated]));
        // This index lies in the gap that the last write jumped over, so the room made by growing
        // must hold the filler too, not the default 0.
        Assert.True(double.IsNaN(series[2 * FrameSeries<double>.MaxPreallocated])); // not written: still empty
        Assert.Equal(1.0, series.Range(1, 1).Single());
    }
}
