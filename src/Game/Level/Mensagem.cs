using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>A message sign: its UI text shows only while the player is closer than <see cref="distancia"/>.</summary>
public sealed class Mensagem : Component
{
    /// <summary>The message.</summary>
    public UiText? texto;

    /// <summary>Show the message while the player is closer than this.</summary>
    public float distancia = 3f;

    /// <summary>The player, found by the tag "Player" at the first frame.</summary>
    public SceneObject? Jogador;

    protected override void OnFirstFrame()
    {
        if (texto is not null)
        {
            texto.Enabled = false;
        }
        Jogador = World.FindWithTag("Player");
    }

    protected override void OnFrame()
    {
        if (texto.IsNoneOrGone() || Jogador.IsNoneOrGone())
        {
            return;
        }
        texto!.Enabled = Vector3.Distance(Transform.Position, Jogador!.Transform.Position) < distancia;
    }
}
