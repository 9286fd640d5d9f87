/*
 * Starts the game as child processes to prove that a data folder serves one run at a time, and
 * feeds a session repeated errors in process to prove its log stays short. StartInfo builds every
 * child's launch settings; Start leaves a child running, while RunToEnd collects its output and
 * waits for its exit. Real processes are needed because the lock must hold between processes and
 * vanish when one is killed. Each test has its own temporary folder.
 */
using System.Diagnostics;
using System.Text;
using PowerRace.Platform.Services;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Headless;

/// <summary>One run per data folder, in real processes; and a session's log that an endless error cannot flood.</summary>
public class DataFolderSharingTests
{
    /// <summary>Generous: only a wedged child comes near it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Covers a headless run, an automatic run in the window and a plain start, since all three
    /// must take the lock before doing anything else.
    /// </summary>
    public static TheoryData<string[]> Modes => new()
    {
        { ["--headless", "--autoplay", "--levels", "1"] },
        { ["--autoplay"] },
        { [] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_run_on_a_folder_held_by_another_process_names_the_folder_exits_2_and_writes_nothing_there(string[] mode)
    {
        using var folder = new TempFolder();
        // The test process itself is the holder here, and keeps the lock until the method ends, so
        // the child meets a folder already in use with no timing involved.
        using var held = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(held);

        var (code, output, error) = RunToEnd([.. mode, "--data-dir", folder.Path]);

        Assert.True(code == 2, $"exit {code}\n{error}");
        Assert.Contains($"'{held.Folder}' is in use", error, StringComparison.Ordinal);
        Assert.Equal("", output);
        // The holder's own empty lock file must be the only entry: a refused run may not leave a
        // log, settings or events behind, nor write into the lock file.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Equal(0, new FileInfo(Path.Combine(folder.Path, DataFolderLock.FileName)).Length);
    }

    [Fact]
    public void A_second_game_started_beside_a_running_one_is_turned_away_and_a_killed_run_leaves_the_folder_free()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder.Path, GameSession.LogFileName);
        // So many levels keep the first game busy long after the second has been refused; it is
        // ended by Kill, not by finishing.
        using (var first = Start(["--headless", "--autoplay", "--levels", "100000", "--data-dir", folder.Path]))
        {
            try
            {
                // The log file is opened after the lock is taken, so once it is there the folder is held.
                WaitFor(() => File.Exists(log) && new FileInfo(log).Length > 0, first);

                var (code, _, error) = RunToEnd(["--headless", "--autoplay", "--levels", "1", "--data-dir", folder.Path]);

                Assert.True(code == 2, $"exit {code}\n{error}");
                Assert.Contains("is in use by another run of the game", error, StringComparison.Ordinal);
                // Without this check the refusal could not be tied to a game that was still
                // running.
                Assert.False(first.HasExited, "the first game ended before the second was turned away");
            }
            finally
            {
                // A crash, as far as the folder is concerned.
                first.Kill(entireProcessTree: true);
                // Kill only requests the end. Waiting makes sure the process is gone, and its file
                // handles with it, before the log is read and the folder is used again.
                first.WaitForExit();
            }
        }

        // Only the first game wrote the log: one session opened the outbox.
        var opened = File.ReadAllLines(log).Count(l => l.Contains("App events: writing to", StringComparison.Ordinal));
        Assert.Equal(1, opened);

        var after = RunToEnd(["--headless", "--autoplay", "--levels", "1", "--data-dir", folder.Path]);
        Assert.True(after.Code == 0, after.Error);
        var events = JsonLinesOutbox.ReadLines(Path.Combine(folder.Path, OfflineAppEvents.DefaultFileName), new PowerRace.Platform.Debug()).Count();
        // One finished level gives a start and an end event. The killed run may have left more in
        // the same file, so only a lower bound holds.
        Assert.True(events >= 2, $"{events} events");
    }

    /// <summary>
    /// The session is disposed before the file is read, so counts still pending at the end are
    /// included.
    /// </summary>
    [Fact]
    public void An_error_logged_on_every_frame_reaches_the_log_file_and_standard_error_once_then_as_counts()
    {
        using var folder = new TempFolder();
        using var error = new StringWriter();
        var options = new DesktopOptions { Headless = true, Autoplay = true, DataDir = folder.Path };
        using (var session = GameSession.Open(options, error))
        {
            Assert.NotNull(session);
            for (var frame = 0; frame < 5000; frame++)
            {
                session.World.Debug.LogError("No scene has build index -1.", "level/UIManager");
            }
        }

        var lines = File.ReadAllLines(Path.Combine(folder.Path, GameSession.LogFileName));
        // The full entry has a closing bracket right before the message, while count lines have a
        // closing parenthesis there, so this matches only the first report.
        Assert.Single(lines, l => l.EndsWith("] No scene has build index -1.", StringComparison.Ordinal));
        var counts = lines.Where(l => l.Contains("(repeated ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, counts.Count);
        // 5000 calls less the first leave 4999 repeats. The last count line reports 999, which
        // leaves 4000 for the four lines before it.
        Assert.Contains("(repeated 999 times) No scene has build index -1.", counts[^1], StringComparison.Ordinal);
        // The bound leaves room for the session's own lines while staying far below 5000.
        Assert.True(lines.Length < 20, $"{lines.Length} log lines");
        Assert.True(error.ToString().Split('\n').Length < 20, error.ToString());
    }

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Prefers the dotnet host named by the environment, which the SDK sets for its child
        // processes, and otherwise relies on the search path. The game's assembly is then the
        // host's first argument, ahead of the game's own.
        var start = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameSession).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A window run must not reach a display: the lock is checked before any window opens.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    /// <summary>
    /// The empty handlers keep reading both pipes. Without them a long-running child would block
    /// once a pipe's buffer was full. The caller must end the child; disposing a Process does not
    /// stop it.
    /// </summary>
    private static Process Start(string[] args)
    {
        var child = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("could not start the game");
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>
    /// Both streams are read while waiting, so a child with much output cannot block on a full
    /// pipe. A child that outlasts Patience is killed with its descendants and reported with the
    /// error text so far.
    /// </summary>
    private static (int Code, string Output, string Error) RunToEnd(string[] args)
    {
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var child = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("could not start the game");
        child.OutputDataReceived += (_, e) => Append(output, e.Data);
        child.ErrorDataReceived += (_, e) => Append(error, e.Data);
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Patience))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            throw new TimeoutException($"the game did not finish: {string.Join(' ', args)}\n{error}");
        }

        // The timed wait can return before the last output events have arrived; this one without a
        // limit also waits for both streams to end.
        child.WaitForExit();
        return (child.ExitCode, output.ToString(), error.ToString());
    }

    private static void Append(StringBuilder to, string? line)
    {
        // A null line marks the end of the stream and is not text. The handlers run on other
        // threads, hence the lock on the builder.
        if (line is not null)
        {
            lock (to)
            {
                to.AppendLine(line);
            }
        }
    }

    /// <summary>
    /// Polls every 50 ms. The condition is tested first, and a child that has exited fails the test
    /// at once instead of using up the whole deadline.
    /// </summary>
    private static void WaitFor(Func<bool> ready, Process child)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!ready())
        {
            if (child.HasExited)
            {
                throw new InvalidOperationException($"the first game ended early with exit {child.ExitCode}");
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the first game never opened its log");
            }

            Thread.Sleep(50);
        }
    }
}
