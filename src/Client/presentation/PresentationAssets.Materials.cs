using vantor.sandbox.binding;

namespace Client.Presentation;

/// <summary>
/// The primitive materials, one per engine material type under "Materials/BasicPrimitive/" (the type's name
/// without its leading letter), and the shared batch material. Each type has small albedo, smoothness and
/// normal textures of one size and format, so that they pack into texture arrays.
/// </summary>
public static partial class PresentationAssets
{
    public const string PrimitiveFolder = "Materials/BasicPrimitive/";
    public const string BatchMaterial = PrimitiveFolder + "BatchMaterial";
    public const int SurfaceTextureSize = 8;

    /// <summary>The resource name of the type's material: <c>kBrick</c> is "Brick"; glass is drawn as smooth plastic.</summary>
    public static string PrimitiveMaterialName(eMaterialType type) =>
        type == eMaterialType.kGlass ? "SmoothPlastic" : type.ToString()[1..];

    private static void RegisterPrimitiveMaterials()
    {
        foreach (var type in Enum.GetValues<eMaterialType>())
        {
            var name = PrimitiveMaterialName(type);
            Add(PrimitiveFolder + name, () => SurfaceMaterial(name, type));
        }
        Add(BatchMaterial, () => new Material(Shader.Find("Standard")!) { name = "BatchMaterial" });
    }

    private static Material SurfaceMaterial(string name, eMaterialType type)
    {
        var shader = type == eMaterialType.kLuminous ? "Unlit/Color" : "Standard";
        var material = new Material(Shader.Find(shader)!) { name = name };
        material.SetFloat("_Metallic", type is eMaterialType.kMetal or eMaterialType.kChrome or eMaterialType.kBronze ? 0.8f : 0f);
        material.SetFloat("_GlossMapScale", 0.5f);
        material.SetFloat("_BumpScale", 1f);
        // White albedo: the engine's colour of each object is the colour it shows.
        material.SetTexture("_MainTex", Flat($"{name} albedo", 255, 255, 255));
        material.SetTexture("_GlossMap", Flat($"{name} smoothness", 128, 128, 128));
        material.SetTexture("_BumpMap", Flat($"{name} normal", 128, 128, 255));
        return material;
    }

    private static Texture2D Flat(string name, byte r, byte g, byte b)
    {
        var texture = new Texture2D(SurfaceTextureSize, SurfaceTextureSize) { name = name };
        var pixels = new byte[SurfaceTextureSize * SurfaceTextureSize * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        texture.LoadRawTextureData(pixels);
        texture.Apply();
        // Part of a built-in material: shared for the run as the material is.
        return BuiltinResources.ShareForRun(texture);
    }
}
