using PowerRace.Desktop.Headless;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;

namespace PowerRace.Desktop;

/// <summary>
/// The world both modes play in: the game's scenes registered, warnings and errors on standard error and
/// every log line in the data folder's log file. A log file that cannot be opened is reported and done without.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "powerrace.log";

    private readonly FileLogSink? _logFile;
    private readonly List<RepeatCollapsingLogSink> _sinks;

    private GameSession(World world, FileLogSink? logFile, List<RepeatCollapsingLogSink> sinks)
    {
        World = world;
        _logFile = logFile;
        _sinks = sinks;
    }

    public World World { get; }

    /// <summary>A session, or null (with the reason on <paramref name="error"/>) when a level file cannot be used.</summary>
    public static GameSession? Open(DesktopOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        var logFile = OpenLogFile(Path.Combine(options.DataDir, LogFileName), error);
        // An error raised on every frame must not flood standard error or the log file.
        var sinks = new List<RepeatCollapsingLogSink> { new(new TextWriterLogSink(error, LogLevel.Warning)) };
        if (logFile is not null)
        {
            sinks.Add(new RepeatCollapsingLogSink(logFile));
        }

        var world = new World(new WorldOptions { Seed = options.Seed, DataFolder = options.DataDir, LogSinks = [.. sinks] });
        try
        {
            GameScenes.Register(world);
        }
        catch (LevelDataException e)
        {
            error.WriteLine($"PowerRace: a level file cannot be used: {e.Message}");
            world.Dispose();
            logFile?.Dispose();
            return null;
        }

        return new GameSession(world, logFile, sinks);
    }

    public void Dispose()
    {
        World.Dispose();

        // A line still being repeated at the end gets its count written before the log closes.
        foreach (var sink in _sinks)
        {
            sink.Flush();
        }

        _logFile?.Dispose();
    }

    private static FileLogSink? OpenLogFile(string path, TextWriter error)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game does not need its log file; it goes on with the log on standard error.
            error.WriteLine($"PowerRace: cannot write the log file '{path}': {e.Message}");
            return null;
        }
    }
}
