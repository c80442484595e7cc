using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>
/// The one place our matrices meet OpenGL's. The engine uses row vectors (p' = p × M), a left-handed
/// view looking along +z and clip depth in [0, 1]. OpenGL wants column vectors (p' = M p) and clip
/// depth in [-1, 1]. Its window space is x right, y up and depth growing away from the viewer, the
/// same as ours, so no axis is mirrored: only depth is remapped (z' = 2z − w), and front faces keep
/// their on-screen winding (clockwise, see <see cref="GlCull"/>).
/// </summary>
internal static class GlMatrices
{
    /// <summary>Our projection followed by the depth remap, still as a row-vector matrix.</summary>
    public static Matrix4x4 ToGlClip(Matrix4x4 projection)
    {
        var depthRemap = Matrix4x4.Identity;
        depthRemap.M33 = 2f;
        depthRemap.M43 = -1f;
        return projection * depthRemap;
    }

    /// <summary>
    /// GL's column-vector matrix for one of ours: the transpose, element (r, c) = ours (c, r). The native
    /// layer takes matrices in this form both for uniforms and for its own immediate-mode drawing.
    /// </summary>
    public static Matrix4x4 ToNative(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>
/// Our front faces wind clockwise on screen; GL calls counter-clockwise faces "front" and the native
/// layer cannot change that, so culling our back faces means culling GL's front faces.
/// </summary>
internal static class GlCull
{
    public const int GlFront = 0;  // RL_CULL_FACE_FRONT
    public const int GlBack = 1;   // RL_CULL_FACE_BACK

    public static int FaceToCull(CullMode ours) => ours == CullMode.Front ? GlBack : GlFront;
}
