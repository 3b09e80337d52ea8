using StuntDrive.Engine.Services;

namespace StuntDrive.Content.Layouts;

/// <summary>A layout file that cannot be used, with the file, the piece index and the field at fault.</summary>
public sealed class LayoutFormatException : Exception
{
    public LayoutFormatException(string file, int? pieceIndex, string? kind, string? field, string problem, Exception? inner = null)
        : base(Compose(file, pieceIndex, kind, field, problem), inner)
    {
        File = file;
        PieceIndex = pieceIndex;
        Kind = kind;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Index in the file's "pieces" list (0-based), or null for the file's own fields.</summary>
    public int? PieceIndex { get; }
    public string? Kind { get; }
    public string? Field { get; }
    public string Problem { get; }

    // Names from the file are quoted short and escaped: a message must not carry a megabyte or a control sequence.
    private static string Compose(string file, int? index, string? kind, string? field, string problem)
    {
        var where = JsonInput.Excerpt(file, 120);
        if (index != null) where += kind != null ? $": piece {index} ({JsonInput.Excerpt(kind)})" : $": piece {index}";
        if (field != null) where += $": field '{JsonInput.Excerpt(field)}'";
        return $"{where}: {problem}";
    }
}
