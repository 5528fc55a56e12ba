using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (y up, +z forward) meets OpenGL's right-handed eye space.
/// Everything is drawn in engine coordinates; only the view matrix flips z, so that a camera looking along +z in the
/// engine looks along −z in eye space. Mirroring reverses the on-screen winding of every triangle, so while the 3D
/// scene is drawn the renderer culls front-facing (counter-clockwise) triangles instead of back-facing ones.
/// Matrices here are in <see cref="System.Numerics"/> layout (row vectors); raylib wants them transposed, which
/// <see cref="ToRaylib"/> does.
/// </summary>
public static class RenderBridge
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to eye space (right-handed, looking along −z) for a camera at the pose.</summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(cameraRotation)) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>OpenGL's perspective projection (depth to −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>A System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Where a world point appears on a screen of the given size, in pixels from the top left, and whether it lies in
    /// front of the camera. Points behind the camera give false and an undefined position.
    /// </summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, float width, float height, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }
}
