using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>
/// The built-in particle content, made in code: the effect templates under "Prefabs/Particle/" (one per
/// template name the worlds use, the error and base effects, the other-effect collection), the four particle
/// materials under "FX/Materials/" and the glow sprite. Template names from world data resolve only to these.
/// </summary>
internal static class ParticleContent
{
    public const string TemplateFolder = "Prefabs/Particle/";
    public const string ErrorTemplate = TemplateFolder + "error_particle";
    public const string BaseTemplate = TemplateFolder + "base_particle";
    public const string OthersFolder = TemplateFolder + "Others/";
    public const string MaterialFolder = "FX/Materials/";
    public const string GlowTexture = "Textures/Particle/T_glow02";

    private static readonly string[] s_others = ["Sparkles", "Smoke"];
    private static bool s_registered;

    /// <summary>Registers the content once per process.</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        BuiltinResources.Register(GlowTexture, () => BuiltinResources.ShareForRun(GlowSprite()));
        RegisterMaterial("Additive", BlendMode.Additive);
        RegisterMaterial("Blended", BlendMode.AlphaBlend);
        RegisterMaterial("ParticleAdd", BlendMode.Additive);
        RegisterMaterial("ParticleBlend", BlendMode.AlphaBlend);
        foreach (var name in new[] { "Bonfire", "Flamethrower", "Matchstick", "SprayGun" }) Template(name, ParticleTemplates.Fire);
        foreach (var name in new[] { "Rain", "Snow", "FallenLeaves", "Firefly" }) Template(name, ParticleTemplates.Fallen);
        foreach (var name in new[] { "Fountain1", "Fountain2", "Fountain3" }) Template(name, ParticleTemplates.Fountain);
        foreach (var name in new[] { "Fireworks1", "Fireworks2", "Fireworks3", "Fireworks4", "Explode" }) Template(name, ParticleTemplates.Fireworks);
        Template("Emoji", ParticleTemplates.Emoji);
        Template("error_particle", ParticleTemplates.Error);
        Template("base_particle", ParticleTemplates.Base);
        foreach (var name in s_others) BuiltinResources.Register(OthersFolder + name, () => ParticleTemplates.Sparkles(name));
    }

    /// <summary>
    /// The template path for a world's template name: only a plain name (no path separators, no "..", nothing
    /// rooted) of a registered template; anything else gives the error template, a name that is not plain with a logged error.
    /// </summary>
    public static string TemplatePath(string? name)
    {
        Register();
        if (string.IsNullOrEmpty(name)) return ErrorTemplate;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.Contains(':') || Path.IsPathRooted(name))
        {
            Log.Error($"The particle template name '{name}' is not a plain name; the error effect is shown instead.");
            return ErrorTemplate;
        }
        var path = TemplateFolder + name;
        return BuiltinResources.Exists(path) ? path : ErrorTemplate;
    }

    /// <summary>The other-effect templates as (object name, path).</summary>
    public static IEnumerable<(string name, string path)> OtherTemplates()
    {
        Register();
        return s_others.Select(name => (name, OthersFolder + name));
    }

    public static SceneObject Instantiate(string path)
    {
        Register();
        return BuiltinResources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"The particle template '{path}' is not built in.");
    }

    private static void Template(string name, Func<string, SceneObject> build) =>
        BuiltinResources.Register(TemplateFolder + name, () => build(name));

    private static void RegisterMaterial(string name, BlendMode blend) =>
        BuiltinResources.Register(MaterialFolder + name, () =>
        {
            var material = new Material(Shader.Find("Unlit/Transparent")!) { name = name, blendMode = blend };
            material.SetColor("_TintColor", new Color(1, 1, 1, 1));
            material.SetTexture("_MainTex", BuiltinResources.Load<Texture2D>(GlowTexture));
            return material;
        });

    /// <summary>A soft white disc fading to clear at its rim.</summary>
    private static Texture2D GlowSprite()
    {
        const int size = 32;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var alpha = Math.Clamp(1f - d, 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(alpha * alpha * 255));
            }
        var texture = new Texture2D(size, size) { name = "T_glow02" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
