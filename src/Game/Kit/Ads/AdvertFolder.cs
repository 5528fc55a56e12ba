/*
 * Turns a folder of advert files into queue entries for AdvertService, which starts LoadAll once
 * and drains the queue at each frame start. LoadAll picks and orders the files, LoadOne bounds and
 * parses one file and turns expected failures into a reason, and FromJson reads the fields, has
 * Check judge them, then loads the picture. A bad advert costs only itself, since its reason is
 * queued and the loop goes on. The queue and the stop callback are the only state shared with the
 * main thread.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Rendering;

namespace Game.Kit.Ads;

/// <summary>
/// Reads the house adverts of a folder, one JSON file each with its PNG picture beside it, and hands each one that
/// loads (or a line saying why a file did not) to a queue the main thread empties. Runs on a worker thread: it
/// touches nothing of the engine but the texture it makes.
/// </summary>
/// <remarks>
/// An advert file: <c>{"placement": "Banner", "title": "...", "text": "...", "picture": "name.png", "url": "https://..."}</c>.
/// Without a placement the advert serves the full-screen one; the address is optional.
/// </remarks>
internal static class AdvertFolder
{
    /// <summary>
    /// The limits bound the work and memory a content folder can demand; each is inclusive, so a
    /// file of exactly 65,536 bytes still passes the JSON limit.
    /// </summary>
    private const int MaxFiles = 64;
    private const int MaxJsonBytes = 64 * 1024;
    private const int MaxPictureBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Handed to the decoder because file size says little about decoded size: 2048 × 2048 pixels
    /// at four bytes each take 16 MiB, however small the PNG.
    /// </summary>
    private const int MaxPictureSide = 2048;
    private const int MaxTitle = 60;
    private const int MaxText = 200;
    private const int MaxPlacement = 64;

    /// <summary>Loads every advert of the folder in file-name order; stops early once <paramref name="stop"/> says so.</summary>
    public static void LoadAll(string folder, ConcurrentQueue<AdvertArrival> into, Func<bool> stop)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
            {
                into.Enqueue(new AdvertArrival(null, $"Adverts are off: the advert folder {folder} was not found."));
                return;
            }
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            into.Enqueue(new AdvertArrival(null, $"Adverts are off: the advert folder {folder} cannot be read ({e.Message})."));
            return;
        }
        // The file system promises no order, so sorting keeps the choice under MaxFiles the same
        // everywhere. Ordinal order puts capitals first: "B.json" comes before "a.json".
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            into.Enqueue(new AdvertArrival(null, $"Adverts are off: the advert folder {folder} holds no advert."));
            return;
        }
        // Only a warning, not a stop: with 70 files this line is logged, the first 64 are tried
        // and the last six are ignored. Files that fail still count towards the 64.
        if (files.Length > MaxFiles)
        {
            into.Enqueue(new AdvertArrival(null, $"Adverts: the advert folder {folder} holds {files.Length} adverts; the first {MaxFiles} are used."));
        }
        foreach (string file in files.Take(MaxFiles))
        {
            // Asked only between files, so a shutdown waits at most for the advert in hand;
            // adverts already queued stay there.
            if (stop())
            {
                return;
            }
            Advert? advert = LoadOne(folder, file, out string? problem);
            into.Enqueue(new AdvertArrival(advert, problem is null ? null : $"Advert {Path.GetFileName(file)} is left out: {problem}."));
        }
    }

    /// <summary>
    /// Returns either an advert with a null problem or null with a reason, so each file gives
    /// exactly one arrival.
    /// </summary>
    private static Advert? LoadOne(string folder, string file, out string? problem)
    {
        try
        {
            // The size is checked before reading so that an oversized file is not pulled into
            // memory. A file deleted since the listing throws here and ends as "it cannot be
            // read".
            if (new FileInfo(file).Length > MaxJsonBytes)
            {
                problem = $"the file is larger than {MaxJsonBytes} bytes";
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file), AdvertSettings.JsonOptions);
            return FromJson(folder, Path.GetFileNameWithoutExtension(file), doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"bad JSON ({e.Message})";
        }
        catch (FormatException e)
        {
            problem = $"its picture is not a PNG image we can read: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        return null;
    }

    private static Advert? FromJson(string folder, string name, JsonElement root, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not a JSON object";
            return null;
        }
        string placement = AdvertService.DefaultPlacement;
        string? title = null;
        string? text = null;
        string? picture = null;
        string? url = null;
        // Keys match by exact case, so "Title" is an unknown key and refuses the advert, as does a
        // null "url". When a key repeats, the last value wins.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                problem = $"'{p.Name}' must be a text";
                return null;
            }
            string value = p.Value.GetString()!;
            switch (p.Name)
            {
                case "placement":
                    placement = value;
                    break;
                case "title":
                    title = value;
                    break;
                case "text":
                    text = value;
                    break;
                case "picture":
                    picture = value;
                    break;
                case "url":
                    url = value;
                    break;
                default:
                    problem = $"unknown key '{p.Name}'";
                    return null;
            }
        }
        // Must come before the disk is touched: the path below and the null-forgiving uses of
        // picture, title and text rely on it.
        problem = Check(placement, title, text, picture, url);
        if (problem is not null)
        {
            return null;
        }
        string picturePath = Path.Combine(folder, picture!);
        var info = new FileInfo(picturePath);
        if (!info.Exists)
        {
            problem = $"its picture {picture} was not found";
            return null;
        }
        if (info.Length > MaxPictureBytes)
        {
            problem = $"its picture is larger than {MaxPictureBytes} bytes";
            return null;
        }
        byte[] png = File.ReadAllBytes(picturePath);
        if (!PngDecoder.IsPng(png))
        {
            problem = $"its picture {picture} is not a PNG file";
            return null;
        }
        byte[] rgba = PngDecoder.DecodeRgba(png, MaxPictureSide, out int width, out int height);
        // Named after the advert file rather than the picture, so two adverts sharing one PNG get
        // separately named textures.
        Texture texture = Texture.FromPixels("adverts/" + name, width, height, rgba);
        texture.Wrap = TextureWrap.Clamp;
        return new Advert(name, placement, title!, text!, url, texture);
    }

    /// <summary>Why the fields cannot make an advert, or null when they can.</summary>
    private static string? Check(string placement, string? title, string? text, string? picture, string? url)
    {
        // Any name of fitting length passes, but the service matches placements by exact case:
        // "fullscreen" is not the default "Fullscreen".
        if (placement.Length is 0 or > MaxPlacement)
        {
            return $"'placement' must have 1 to {MaxPlacement} characters";
        }
        if (string.IsNullOrWhiteSpace(title) || title.Length > MaxTitle)
        {
            return $"'title' must have 1 to {MaxTitle} characters";
        }
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxText)
        {
            return $"'text' must have 1 to {MaxText} characters";
        }
        // A plain file name beside the advert: no folder part, so the picture cannot come from elsewhere.
        if (string.IsNullOrEmpty(picture) || picture != Path.GetFileName(picture) || picture is "." or ".."
            || !picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "'picture' must be the name of a .png file in the advert folder";
        }
        // A missing address is fine; one that is present must parse and have a web scheme, so a
        // host name without a scheme or a file address refuses the whole advert.
        if (url is not null && (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
                                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
        {
            return "'url' must be an absolute http or https address";
        }
        return null;
    }
}
