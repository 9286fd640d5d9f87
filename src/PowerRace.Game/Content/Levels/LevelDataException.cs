namespace PowerRace.Game.Content.Levels;

/// <summary>A level file that cannot be used: which file, which field, and what is wrong with it.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException()
        : this("(unknown file)", "(document)", "cannot be used")
    {
    }

    public LevelDataException(string message)
        : this("(unknown file)", "(document)", message)
    {
    }

    public LevelDataException(string message, Exception innerException)
        : this("(unknown file)", "(document)", message, innerException)
    {
    }

    public LevelDataException(string fileName, string field, string problem, Exception? innerException = null)
        : base($"{fileName}: field '{field}': {problem}", innerException)
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>Path of the field in the file, as "obstacles[2].kind"; "(document)" for the file as a whole.</summary>
    public string Field { get; }

    public string Problem { get; }
}
