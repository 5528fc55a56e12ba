using Engine.Core;
using Engine.Rendering;

namespace Game.Level;

/// <summary>
/// Animated water: steps through <see cref="Textures"/> (and <see cref="NormalTextures"/> when
/// <see cref="NormalMapOn"/>) at <see cref="fps"/> frames per second of game time, the first step at once; the
/// object's own material copy shows the current frame. A paused game freezes it.
/// </summary>
public sealed class WaterAnim2 : Component
{
    /// <summary>Animation frames of the main texture.</summary>
    public Texture?[] Textures = [];

    /// <summary>Matching normal-map frames, at least as many as <see cref="Textures"/> when used.</summary>
    public Texture?[] NormalTextures = [];

    /// <summary>Also animate the normal map ("_BumpMap").</summary>
    public bool NormalMapOn;

    /// <summary>Frames per second of the animation; positive.</summary>
    public int fps;

    /// <summary>Current frame index.</summary>
    public int counter;

    private MeshRenderer? _renderer;

    /// <summary>Advances to the next frame, back to 0 after the last one.</summary>
    public void Increment()
    {
        counter++;
        if (counter == Textures.Length)
        {
            counter = 0;
        }
    }

    protected override void OnFirstFrame()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is null || Textures.Length == 0 || fps <= 0)
        {
            Log.Warning($"WaterAnim2 on '{Name}' needs a mesh renderer, at least one texture and a positive fps; it stays still.");
            _renderer = null;
            return;
        }
        InvokeRepeating(nameof(Increment), 0f, 1f / fps);
    }

    protected override void OnFrame()
    {
        if (_renderer is null || counter >= Textures.Length)
        {
            return;
        }
        Material own = _renderer.OwnMaterial;
        own.MainTexture = Textures[counter];
        if (NormalMapOn && counter < NormalTextures.Length)
        {
            own.SetTexture(Material.NormalMapSlot, NormalTextures[counter]);
        }
    }
}
