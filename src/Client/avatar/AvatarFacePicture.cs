using System.Numerics;

namespace Client.Avatar;

/// <summary>
/// The face's expression as the lit shader draws it: a picture laid over the head's albedo inside one window of the
/// head mesh's UVs.
/// </summary>
public static class AvatarFacePicture
{
    /// <summary>
    /// Where the face lies in the UVs of our heads: the head's ellipsoid has u 1 to 2 to itself, its front at u 1.5 and
    /// its equator at v 0.5 (the avatar content tool makes it so), and the eyes sit just above the nose, below the hair's fringe.
    /// </summary>
    public static readonly Vector4 FaceWindow = new(1.375f, 0.21f, 0.25f, 0.44f);

    private static readonly int s_overlayTexture = Shader.PropertyToID(Shader.OverlayTextureProperty);
    private static readonly int s_overlayWindow = Shader.PropertyToID(Shader.OverlayRectProperty);

    /// <summary>Lays the picture on a head material, its window moved by the face's offset; none takes the face off.</summary>
    public static void Show(Material head, Texture? expression, Vector2 offset)
    {
        head.SetTexture(s_overlayTexture, expression);
        head.SetVector(s_overlayWindow, FaceWindow + new Vector4(offset.X, offset.Y, 0, 0));
    }
}
