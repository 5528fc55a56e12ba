using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The enabled cameras, in the order they were enabled; answers "the main camera" without a search.</summary>
public sealed class CameraRegistry : EngineSystem
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera marked main, or null when the scene has none.</summary>
    public Camera? Main
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The camera that drew the last frame (set by the renderer), else the main camera.</summary>
    public Camera? Current
    {
        get => _current is { IsActiveAndEnabled: true } ? _current : Main;
        set => _current = value;
    }

    private Camera? _current;

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);
}
