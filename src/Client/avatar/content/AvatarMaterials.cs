using System.Numerics;
using Engine;

namespace Client.Avatar.Content;

/// <summary>
/// The avatar's two materials. Both draw with the lit mesh shader and carry, with their defaults, the properties the
/// dressing sets: the part's textures, its skin colour and, on the head, the face expression and its offset.
/// </summary>
public static class AvatarMaterials
{
    public const string Skin = "Avatar/Material/M_Avatar_Skin";
    public const string FaceDecal = "Avatar/Material/M_Avatar_FaceDecal";

    public const string MainTexture = "_MainTexture";
    public const string NormalTexture = "_NormalTexture";
    public const string ColorProperty = "_Color";
    public const string Expression = "_Expression";
    public const string FaceSpriteOffset = "_FaceSpriteOffet";

    /// <summary>
    /// Where the face picture lies in the UVs of our heads: the head's ellipsoid has u 1 to 2 to itself, its front at
    /// u 1.5 and its equator at v 0.5 (the content tool makes it so), and the eyes sit a little above the equator.
    /// </summary>
    public static readonly Vector4 FaceWindow = new(1.375f, 0.34f, 0.25f, 0.30f);

    // The lit shader's own names of the picture it lays over the albedo and of the UV window it lies in.
    private static readonly int s_overlayTexture = Shader.PropertyToID("_OverlayTex");
    private static readonly int s_overlayWindow = Shader.PropertyToID("_OverlayRect");

    public static Material MakeSkin() => Make("M_Avatar_Skin");

    /// <summary>Lays the face picture on a head material, its window moved by the face's offset; none takes the face off.</summary>
    public static void ShowFace(Material head, Texture? expression, Vector2 offset)
    {
        head.SetTexture(s_overlayTexture, expression);
        head.SetVector(s_overlayWindow, FaceWindow + new Vector4(offset.X, offset.Y, 0, 0));
    }

    public static Material MakeFaceDecal()
    {
        var material = Make("M_Avatar_FaceDecal");
        material.SetTexture(Expression, null);
        material.SetVector(FaceSpriteOffset, Vector4.Zero);
        return material;
    }

    private static Material Make(string name)
    {
        var material = new Material(Shader.Find("Standard") ?? throw new InvalidOperationException("The lit mesh shader 'Standard' is missing."))
        {
            name = name,
        };
        material.SetTexture(MainTexture, null);
        material.SetTexture(NormalTexture, null);
        material.SetColor(ColorProperty, new Color(1, 1, 1, 1));
        return material;
    }
}
