using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace PowerRace.Platform.Storage;

/// <summary>
/// Integers and texts kept by key in one JSON file of the data folder. A key holds either an int or
/// a text: setting one kind replaces the other, and reading a key as the kind it does not hold gives
/// the default.
/// </summary>
/// <remarks>
/// <see cref="Save"/> replaces the file atomically (temporary file, flush to disk, rename over the old
/// one) after copying the old one to <see cref="BackupPath"/>, so a crash at any moment leaves the old
/// values or the new ones. Loading never throws: a file that cannot be used is moved aside under a
/// <c>.corrupt-N</c> name, a warning is logged, and the store starts from the backup or empty. Only a
/// file read back whole, with no value refused (<see cref="RecoverInt"/>), is ever copied to the backup.
/// </remarks>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly ISettingsFileSystem _files;
    private readonly Debug _log;
    private readonly string _tempPath;
    private readonly string _backupTempPath;

    // Whether the file at FilePath is one this store read back whole and nothing in it was refused;
    // only such a file may become the backup.
    private bool _fileIsGood;
    private bool _dirty;

    public SettingsStore(string filePath, Debug log)
        : this(filePath, log, SettingsFileSystem.Instance)
    {
    }

    internal SettingsStore(string filePath, Debug log, ISettingsFileSystem files)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(files);
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _backupTempPath = BackupPath + ".tmp";
        _log = log;
        _files = files;
        Load();
    }

    /// <summary>Opens the store kept in <see cref="DefaultFileName"/> inside the data folder.</summary>
    public static SettingsStore InFolder(string dataFolder, Debug log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        return new SettingsStore(Path.Combine(dataFolder, DefaultFileName), log);
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public bool HasKey(string key)
    {
        key = Clean(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(Clean(key), out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        key = Clean(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(Clean(key), out var value) ? value : defaultValue;

    /// <summary>
    /// Stores a text. A lone surrogate cannot be written as UTF-8, so it is kept as U+FFFD, the same
    /// as what a reload would give.
    /// </summary>
    public void SetString(string key, string value)
    {
        key = Clean(key);
        value = Clean(value);
        if (_strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        key = Clean(key);
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the values to disk if any changed since the last save. Returns false, with the error
    /// logged and the values kept in memory for the next try, when the disk refuses.
    /// </summary>
    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }

        _buffer.ResetWrittenCount();
        SettingsJson.Write(_buffer, _ints, _strings);
        try
        {
            _files.WriteDurably(_tempPath, _buffer.WrittenSpan);
            BackUpCurrentFile();
            _files.Move(_tempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Could not save settings to '{FilePath}': {e.Message}");
            TryDelete(_tempPath);
            return false;
        }

        _fileIsGood = ReadsBackWhole();
        _dirty = false;
        return true;
    }

    /// <summary>
    /// For a key whose stored int the caller cannot use (not there as an int, or refused by
    /// <paramref name="isUsable"/>): the loaded file is kept aside under a <c>.corrupt-N</c> name, as an
    /// unreadable one is, so it never becomes the backup, and the key takes the backup's value when the
    /// backup is whole and that value is usable, or is removed. The other keys keep their values and are
    /// written back at the next save. Logs nothing: the caller says what was wrong in one warning.
    /// </summary>
    /// <returns>The backup's value now under the key, or null; and what became of the bad file.</returns>
    public (int? FromBackup, string KeptAside) RecoverInt(string key, Predicate<int> isUsable)
    {
        key = Clean(key);
        ArgumentNullException.ThrowIfNull(isUsable);
        _ints.Remove(key);
        _strings.Remove(key);
        _dirty = true;

        var keptAside = "no settings file was moved aside";
        if (_fileIsGood && _files.FileExists(FilePath))
        {
            keptAside = $"the bad settings file: {MoveAside(FilePath, isFolder: false)}";
        }

        _fileIsGood = false;
        int? fromBackup = BackupInt(key) is { } value && isUsable(value) ? value : null;
        if (fromBackup is { } found)
        {
            _ints[key] = found;
        }

        return (fromBackup, keptAside);
    }

    private int? BackupInt(string key)
    {
        try
        {
            if (!_files.FileExists(BackupPath))
            {
                return null;
            }

            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            return SettingsJson.TryRead(_files.ReadAllBytes(BackupPath), ints, strings) is null &&
                   ints.TryGetValue(key, out var value)
                ? value
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the file now in place holds exactly the bytes just written; only such a file may become the backup.</summary>
    private bool ReadsBackWhole()
    {
        try
        {
            if (_files.ReadAllBytes(FilePath).AsSpan().SequenceEqual(_buffer.WrittenSpan))
            {
                return true;
            }

            _log.LogWarning($"Settings file '{FilePath}' did not read back as written; it will not become the backup.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Settings file '{FilePath}' could not be read back ({e.Message}); it will not become the backup.");
        }

        return false;
    }

    private void BackUpCurrentFile()
    {
        if (!_fileIsGood || !_files.FileExists(FilePath))
        {
            return;
        }

        // Copied, then renamed into place, so the backup too is always a whole file. A backup that
        // cannot be made costs only the fallback, not the save.
        try
        {
            _files.Copy(FilePath, _backupTempPath);
            _files.Move(_backupTempPath, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Could not back up settings to '{BackupPath}': {e.Message}");
            TryDelete(_backupTempPath);
        }
    }

    private void Load()
    {
        try
        {
            if (Path.GetDirectoryName(FilePath) is { } folder)
            {
                _files.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Could not create the settings folder for '{FilePath}': {e.Message}; starting from defaults.");
            return;
        }

        var main = TryLoad(FilePath);
        if (main == LoadResult.Loaded)
        {
            _fileIsGood = true;
            return;
        }

        var backup = TryLoad(BackupPath);
        if (backup == LoadResult.Loaded)
        {
            // Write the main file again at the next save, even if nothing changes before it.
            _dirty = true;
            _log.LogWarning(main == LoadResult.Missing
                ? $"Settings file '{FilePath}' is missing; loaded the backup '{BackupPath}'."
                : $"Loaded the settings backup '{BackupPath}'.");
        }
        else if (main == LoadResult.Unusable || backup == LoadResult.Unusable)
        {
            _dirty = true;
            _log.LogWarning($"No usable settings at '{FilePath}'; starting from defaults.");
        }
    }

    private LoadResult TryLoad(string path)
    {
        string? problem;
        var isFolder = _files.DirectoryExists(path);
        if (isFolder)
        {
            problem = "a folder is where the file should be";
        }
        else if (!_files.FileExists(path))
        {
            return LoadResult.Missing;
        }
        else
        {
            try
            {
                problem = SettingsJson.TryRead(_files.ReadAllBytes(path), _ints, _strings);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }

        if (problem is null)
        {
            return LoadResult.Loaded;
        }

        _log.LogWarning($"Settings file '{path}' cannot be used ({problem}); {MoveAside(path, isFolder)}.");
        return LoadResult.Unusable;
    }

    /// <summary>Keeps an unusable file for inspection under the first free <c>.corrupt-N</c> name.</summary>
    private string MoveAside(string path, bool isFolder)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (_files.FileExists(aside) || _files.DirectoryExists(aside))
            {
                continue;
            }

            try
            {
                if (isFolder)
                {
                    _files.MoveDirectory(path, aside);
                }
                else
                {
                    _files.Move(path, aside, overwrite: false);
                }

                return $"moved it to '{aside}'";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"could not move it aside: {e.Message}";
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }

    /// <summary>
    /// A lone surrogate becomes U+FFFD on the way to UTF-8; doing it here keeps memory and file in
    /// step, and keeps two such keys from turning into one key written twice.
    /// </summary>
    private static string Clean(string text, [CallerArgumentExpression(nameof(text))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        return text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0
            ? text
            : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }

    private enum LoadResult
    {
        Missing,
        Loaded,
        Unusable,
    }
}
