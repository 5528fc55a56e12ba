using System.Text.Json;

namespace Game.Kit.Ads;

/// <summary>
/// The advertising service's configuration, from <c>content/ads.json</c>: the game's identifier at the service (a
/// string of decimal digits) and how many frames after the first initialisation a loaded advert counts as ready.
/// </summary>
public sealed record AdvertSettings(string GameId, int ReadyAfterFrames)
{
    /// <summary>The settings file's name in the content folder.</summary>
    public const string FileName = "ads.json";

    private const int MaxFileBytes = 64 * 1024;
    private const int MaxReadyAfterFrames = 100_000;

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>True for one to 32 decimal digits, the form the service issues identifiers in.</summary>
    public static bool IsGameId(string? text) =>
        text is { Length: > 0 and <= 32 } && text.All(char.IsAsciiDigit);

    /// <summary>Reads the settings file; a missing or malformed one gives null and the reason.</summary>
    public static AdvertSettings? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "the settings file was not found";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"the settings file is larger than {MaxFileBytes} bytes";
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
            return FromJson(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"bad JSON ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the settings file cannot be read ({e.Message})";
        }
        return null;
    }

    private static AdvertSettings? FromJson(JsonElement root, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "the settings are not a JSON object";
            return null;
        }
        string? gameId = null;
        int readyAfterFrames = 0;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "gameId" when p.Value.ValueKind == JsonValueKind.String && IsGameId(p.Value.GetString()):
                    gameId = p.Value.GetString();
                    break;
                case "gameId":
                    problem = "'gameId' must be a text of 1 to 32 decimal digits";
                    return null;
                case "readyAfterFrames" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int frames) && frames is >= 0 and <= MaxReadyAfterFrames:
                    readyAfterFrames = frames;
                    break;
                case "readyAfterFrames":
                    problem = $"'readyAfterFrames' must be a whole number from 0 to {MaxReadyAfterFrames}";
                    return null;
                default:
                    problem = $"unknown key '{p.Name}'";
                    return null;
            }
        }
        if (gameId is null)
        {
            problem = "'gameId' is missing";
            return null;
        }
        return new AdvertSettings(gameId, readyAfterFrames);
    }
}
