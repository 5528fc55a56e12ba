namespace Engine.Quality;

/// <summary>Anisotropic texture filtering: off, on for textures that ask for it, or on for every texture.</summary>
public enum AnisotropicMode
{
    Disable,
    Enable,
    ForceEnable,
}
