using Engine.Audio;
using Engine.Core;
using Engine.Quality;
using Game.Settings;

namespace Game.Flow;

/// <summary>
/// Placed in every level: at its creation hook it puts the stored volume, then the stored quality level,
/// anisotropic filtering, anti-aliasing, vertical sync and skin weights in force (<see cref="QormStoredQuality"/>),
/// so a level starts with the player's settings; the player's bindings and look options too. Resolution and full screen are left to the options window's Apply.
/// </summary>
public sealed class Qorm_SceneOptions : Component
{
    protected override void OnCreate() => GetInfoOptions();

    private void GetInfoOptions()
    {
        Engine.Storage.Prefs prefs = Host.Prefs;
        if (prefs.HasKey(QormKeys.Volumen))
        {
            Host.GetSystem<AudioSystem>().MasterVolume = prefs.GetFloat(QormKeys.Volumen);
        }
        QormStoredQuality.Apply(prefs, Host.GetSystem<QualitySystem>());
        Host.GetSystem<InputBindings>();
        Host.GetSystem<LookSettings>();
    }
}
