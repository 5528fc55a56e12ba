namespace Engine.Hosting;

/// <summary>Hands a checked http or https address to the desktop's browser.</summary>
public interface IUrlOpener
{
    void Open(string absoluteUrl);
}
