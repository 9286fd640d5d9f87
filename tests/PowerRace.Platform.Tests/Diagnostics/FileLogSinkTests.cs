/*
 * Writes to one log file through two open sinks and one outside append, then reads the file back
 * and expects every line whole and in the order written. A sink that tracked its own write
 * position would overwrite what the others had added since its last line.
 */
using PowerRace.Platform.Tests.Storage;

namespace PowerRace.Platform.Tests.Diagnostics;

/// <summary>The log file keeps every line whole, whatever else appends to it.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_line_lands_at_the_true_end_of_the_file_so_no_other_writers_line_is_written_over()
    {
        var path = _folder.File("powerrace.log");
        using var first = new FileLogSink(path);
        using var second = new FileLogSink(path);
        var expected = new List<string>();

        for (var i = 0; i < 20; i++)
        {
            // Every third line goes to the second sink, so each sink keeps finding the file longer
            // than it left it.
            var sink = i % 3 == 0 ? second : first;
            var entry = new LogEntry(LogLevel.Info, $"line {i} from {(sink == first ? "first" : "second")}", null, i);
            sink.Write(entry);
            expected.Add(entry.ToString());
        }

        File.AppendAllText(path, "outside\n");
        expected.Add("outside");
        first.Write(new LogEntry(LogLevel.Warning, "after", null, 21));
        expected.Add(new LogEntry(LogLevel.Warning, "after", null, 21).ToString());

        // Both sinks are still open here, so each line must have reached the file by the time its
        // Write returned.
        Assert.Equal(expected, File.ReadAllLines(path));
    }
}
