using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tevo.Engine.Storage;

/// <summary>Where each value of a JSON text starts, so that a message about a value can say
/// "Error on line N, position M: ...". Values are named by JSON pointer ("/sounds/UI Tap/voices/0/freq").
/// Built only when there is something to report.</summary>
public sealed class JsonLocator
{
    readonly byte[] utf8;
    readonly Dictionary<string, long> starts = new(StringComparer.Ordinal);

    public JsonLocator(byte[] utf8, JsonReaderOptions options)
    {
        this.utf8 = utf8;
        Index(options);
    }

    /// <summary>The pointer of a member <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static string Member(string parent, string name) => parent + "/" + name.Replace("~", "~0").Replace("/", "~1");

    public static string Item(string parent, int index) => parent + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Error on line N, position M: " for the value at <paramref name="pointer"/> (or the nearest enclosing one).</summary>
    public string At(string pointer)
    {
        for (string p = pointer; ; p = p[..p.LastIndexOf('/')])
        {
            if (starts.TryGetValue(p, out long offset)) return Prefix(utf8, offset);
            if (p.Length == 0) return Prefix(utf8, 0);
        }
    }

    /// <summary>The documented form of a message at byte <paramref name="offset"/> of the text: lines and positions from 1,
    /// positions counted in characters.</summary>
    public static string Prefix(ReadOnlySpan<byte> utf8, long offset)
    {
        offset = Math.Clamp(offset, 0, utf8.Length);
        int line = 1;
        int lineStart = 0;
        for (int i = 0; i < offset; i++)
            if (utf8[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        int position = Encoding.UTF8.GetCharCount(utf8.Slice(lineStart, (int)offset - lineStart)) + 1;
        return $"Error on line {line.ToString(CultureInfo.InvariantCulture)}, position {position.ToString(CultureInfo.InvariantCulture)}: ";
    }

    /// <summary>A syntax error of the reader in the documented form: its one position, then what is wrong without the
    /// reader's own position and path after it.</summary>
    public static string Describe(JsonException e, ReadOnlySpan<byte> utf8)
    {
        long line = e.LineNumber ?? 0;
        long bytesIn = e.BytePositionInLine ?? 0;
        long offset = 0;
        for (long seen = 0; offset < utf8.Length && seen < line; offset++)
            if (utf8[(int)offset] == (byte)'\n') seen++;
        return Prefix(utf8, offset + bytesIn) + ReaderText(e.Message);
    }

    static string ReaderText(string message)
    {
        int cut = message.Length;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " | LineNumber: " })
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut) cut = at;
        }
        string text = message[..cut].Trim();
        return text.Length == 0 ? "the text is not valid JSON" : text;
    }

    void Index(JsonReaderOptions options)
    {
        var reader = new Utf8JsonReader(utf8, options);
        // For each open container: its pointer, whether it is a list, the next index and the last member name.
        var pointers = new List<string>();
        var lists = new List<bool>();
        var next = new List<int>();
        string? name = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = reader.GetString();
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        pointers.RemoveAt(pointers.Count - 1);
                        lists.RemoveAt(lists.Count - 1);
                        next.RemoveAt(next.Count - 1);
                        continue;
                    case JsonTokenType.Comment:
                    case JsonTokenType.None:
                        continue;
                }
                string pointer;
                int depth = pointers.Count;
                if (depth == 0) pointer = "";
                else if (lists[depth - 1]) pointer = Item(pointers[depth - 1], next[depth - 1]++);
                else pointer = Member(pointers[depth - 1], name ?? "");
                starts.TryAdd(pointer, reader.TokenStartIndex);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    pointers.Add(pointer);
                    lists.Add(reader.TokenType == JsonTokenType.StartArray);
                    next.Add(0);
                }
            }
        }
        catch (JsonException)
        {
            // Whatever was read before the syntax error can still be located.
        }
    }
}
