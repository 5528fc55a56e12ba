/*
 * Writes the sampled curves of a layer's states onto the scene. ApplyLayer writes the state being
 * faded out, if there is one, then the current state over it; ApplyState samples each bound curve
 * and Write or WriteComponent blends the value with what the target holds. Targets are found once
 * by BindTargets and cached in the binding's slots until EnterCurrent clears TargetsBound. Because
 * blending reads the present value back, the order of layers and states decides the result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Animation;

public sealed partial class AnimationController
{
    private void ApplyLayer(AnimationLayerRuntime l)
    {
        float weight = l.Layer.Weight;
        if (weight <= 0f)
        {
            return;
        }
        if (l.From >= 0)
        {
            // The outgoing state gets the full layer weight and the current one is laid over it by
            // the fade's progress. With layer weight 0.8 and 0.1 s of a 0.4 s fade elapsed, they
            // are written at 0.8 and then 0.2.
            ApplyState(l, l.From, l.FromTime, weight);
            weight *= l.BlendDuration > 0f ? MathEx.Clamp01(l.BlendElapsed / l.BlendDuration) : 1f;
        }
        ApplyState(l, l.Current, l.Time, weight);
    }

    /// <summary>Writes a state's clip at a clip time, over what is there by <paramref name="weight"/> (1 replaces).</summary>
    private void ApplyState(AnimationLayerRuntime l, int state, double time, float weight)
    {
        // A state without a clip binding writes nothing, so its properties keep their present
        // values.
        if (l.Bindings[state] is not ClipBinding binding)
        {
            return;
        }
        AnimationClip clip = binding.Clip;
        if (!binding.TargetsBound)
        {
            BindTargets(binding);
        }
        double length = clip.Length;
        // Floor also wraps negative times, which a negative speed can give: with length 2, time 5
        // becomes 1 and -0.5 becomes 1.5. A clip that does not loop holds its first or last pose
        // outside its range.
        float t = (float)(clip.Loop ? time - Math.Floor(time / length) * length : Math.Clamp(time, 0.0, length));
        AnimationCurve[] curves = clip.Curves;
        for (int i = 0; i < curves.Length; i++)
        {
            // Taken by ref so that the key hint and cached rotation are stored in the slot itself
            // and last until the next update.
            ref CurveSlot slot = ref binding.Slots[i];
            if (slot.Target is not object target)
            {
                continue;
            }
            AnimationCurve curve = curves[i];
            Vector4 v = curve.Sample(t, ref slot.KeyHint);
            Write(curve.Property, target, ref slot, v, weight);
            // An Active curve can switch off this controller's own object, and the remaining
            // curves must not be written after that.
            if (curve.Property == AnimatedProperty.Active && !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private static void Write(AnimatedProperty property, object target, ref CurveSlot slot, Vector4 v, float weight)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
            {
                var tr = (Transform)target;
                // Targets are cached, so the object may have been destroyed since binding.
                if (tr.Object.IsAlive)
                {
                    var p = new Vector3(v.X, v.Y, v.Z);
                    tr.LocalPosition = weight >= 1f ? p : MathEx.Lerp(tr.LocalPosition, p, weight);
                }
                break;
            }
            case AnimatedProperty.LocalRotation:
            {
                var tr = (Transform)target;
                if (tr.Object.IsAlive)
                {
                    // The Euler conversion is repeated only when the sampled angles change. A
                    // fresh slot already has LastEuler at zero, so the test for a default rotation
                    // is what makes a first sample of zero angles convert.
                    if (v != slot.LastEuler || slot.LastRotation == default)
                    {
                        slot.LastEuler = v;
                        slot.LastRotation = MathEx.FromEuler(v.X, v.Y, v.Z);
                    }
                    Quaternion q = slot.LastRotation;
                    tr.LocalRotation = weight >= 1f ? q : MathEx.Nlerp(tr.LocalRotation, q, weight);
                }
                break;
            }
            case AnimatedProperty.LocalScale:
            {
                var tr = (Transform)target;
                if (tr.Object.IsAlive)
                {
                    var s = new Vector3(v.X, v.Y, v.Z);
                    tr.LocalScale = weight >= 1f ? s : MathEx.Lerp(tr.LocalScale, s, weight);
                }
                break;
            }
            case AnimatedProperty.Active:
            {
                var o = (SceneObject)target;
                // On and off cannot be blended, so a state with less than half weight leaves the
                // object as it is.
                if (o.IsAlive && weight >= 0.5f)
                {
                    o.SetActive(v.X >= 0.5f);
                }
                break;
            }
            default:
                WriteComponent(property, target, slot.Accessor, v, weight);
                break;
        }
    }

    private static void WriteComponent(AnimatedProperty property, object target, FieldAccessor? accessor, Vector4 v, float weight)
    {
        if (target is Component { IsAlive: false })
        {
            return;
        }
        switch (property)
        {
            case AnimatedProperty.Alpha:
            {
                var a = (IAnimatableAlpha)target;
                a.Alpha = weight >= 1f ? v.X : MathEx.Lerp(a.Alpha, v.X, weight);
                break;
            }
            case AnimatedProperty.Colour:
            {
                var c = (IAnimatableColour)target;
                c.Colour = weight >= 1f ? v : MathEx.Lerp(c.Colour, v, weight);
                break;
            }
            default:
                // The accessor is non-null here because BindField sets it together with the
                // target, and slots without a target are skipped earlier.
                accessor!.Set(target, weight >= 1f ? v : MathEx.Lerp(accessor.Get(target), v, weight));
                break;
        }
    }

    /// <summary>Finds what each curve writes: the object down the curve's child path, then its component if needed.</summary>
    private void BindTargets(ClipBinding binding)
    {
        // Set before the search, so a curve whose target is not found is not searched for again at
        // each update.
        binding.TargetsBound = true;
        AnimationCurve[] curves = binding.Clip.Curves;
        for (int i = 0; i < curves.Length; i++)
        {
            AnimationCurve curve = curves[i];
            ref CurveSlot slot = ref binding.Slots[i];
            // Drops the old target, key hint and cached rotation, so a path that no longer
            // resolves leaves a null target.
            slot = default;
            Transform? tr = Transform;
            foreach (string segment in curve.PathSegments)
            {
                tr = tr.FindChild(segment);
                if (tr is null)
                {
                    break;
                }
            }
            if (tr is null)
            {
                continue;
            }
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale:
                    slot.Target = tr;
                    break;
                case AnimatedProperty.Active:
                    slot.Target = tr.Object;
                    break;
                case AnimatedProperty.Alpha:
                    slot.Target = tr.Object.GetComponent<IAnimatableAlpha>();
                    break;
                case AnimatedProperty.Colour:
                    slot.Target = tr.Object.GetComponent<IAnimatableColour>();
                    break;
                default:
                    BindField(ref slot, curve, tr.Object);
                    break;
            }
        }
    }

    private static void BindField(ref CurveSlot slot, AnimationCurve curve, SceneObject target)
    {
        // The first live component of the named class decides: if it yields no accessor the curve
        // stays unbound, and later components of that class are not tried.
        foreach (Component c in target.Components)
        {
            if (c.IsAlive && IsOfClass(c.GetType(), curve.ComponentType!))
            {
                FieldAccessor? accessor = FieldAccessor.For(c.GetType(), curve.FieldName!);
                if (accessor is not null)
                {
                    slot.Target = c;
                    slot.Accessor = accessor;
                }
                return;
            }
        }
    }

    private static bool IsOfClass(Type t, string name)
    {
        // Walking up the base types lets a curve name a base class of the component. The walk
        // stops before Component, so that name itself does not match.
        for (Type? x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            if (x.Name == name || x.FullName == name)
            {
                return true;
            }
        }
        return false;
    }
}
