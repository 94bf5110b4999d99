namespace Crashfield.Game.Content.Levels;

/// <summary>A level file that cannot be played, with the file and the field at fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, string field, string problem)
        : base($"Level file '{fileName}', field '{field}': {problem}")
    {
        FileName = fileName;
        Field = field;
    }

    public string FileName { get; }

    /// <summary>Path of the field inside the file, such as "groups[1].quota".</summary>
    public string Field { get; }
}
