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

    public static Material MakeSkin() => Make("M_Avatar_Skin");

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
