using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Kit.Ads;

/// <summary>Small builders for the advert screens' UI objects (canvas units of a 1280 × 720 reference, y down).</summary>
internal static class AdvertUi
{
    public static readonly Vector4 Gold = new(1f, 0.914f, 0.659f, 1f);
    public static readonly Vector4 Pale = new(0.816f, 0.839f, 0.878f, 1f);
    public static readonly Vector4 TestRed = new(0.78f, 0.16f, 0.14f, 1f);

    /// <summary>An object under <paramref name="parent"/> placed by its anchor, pivot, position and size.</summary>
    public static SceneObject Node(World world, string name, SceneObject parent, Vector2 size, Vector2 position,
        Vector2 anchor, Vector2 pivot)
    {
        SceneObject o = world.CreateObject(name, parent.Transform);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Size = size;
        return o;
    }

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(World world, string name, SceneObject parent) => world.CreateObject(name, parent.Transform);

    public static UiImage Image(SceneObject o, Vector4 colour, Texture? texture = null, bool raycast = true)
    {
        var image = o.AddComponent<UiImage>();
        image.Colour = colour;
        image.Texture = texture;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UiText Text(SceneObject o, string text, float size, Vector4 colour, TextAlignment alignment, bool wrap = true)
    {
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Colour = colour;
        label.Alignment = alignment;
        label.Wrap = wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button that runs <paramref name="clicked"/>; its own image is the graphic the look tints.</summary>
    public static UiButton Button(SceneObject o, Action clicked)
    {
        var button = o.AddComponent<UiButton>();
        button.HoverColour = new Vector4(0.85f, 0.92f, 1f, 1f);
        button.PressedColour = new Vector4(0.7f, 0.8f, 0.95f, 1f);
        button.Clicked.AddListener(clicked);
        return button;
    }

    /// <summary>The red "TEST" mark of an advert shown in test mode.</summary>
    public static void TestMark(World world, SceneObject parent, Vector2 size, Vector2 position, Vector2 anchor, float fontSize)
    {
        SceneObject mark = Node(world, "Test Mark", parent, size, position, anchor, anchor);
        Image(mark, TestRed, raycast: false);
        Text(Fill(world, "Text", mark), "TEST", fontSize, Vector4.One, TextAlignment.Centre, wrap: false);
    }
}
