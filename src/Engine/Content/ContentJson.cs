using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Content;

/// <summary>Reads content JSON the way authors write it: comments and trailing commas allowed.</summary>
internal static class ContentJson
{
    /// <summary>The reader options of every content file: comments skipped, trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Parses a file's bytes; bad JSON fails with its line and column, a key twice in one object with its path.</summary>
    public static JsonDocument Parse(byte[] bytes, Where w)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            data = data[3..];
        }
        CheckUtf8(data.Span, w);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, Options);
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                reason = reason[..cut];
            }
            throw w.Fail($"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason.TrimEnd()}");
        }
        if (FindDuplicateKey(doc.RootElement, []) is { } duplicate)
        {
            doc.Dispose();
            throw w.Fail(duplicate);
        }
        return doc;
    }

    // The JSON reader keeps the last of two equal keys, so an author's earlier value would vanish without a word.
    private static string? FindDuplicateKey(JsonElement e, List<string> path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    if (!seen.Add(p.Name))
                    {
                        string where = path.Count == 0 ? "the top level" : "'" + string.Concat(path).TrimStart('.') + "'";
                        return $"the key '{p.Name}' appears twice in {where}";
                    }
                    path.Add("." + p.Name);
                    string? found = FindDuplicateKey(p.Value, path);
                    path.RemoveAt(path.Count - 1);
                    if (found is not null)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    path.Add("[" + i++ + "]");
                    string? found = FindDuplicateKey(item, path);
                    path.RemoveAt(path.Count - 1);
                    if (found is not null)
                    {
                        return found;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    // The JSON reader checks the encoding of texts only when they are read, so a bad byte would surface late and
    // without a position; check the whole file first.
    private static void CheckUtf8(ReadOnlySpan<byte> data, Where w)
    {
        Span<char> scratch = stackalloc char[256];
        int offset = 0;
        while (offset < data.Length)
        {
            OperationStatus status = Utf8.ToUtf16(data[offset..], scratch, out int read, out _, replaceInvalidSequences: false);
            offset += read;
            if (status == OperationStatus.Done)
            {
                return;
            }
            if (status != OperationStatus.DestinationTooSmall)
            {
                int line = 1;
                int lineStart = 0;
                for (int i = 0; i < offset; i++)
                {
                    if (data[i] == (byte)'\n')
                    {
                        line++;
                        lineStart = i + 1;
                    }
                }
                throw w.Fail($"bad JSON at line {line}, column {offset - lineStart + 1}: the file is not valid UTF-8 text");
            }
        }
    }
}
