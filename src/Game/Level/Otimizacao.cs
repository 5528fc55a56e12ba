using Engine.Core;

namespace Game.Level;

/// <summary>
/// Distance culling: the objects with the listed tags that are active at the first frame are deactivated while the
/// player is <see cref="DistanciaMaxima"/> or farther away, and activated again when it comes closer.
/// </summary>
public sealed class Otimizacao : Component
{
    /// <summary>Tags of the objects to cull.</summary>
    public string[] tags = [];

    /// <summary>The objects found at the first frame; objects that appear later are not culled.</summary>
    public List<SceneObject> _OBJETOS = [];

    /// <summary>The player, found by the tag "Player" at the first frame.</summary>
    public SceneObject? JOGADOR;

    /// <summary>Distance of the object handled last.</summary>
    public float DistanciaDoPlayer;

    /// <summary>Objects at this distance or farther are deactivated.</summary>
    public float DistanciaMaxima = 40f;

    protected override void OnFirstFrame()
    {
        JOGADOR = World.FindWithTag("Player");
        foreach (string tag in tags)
        {
            World.FindAllWithTag(tag, _OBJETOS);
        }
    }

    protected override void OnFrame()
    {
        if (JOGADOR.IsNoneOrGone())
        {
            return;
        }
        var player = JOGADOR!.Transform.Position;
        List<SceneObject> objects = _OBJETOS;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.IsAlive)
            {
                continue;
            }
            float d = System.Numerics.Vector3.Distance(player, o.Transform.Position);
            DistanciaDoPlayer = d;
            o.SetActive(d < DistanciaMaxima);
        }
    }
}
