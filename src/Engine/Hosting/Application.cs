using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>Quitting, and opening web addresses safely.</summary>
public sealed class Application
{
    private readonly Log _log;

    internal Application(Log log, IUrlOpener opener)
    {
        _log = log;
        UrlOpener = opener;
    }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>True once <see cref="Quit"/> was called: the run ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else (other schemes, relative or malformed
    /// text) is refused with a warning and nothing runs.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            _log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
