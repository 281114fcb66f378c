using Microsoft.Xna.Framework;
using Peregon.Engine;

namespace Peregon.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame meets the graphics library's right-handed one.
/// <para>
/// World space is the engine's, unchanged: positions, normals, light directions, bounding boxes and
/// reflection vectors are uploaded and computed as the engine states them. Only the view matrix differs
/// from a plain inverse pose: it maps the camera's right, up and forward to view x, y and −z, so the
/// right-handed projection sees what a left-handed camera sees. That flip of z leaves the on-screen
/// x and y alone, so the engine's clockwise front faces stay clockwise on screen and the default
/// <c>CullCounterClockwise</c> state removes back faces.
/// </para>
/// </summary>
public static class EngineSpace
{
    public static Vector3 ToXna(Vec3 v) => new(v.x, v.y, v.z);

    /// <summary>Object to world for a pose, matching <see cref="Node.TransformPoint"/>: scale, then rotate, then move.</summary>
    public static Matrix Pose(Vec3 position, Quat rotation, Vec3 scale)
    {
        Vec3 r = rotation * Vec3.right * scale.x;
        Vec3 u = rotation * Vec3.up * scale.y;
        Vec3 f = rotation * Vec3.forward * scale.z;
        return new Matrix(
            r.x, r.y, r.z, 0,
            u.x, u.y, u.z, 0,
            f.x, f.y, f.z, 0,
            position.x, position.y, position.z, 1);
    }

    public static Matrix World(Node node) => Pose(node.position, node.rotation, node.lossyScale);

    /// <summary>World to view for an eye with the given orthonormal axes (left-handed: right = up × forward).</summary>
    public static Matrix View(Vec3 eye, Vec3 right, Vec3 up, Vec3 forward) => new(
        right.x, up.x, -forward.x, 0,
        right.y, up.y, -forward.y, 0,
        right.z, up.z, -forward.z, 0,
        -Vec3.Dot(eye, right), -Vec3.Dot(eye, up), Vec3.Dot(eye, forward), 1);

    /// <summary>The view of a camera node: it looks along its +z with its +y up.</summary>
    public static Matrix View(Node node)
    {
        Quat q = node.rotation;
        return View(node.position, q * Vec3.right, q * Vec3.up, q * Vec3.forward);
    }

    /// <summary>
    /// The view for one face of a cube map centred on <paramref name="eye"/>. The faces follow the usual cube
    /// map layout, which is left-handed: face +X looks along +x with +y up and −z to its right, and so on;
    /// because the engine is left-handed too, each face is an ordinary engine camera.
    /// </summary>
    public static Matrix CubeFaceView(Vec3 eye, Microsoft.Xna.Framework.Graphics.CubeMapFace face)
    {
        Vec3 forward, up;
        switch (face)
        {
            case Microsoft.Xna.Framework.Graphics.CubeMapFace.PositiveX: forward = Vec3.right; up = Vec3.up; break;
            case Microsoft.Xna.Framework.Graphics.CubeMapFace.NegativeX: forward = -Vec3.right; up = Vec3.up; break;
            case Microsoft.Xna.Framework.Graphics.CubeMapFace.PositiveY: forward = Vec3.up; up = -Vec3.forward; break;
            case Microsoft.Xna.Framework.Graphics.CubeMapFace.NegativeY: forward = -Vec3.up; up = Vec3.forward; break;
            case Microsoft.Xna.Framework.Graphics.CubeMapFace.PositiveZ: forward = Vec3.forward; up = Vec3.up; break;
            default: forward = -Vec3.forward; up = Vec3.up; break;
        }
        return View(eye, Vec3.Cross(up, forward), up, forward);
    }

    /// <summary>A perspective projection from a vertical field of view in degrees, with the clip planes made valid.</summary>
    public static Matrix Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180f;
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f + 1e-3f);
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 1f;
        return Matrix.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }
}
