using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StuntDrive.Engine.Services;

/// <summary>
/// The one set of rules for every JSON file the game reads (settings, layouts, vehicles, designer defaults):
/// comments and trailing commas are allowed; a key given twice in one object is an error with its position, as is
/// anything that is not JSON. Messages quote what a file holds only as a short, escaped excerpt, so a megabyte value
/// or a terminal control sequence in a file never reaches a console whole.
/// </summary>
public static class JsonInput
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses UTF-8 JSON (a leading byte order mark is skipped); throws <see cref="JsonInputException"/>.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        CheckKeys(utf8.Span);
        try { return JsonDocument.Parse(utf8, Options); }
        catch (JsonException e) { throw NotJson(e); }
    }

    public static JsonDocument Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    // One pass of the reader before the document is built: the document keeps both values of a repeated key and
    // each loader would pick one silently.
    private static void CheckKeys(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var objects = new Stack<Dictionary<string, long>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: objects.Push(new Dictionary<string, long>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: objects.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: objects.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        var seen = objects.Peek()!;
                        long at = reader.TokenStartIndex;
                        if (seen.TryGetValue(key, out long first))
                        {
                            var (line, column) = Position(utf8, at);
                            var (firstLine, firstColumn) = Position(utf8, first);
                            throw new JsonInputException($"has the key \"{Excerpt(key)}\" twice in one object", line, column,
                                $"first at line {firstLine}, column {firstColumn}") { Key = key };
                        }
                        seen.Add(key, at);
                        break;
                }
            }
        }
        catch (JsonException e) { throw NotJson(e); }
        catch (InvalidOperationException e)
        {
            var (line, column) = Position(utf8, reader.TokenStartIndex);
            throw new JsonInputException("is not valid JSON (a key is not valid UTF-8)", line, column, inner: e);
        }
    }

    private static JsonInputException NotJson(JsonException e) =>
        new("is not valid JSON", (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, inner: e);

    /// <summary>Line and column (both from 1, the column in characters) of a byte offset.</summary>
    private static (int Line, int Column) Position(ReadOnlySpan<byte> utf8, long offset)
    {
        var before = utf8[..(int)Math.Min(offset, utf8.Length)];
        int line = 1 + before.Count((byte)'\n');
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (line, 1 + Encoding.UTF8.GetCharCount(before[lineStart..]));
    }

    /// <summary>
    /// Text from a file as a message may quote it: control and direction characters escaped (\n, \u001B...), and
    /// anything longer than <paramref name="max"/> characters cut, with its length.
    /// </summary>
    public static string Excerpt(string? text, int max = 40)
    {
        if (text == null) return "";
        var sb = new StringBuilder();
        int shown = 0;
        foreach (var c in text)
        {
            if (shown >= max) break;
            shown++;
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (shown < text.Length) sb.Append($"... ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)");
        return sb.ToString();
    }

    /// <summary>A JSON value as a message describes it: strings quoted and cut, other values by their kind or short text.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Excerpt(v.GetString())}\"",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => Excerpt(v.GetRawText()),
    };

    /// <summary>A number as a message shows it: short, and never "Infinity" for a value a file holds.</summary>
    public static string Number(double x) =>
        Math.Abs(x) < 1e9 ? x.ToString("0.###", CultureInfo.InvariantCulture) : x.ToString("0.###E+0", CultureInfo.InvariantCulture);
}

/// <summary>JSON that breaks the rules of <see cref="JsonInput"/>, with where (line and column from 1).</summary>
public sealed class JsonInputException : Exception
{
    public JsonInputException(string problem, int line, int column, string? more = null, Exception? inner = null)
        : base($"{problem} (line {line}, column {column}{(more == null ? "" : "; " + more)})", inner)
    {
        Problem = problem;
        Line = line;
        Column = column;
    }

    public string Problem { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>The repeated key, for a duplicate.</summary>
    public string? Key { get; init; }
}
