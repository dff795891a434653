namespace TinyGarage.Platform.Content;

/// <summary>
/// Bad content (a scene file, a picture or a sound), refused at load: names the file and, where there is one, the
/// line, the object and the field.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, int line, string? objectName, string? field, string problem)
        : base(Format(file, line, objectName, field, problem))
    {
        File = file;
        Line = line;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public string? ObjectName { get; }

    public string? Field { get; }

    public string Problem { get; }

    private static string Format(string file, int line, string? objectName, string? field, string problem)
    {
        var where = objectName is null ? "" : $" object \"{objectName}\"";
        var what = field is null ? "" : $" field \"{field}\"";
        // A fault of the whole file (its size, its structure) has no line.
        string at = line > 0 ? $"{file}:{line}" : file;
        // Names and values in it come from the files themselves: the message stays one line whatever they hold.
        return ContentText.Safe(where.Length + what.Length > 0 ? $"{at}:{where}{what}: {problem}" : $"{at}: {problem}");
    }
}
