using System.Numerics;
using Engine;

namespace Client.Avatar.Content;

/// <summary>
/// The avatar's two materials. Both draw with the lit mesh shader and carry, with their defaults, the properties the
/// dressing sets: the part's textures, its skin colour and, on the head, the face expression and its offset.
/// </summary>
public static class AvatarMaterials
{
    public static Material MakeSkin() => Make(AvatarVariationsNew.SkinMaterialPath);

    public static Material MakeFaceDecal()
    {
        var material = Make(AvatarVariationsNew.FaceDecalMaterialPath);
        material.SetTexture(AvatarVariationsNew.ExpressionProperty, null);
        material.SetVector(AvatarVariationsNew.FaceOffsetProperty, Vector4.Zero);
        return material;
    }

    /// <summary>The material of a resource path, named as the path's last part.</summary>
    private static Material Make(string path)
    {
        var material = new Material(Shader.Find("Standard") ?? throw new InvalidOperationException("The lit mesh shader 'Standard' is missing."))
        {
            name = path[(path.LastIndexOf('/') + 1)..],
        };
        material.SetTexture(AvatarVariationsNew.MainTextureProperty, null);
        material.SetTexture(AvatarVariationsNew.NormalTextureProperty, null);
        material.SetColor(AvatarVariationsNew.ColorProperty, new Color(1, 1, 1, 1));
        return material;
    }
}
