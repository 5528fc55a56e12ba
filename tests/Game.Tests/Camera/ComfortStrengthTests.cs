using System.Numerics;
using Game.Settings;

namespace Game.Tests.Camera;

/// <summary>
/// The head bob, roll and landing dip strengths: a walk with bob curves, a strafe, a lean, a look roll and a
/// landing, sampled every fourth frame (camera position, local pitch, yaw and roll, and the gun's dip).
/// </summary>
public sealed class ComfortStrengthTests
{
    // The same walk as the camera drew it before the strengths existed, sample by sample:
    // position x, y, z, local angles x, y, z, the gun's dip.
    private static readonly float[][] Recorded =
    [
        [0.05f, 1.6399999f, 0f, 357.19067f, 355.5302f, 352.61505f, -0.020000001f],
        [0.05f, 1.6399999f, 0f, 357.03143f, 355.20834f, 352.10394f, -0.040000003f],
        [0.05f, 1.6399999f, 0f, 356.91916f, 354.95917f, 351.71323f, -0.050000004f],
        [0.05f, 1.6399999f, 0f, 356.8409f, 354.76636f, 351.41452f, -0.030000003f],
        [0.05f, 1.6399999f, 0f, 356.78708f, 354.61716f, 351.18616f, -0.010000004f],
        [0.05f, 1.6399999f, 0f, 356.75067f, 354.50177f, 351.01157f, 0f],
    ];

    [Fact]
    public void At_full_strength_the_camera_moves_exactly_as_it_did_before_the_strengths()
    {
        List<float[]> full = Walk(1f, 1f, 1f, store: true);
        Assert.Equal(Recorded.Length, full.Count);
        for (int i = 0; i < Recorded.Length; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                Assert.Equal(Recorded[i][j], full[i][j], 1e-4f);
            }
        }
        // Stored at 100 % or never stored: the same numbers to the last bit.
        List<float[]> untouched = Walk(1f, 1f, 1f, store: false);
        for (int i = 0; i < full.Count; i++)
        {
            Assert.Equal(full[i], untouched[i]);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void Each_strength_scales_its_own_part_of_the_camera(float bob, float roll, float dip)
    {
        List<float[]> samples = Walk(bob, roll, dip, store: true);
        for (int i = 0; i < samples.Count; i++)
        {
            float[] s = samples[i];
            float[] today = Recorded[i];
            // The position bob is the sideways 0.05 m and the rise of 0.04 m over the eye height 1.6 m.
            Assert.Equal(0.05f * bob, s[0], 1e-5f);
            Assert.Equal(1.6f + 0.04f * bob, s[1], 1e-5f);
            if (bob == 0f)
            {
                // Pitch and yaw come from the bob alone here.
                Assert.Equal(0f, Signed(s[3]), 1e-4f);
                Assert.Equal(0f, Signed(s[4]), 1e-4f);
            }
            if (bob == 0f && roll == 0f)
            {
                Assert.Equal(0f, Signed(s[5]), 1e-4f);
            }
            if (bob == 0f && roll == 1f)
            {
                // The strafe, lean and look rolls stay.
                Assert.True(Signed(s[5]) < -1f, $"roll {Signed(s[5])}");
            }
            if (bob == 1f && roll == 1f)
            {
                Assert.Equal(today[5], s[5], 1e-4f);
            }
            Assert.Equal(today[6] * dip, s[6], 1e-6f);
        }
    }

    private static float Signed(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;

    private static List<float[]> Walk(float bob, float roll, float dip, bool store)
    {
        using var rig = CameraRig.Create();
        if (store)
        {
            LookSettings look = rig.H.Host.GetSystem<LookSettings>();
            look.HeadBob = bob;
            look.Roll = roll;
            look.LandingDip = dip;
        }
        rig.StepSeconds(1.2f);
        rig.Anims.camPosAnim = new Vector2(0.05f, 0.04f);
        rig.Anims.camAngleAnim = new Vector3(0.3f, 0.2f, 0.4f);
        rig.Body.inputX = 1f;
        rig.Body.leanAmt = 0.5f;
        rig.Sights.swaySide = 0.6f;
        rig.Body.fallingDistance = 4f;
        rig.StepSeconds(0.3f);
        rig.Body.fallingDistance = 0f;
        var samples = new List<float[]>();
        for (int i = 0; i < 24; i++)
        {
            rig.Step();
            if (i % 4 == 3)
            {
                Vector3 p = rig.CamTransform.Position;
                Vector3 e = rig.CamTransform.LocalEulerAngles;
                samples.Add([p.X, p.Y, p.Z, e.X, e.Y, e.Z, rig.Sights.jumpAmt]);
            }
        }
        return samples;
    }
}
