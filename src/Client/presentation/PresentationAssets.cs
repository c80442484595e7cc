using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>
/// The built-in content the presentation managers load by path: the gizmo and debug-drawing shaders and
/// materials, the gizmo and helper templates and the primitive materials. Everything is made in code and
/// entered once into the engine's built-in registry, so the managers load it the way they load any asset.
/// Paths that are already registered (by the app or a test) are left as they are.
/// </summary>
public static partial class PresentationAssets
{
    public const string GizmoShader = "vantor/Gizmo";
    public const string GizmoTransparentShader = "vantor/GizmoTransparent";
    public const string GizmoTwoSidedShader = "vantor/GizmoTransparentTwoSided";
    public const string GizmoDottedShader = "vantor/GizmoDotted";
    public const string LineShader = "vantor/Line";

    public const string BoundMaterial = "Materials/Boundmat";
    public const string SemiTransMaterial = "Materials/Semitransmat";
    public const string GreenTransMaterial = "Materials/GreenTransmat";

    private static bool s_registered;

    /// <summary>Enters every asset of this class into the registry; later calls do nothing.</summary>
    public static void Register()
    {
        if (s_registered)
            return;
        s_registered = true;
        RegisterShaders();
        Add(BoundMaterial, () => Named(LineShader, "Boundmat", new Color(0, 1, 0.59f, 1)));
        Add(SemiTransMaterial, () => Named("Unlit/Transparent", "Semitransmat", new Color(1, 1, 1, 0.4f)));
        Add(GreenTransMaterial, () => Named("Unlit/Transparent", "GreenTransmat", new Color(0, 1, 0.59f, 0.25f)));
        RegisterPrimitiveMaterials();
        RegisterGizmoTemplates();
    }

    private static void RegisterShaders()
    {
        var white = new Color(1, 1, 1, 1);
        // Gizmos are drawn over the scene they edit, half-bright ones see-through: one blended unlit program serves them all.
        Shader.Register(new Shader(GizmoShader, ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false)
            .WithColor("_Color", white).WithTexture("_MainTex"));
        Shader.Register(new Shader(GizmoTransparentShader, ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false)
            .WithColor("_Color", white).WithTexture("_MainTex"));
        Shader.Register(new Shader(GizmoTwoSidedShader, ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false, CullMode.Off)
            .WithColor("_Color", white).WithTexture("_MainTex"));
        Shader.Register(new Shader(GizmoDottedShader, ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false)
            .WithColor("_Color", white).WithTexture("_MainTex").WithFloat("_Tiling", 1f));
        // Debug lines are opaque so that all lines of one colour stay neighbours in the sorted list and draw as one
        // instanced run; a beam is seen from every side, so none of its faces is culled.
        Shader.Register(new Shader(LineShader, ShaderKind.UnlitColor, cull: CullMode.Off).WithColor("_Color", white));
    }

    private static void Add(string path, Func<object> factory)
    {
        if (!BuiltinResources.Exists(path))
            BuiltinResources.Register(path, factory);
    }

    private static void AddTemplate(string path, Func<SceneObject> builder)
    {
        if (!BuiltinResources.Exists(path))
            BuiltinResources.Register(path, builder);
    }

    internal static Material Named(string shader, string name, Color color) =>
        new(Shader.Find(shader) ?? throw new InvalidOperationException($"Built-in shader '{shader}' is missing."))
        {
            name = name,
            color = color,
        };

    /// <summary>A child with a mesh of a built-in model under <paramref name="parent"/>.</summary>
    private static SceneObject MeshPart(SceneObject parent, string name, string model, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(parent.transform, false);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(model);
        part.AddComponent<MeshRenderer>();
        return part;
    }
}
