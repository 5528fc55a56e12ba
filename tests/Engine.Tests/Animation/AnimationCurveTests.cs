/*
 * Plays one clip with a curve for each kind of animated property and compares the results with
 * values worked out by hand. Scene defines the clip and its controller, and the test builds
 * objects whose names match the curve paths. The checks are made part way through, just after a
 * switching key, and past the end, so blending, stepping and holding the last key are all covered.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Gives the alpha and colour curves a target through the two interfaces. Both values start at
    /// one, so the halfway results show that the curves wrote to them.
    /// </summary>
    private sealed class Fader : Component, IAnimatableAlpha, IAnimatableColour
    {
        public float Alpha { get; set; } = 1f;

        public Vector4 Colour { get; set; } = Vector4.One;
    }

    /// <summary>
    /// Target of the "field" curves, which find the component and its public fields by the names in
    /// the clip text; renaming either side alone breaks the link.
    /// </summary>
    public sealed class Angles : Component
    {
        public Vector3 CameraAnglesAnim = Vector3.Zero;
        public float Amount;
    }

    /// <summary>
    /// The clip is defined before the controller, because a controller whose clip cannot be loaded
    /// is refused. An empty path means the animated object itself. "Missing/Child" matches no
    /// object on purpose: that curve must not stop the others from being applied. "Rest" stands
    /// first, so the clip does not run until the test plays "Slide".
    /// </summary>
    private static AnimationScene Scene() => new AnimationScene()
        .Clip("slide", """
            {
              "length": 1,
              "curves": [
                {"path": "Panel", "property": "localPosition", "keys": [{"time": 0, "value": [-10, 0, 0]}, {"time": 1, "value": [0, 2, 0]}]},
                {"path": "Panel/Icon", "property": "localRotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 90, 0]}]},
                {"path": "Panel/Icon", "property": "localScale", "keys": [{"time": 0, "value": [1, 1, 1]}, {"time": 1, "value": [3, 3, 3]}]},
                {"path": "", "property": "alpha", "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1}]},
                {"path": "", "property": "colour", "keys": [{"time": 0, "value": [1, 0, 0, 1]}, {"time": 1, "value": [0, 0, 1, 1]}]},
                {"path": "Panel/Hidden", "property": "active", "keys": [{"time": 0, "value": false}, {"time": 0.75, "value": true}]},
                {"path": "", "property": "field", "component": "Angles", "field": "CameraAnglesAnim", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [4, 8, 0]}]},
                {"path": "", "property": "field", "component": "Angles", "field": "Amount", "keys": [{"time": 0, "value": 1}]},
                {"path": "Missing/Child", "property": "localPosition", "keys": [{"time": 0, "value": [5, 5, 5]}]}
              ]
            }
            """)
        .Controller("slider", """{"layers": [{"states": [{"name": "Rest"}, {"name": "Slide", "clip": "slide"}]}]}""");

    [Fact]
    public void A_clip_drives_properties_of_the_object_and_its_children_by_path()
    {
        using AnimationScene s = Scene();
        Fader fader = null!;
        Angles angles = null!;
        Transform panel = null!;
        Transform icon = null!;
        SceneObject hidden = null!;
        // The names and nesting built here must match the paths in the clip: "Panel", "Panel/Icon"
        // and "Panel/Hidden". Hidden starts inactive, as its first key says.
        AnimationController c = s.Spawn("slider", build: o =>
        {
            fader = o.AddComponent<Fader>();
            angles = o.AddComponent<Angles>();
            panel = o.World.CreateObject("Panel", o.Transform).Transform;
            icon = o.World.CreateObject("Icon", panel).Transform;
            hidden = o.World.CreateObject("Hidden", panel, active: false);
        });
        c.Play("Slide");
        s.Host.StepSeconds(0.5f);

        // Half way through a clip of length 1, values lie midway between their keys: X is -10 +
        // 0.5 * 10 = -5, Y is 1, the turn is 45 of 90 degrees and the scale is 2, between 1 and 3.
        Assert.Equal(-5f, panel.LocalPosition.X, 3);
        Assert.Equal(1f, panel.LocalPosition.Y, 3);
        Assert.Equal(45f, icon.LocalEulerAngles.Y, 1);
        Assert.Equal(2f, icon.LocalScale.X, 3);
        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal(0.5f, fader.Colour.X, 3);
        Assert.Equal(0.5f, fader.Colour.Z, 3);
        Assert.Equal(new Vector3(2f, 4f, 0f), angles.CameraAnglesAnim, new Vector3Comparer(1e-3f));
        Assert.Equal(1f, angles.Amount);
        // A boolean is not blended but keeps the last key passed. At 0.5 s that is false from time
        // 0; at 0.8 s the key at 0.75 has taken over.
        Assert.False(hidden.ActiveSelf);

        s.Host.StepSeconds(0.3f);
        Assert.True(hidden.ActiveSelf);

        // The total is now 1.8 s. The clip does not loop, so the last keys are held exactly.
        s.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 2f, 0f), panel.LocalPosition);
        Assert.Equal(1f, fader.Alpha);
        Assert.True(MathEx.Angle(MathEx.FromEuler(0f, 90f, 0f), icon.LocalRotation) < 0.01f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal though their components differ, so a
        /// hash of the components could break the rule that equal values share a hash. A constant
        /// keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
