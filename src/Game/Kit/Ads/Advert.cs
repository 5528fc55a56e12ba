using Engine.Rendering;

namespace Game.Kit.Ads;

/// <summary>A house advert, loaded and ready to show: its picture, title, line of text and optional web address.</summary>
public sealed class Advert(string name, string placement, string title, string text, string? url, Texture picture)
{
    /// <summary>The file's name without its extension.</summary>
    public string Name { get; } = name;

    /// <summary>The placement the advert serves.</summary>
    public string Placement { get; } = placement;

    public string Title { get; } = title;

    public string Text { get; } = text;

    /// <summary>An absolute http or https address opened when the player clicks the advert, or none.</summary>
    public string? Url { get; } = url;

    public Texture Picture { get; } = picture;
}
