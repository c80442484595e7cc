/*
 * Fills the path table with the engine's own meshes, materials and textures. The static
 * constructor calls RegisterBuiltins, so the entries exist before any caller can load or replace
 * them. Only factories are stored here; each asset is made on its first Load and shared
 * afterwards.
 */
using Engine.Rendering;

namespace Engine.Resources;

public static partial class BuiltinResources
{
    public const string Box = "Models/Primitive_Box";
    public const string Sphere = "Models/Primitive_Sphere";
    public const string Cylinder = "Models/Primitive_Cylinder";
    public const string Capsule = "Models/Primitive_Capsule";
    public const string Plane = "Models/Primitive_Plane";
    public const string Quad = "Models/Primitive_Quad";
    public const string DefaultMaterial = "Materials/Default";

    private static void RegisterBuiltins()
    {
        Register(Box, PrimitiveMeshes.Box);
        Register(Sphere, PrimitiveMeshes.Sphere);
        Register(Cylinder, PrimitiveMeshes.Cylinder);
        Register(Capsule, PrimitiveMeshes.Capsule);
        Register(Plane, PrimitiveMeshes.Plane);
        Register(Quad, PrimitiveMeshes.Quad);

        Register(DefaultMaterial, () => NamedMaterial("Default", "Standard"));
        Register("Materials/Unlit", () => NamedMaterial("Unlit", "Unlit/Color"));
        Register("Materials/UnlitTransparent", () => NamedMaterial("UnlitTransparent", "Unlit/Transparent"));
        Register("Materials/Sprite", () => NamedMaterial("Sprite", "Sprites/Default"));
        // Same shader as the sprite material but a separate instance, so changing one leaves the
        // other alone.
        Register("Materials/Line", () => NamedMaterial("Line", "Sprites/Default"));
        Register("Materials/Skybox", () => NamedMaterial("Skybox", "Skybox/6 Sided"));

        // The lambda delays the texture's creation and upload until the first load.
        Register("Textures/White", () => Texture2D.whiteTexture);
        Register("Textures/Black", () => Texture2D.blackTexture);
    }

    /// <summary>
    /// The shader lookup runs at load time, so a missing shader throws from Load, not during
    /// registration.
    /// </summary>
    private static Material NamedMaterial(string name, string shader) =>
        new(Shader.Find(shader) ?? throw new InvalidOperationException($"Built-in shader '{shader}' is missing."))
        {
            name = name,
        };
}
