namespace Skyvault.Content.Levels;

/// <summary>
/// A level file that cannot be used. The message always names the file, the field (a JSON path such as
/// <c>road.points[3].width</c>) and what is wrong with it, so one line in the log is enough to fix it.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string source, string field, string problem)
        : base($"Level file \"{source}\": {(field.Length == 0 ? "(top level)" : field)}: {problem}")
    {
        Source = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or other source name) the level came from.</summary>
    public new string Source { get; }
    /// <summary>JSON path of the offending field; empty for the document itself.</summary>
    public string Field { get; }
    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }
}
