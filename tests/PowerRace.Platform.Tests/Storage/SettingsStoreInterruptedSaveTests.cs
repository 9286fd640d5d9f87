using System.Diagnostics;
using System.Globalization;
using System.Text;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

public sealed class SettingsStoreInterruptedSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLogSink _logged = new();
    private readonly Debug _log = new();

    public SettingsStoreInterruptedSaveTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(SettingsStore.DefaultFileName);

    /// <summary>Opens the store on the real disk and reads its generation, checking nothing had to be recovered.</summary>
    private int LoadCleanly(string? path = null)
    {
        _logged.Clear();
        var generation = Generation.Read(new SettingsStore(path ?? MainPath, _log));
        Assert.Empty(_logged.Entries);
        return generation;
    }

    [Fact]
    public void Save_replaces_the_file_only_by_renaming_a_flushed_temporary_file_of_the_same_folder()
    {
        var files = new FaultyFileSystem();
        var store = new SettingsStore(MainPath, _log, files);
        for (var generation = 1; generation <= 3; generation++)
        {
            Generation.Write(store, generation);
            Assert.True(store.Save());
        }

        var written = new HashSet<string>();
        foreach (var (op, path, to) in files.Journal)
        {
            // Never written in place, deleted or renamed away: there is no moment without a whole file.
            Assert.True(op == "copy" || path != MainPath, $"{op} {path}");
            Assert.Equal(_folder.Path, Path.GetDirectoryName(to ?? path));
            if (op == "write")
            {
                written.Add(path);
            }

            if (to == MainPath)
            {
                Assert.Equal("replace", op);
                Assert.Contains(path, written);
            }
        }

        Assert.Equal(3, files.Journal.Count(c => c.To == MainPath));
        Assert.Equal(2, LoadCleanly(MainPath + ".bak"));
    }

    public static TheoryData<FaultKind> Kinds => [FaultKind.Before, FaultKind.Torn, FaultKind.After];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_save_failing_at_any_step_leaves_the_old_values_or_the_new_ones(FaultKind kind)
    {
        for (var step = 0; ; step++)
        {
            foreach (var file in Directory.GetFileSystemEntries(_folder.Path))
            {
                File.Delete(file);
            }

            var before = new SettingsStore(MainPath, _log);
            Generation.Write(before, 1);
            Assert.True(before.Save());
            Generation.Write(before, 2);
            Assert.True(before.Save());

            var files = new FaultyFileSystem();
            var store = new SettingsStore(MainPath, _log, files);
            files.FailAt = files.Journal.Count + step;
            files.Kind = kind;
            Generation.Write(store, 3);
            _logged.Clear();
            var saved = store.Save();
            if (!files.Failed)
            {
                // Past the last step of a save: every step has had its turn.
                Assert.True(saved);
                Assert.True(step >= 3, $"a save took only {step} steps");
                return;
            }

            // A failed backup costs only the fallback: that save still goes through.
            Assert.True(_logged.Contains(saved ? LogLevel.Warning : LogLevel.Error, "Injected fault"), $"step {step}");
            Assert.InRange(LoadCleanly(), saved ? 3 : 2, 3);

            // The backup is whole too, and holds an earlier generation.
            Assert.InRange(LoadCleanly(MainPath + ".bak"), 1, 2);

            // The store kept the new values, and the disk takes them once it works again.
            files.FailAt = null;
            Assert.True(store.Save());
            Assert.Equal(3, LoadCleanly());
        }
    }

    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_generation()
    {
        var previous = 0;
        for (var round = 0; round < 20; round++)
        {
            // Kill after a varying number of finished saves, and at a varying point inside the next one.
            var acknowledged = KillDuringSaves(savesBeforeKill: 1 + (round * 5 % 9), spin: round * 20_000, expectLoaded: previous);

            var generation = LoadCleanly();
            Assert.InRange(generation, acknowledged, int.MaxValue);
            previous = generation;
        }
    }

    /// <summary>Runs the save loop in a child process and kills it; returns the last generation it reported saved.</summary>
    private int KillDuringSaves(int savesBeforeKill, int spin, int expectLoaded)
    {
        var start = new ProcessStartInfo(DotnetHost.Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoopProgram).Assembly.Location);
        start.ArgumentList.Add(SaveLoopProgram.SaveLoopCommand);
        start.ArgumentList.Add(MainPath);

        var errors = new StringBuilder();
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        child.BeginErrorReadLine();
        try
        {
            Assert.Equal($"loaded {expectLoaded.ToString(CultureInfo.InvariantCulture)}", ReadLine(child, errors));
            var acknowledged = 0;
            while (acknowledged < savesBeforeKill)
            {
                var line = ReadLine(child, errors);
                Assert.True(int.TryParse(line, CultureInfo.InvariantCulture, out acknowledged), $"child said: {line}");
            }

            Thread.SpinWait(spin);
            return acknowledged;
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            child.WaitForExit();
        }
    }

    private static string ReadLine(Process child, StringBuilder errors)
    {
        // The bound only keeps a wedged child from hanging the run; no outcome depends on it.
        var read = child.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(TimeSpan.FromMinutes(2)), "the save loop stopped answering");
        return read.Result ?? throw new InvalidOperationException($"the save loop exited: {errors}");
    }
}
