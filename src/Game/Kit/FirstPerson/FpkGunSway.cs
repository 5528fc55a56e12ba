using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Lets the weapon holder lag behind the view's turns and movement. A disabled sway leaves the weapon alone.
/// </summary>
public sealed class FpkGunSway : Component
{
    /// <summary>Degrees of sway per unit of look input.</summary>
    public float swayAmount = 2f;

    /// <summary>Rate at which the sway settles back.</summary>
    public float swaySmooth = 8f;

    /// <summary>The weapon's current vertical and sideways sway offsets (local, metres).</summary>
    public float localRaise;

    /// <inheritdoc cref="localRaise"/>
    public float localSide;

    /// <summary>Largest sway offset in metres.</summary>
    public float maxSway = 0.04f;

    /// <summary>Degrees the weapon turns per metre of sway.</summary>
    public float swayTurn = 120f;

    /// <summary>The iron sights that give the weapon's base position and receive the sway side value.</summary>
    public FpkIronSights? ironSights;

    /// <summary>The mouse look whose turns the weapon lags behind.</summary>
    public FpkMouseLook? mouseLook;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
        {
            return;
        }
        float dx = mouseLook?.horizontalDelta ?? 0f;
        float dy = mouseLook?.verticalDelta ?? 0f;
        float share = ironSights is null ? 1f : 1f - 0.75f * ironSights.aimBlend;
        float targetSide = Math.Clamp(-dx * swayAmount * 0.01f * share, -maxSway, maxSway);
        float targetRaise = Math.Clamp(-dy * swayAmount * 0.01f * share, -maxSway, maxSway);
        float t = MathEx.Clamp01(swaySmooth * dt);
        localSide += (targetSide - localSide) * t;
        localRaise += (targetRaise - localRaise) * t;
        Vector3 basePos = Vector3.Zero;
        if (ironSights is not null)
        {
            ironSights.swaySide = maxSway > 0f ? localSide / maxSway : 0f;
            basePos = ironSights.gunPosition;
        }
        Transform.SetLocalPositionAndRotation(basePos + new Vector3(localSide, localRaise, 0f),
            MathEx.FromEuler(-localRaise * swayTurn, localSide * swayTurn, -localSide * swayTurn * 0.5f));
    }
}
