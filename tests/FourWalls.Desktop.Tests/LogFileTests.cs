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
            using (var log = new DebugLog(capacity: 2))
            {
                foreach (var l in new[] { "1", "2", "3" }) log.Write(l);
                log.OpenFile(path);
                log.Write("4");
            }
            Assert.Equal("2\n3\n4\n", File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }
}
