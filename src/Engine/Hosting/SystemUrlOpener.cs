using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>Opens an address with the desktop's opener, passed as one argument and never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string absoluteUrl)
    {
        using Process? p = Process.Start(StartInfo(absoluteUrl));
    }

    /// <summary>The opener program with the address as its only argument; no shell sees the text.</summary>
    internal static ProcessStartInfo StartInfo(string absoluteUrl)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(absoluteUrl);
        return info;
    }
}
