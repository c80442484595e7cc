using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.Presentation;

/// <summary>
/// Turns the engine's environment callbacks into scene settings: the six-sided sky and its sun disc, the
/// sun light's colour, direction, strength and shadows, the flat ambient colour, the sky exposure, linear
/// fog, the shadow distance and the switch between the world's sun and the archetype space's light.
/// Its lights, sky material and default faces are scene content; what the scene leaves unset is filled
/// with the client's own (a sun, an archetype light, the built-in sky material and <see cref="DefaultSky"/>).
/// </summary>
public sealed class EnvironmentManager : Behaviour
{
    private const string SkyMaterialPath = "Materials/Skybox";
    private static readonly string[] s_faces = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];
    private static readonly SceneComponentLookup<EnvironmentManager> s_lookup = new();

    /// <summary>The scene's environment manager, or null when the scene has none.</summary>
    public static EnvironmentManager? Instance => s_lookup.Find();

    public Light? m_Sun { get; set; }
    public Light? ArcheTypeLight { get; set; }
    public Material? SkyboxMaterial { get; set; }
    public Texture2D? SkyboxFront { get; set; }
    public Texture2D? SkyboxBack { get; set; }
    public Texture2D? SkyboxLeft { get; set; }
    public Texture2D? SkyboxRight { get; set; }
    public Texture2D? SkyboxUp { get; set; }
    public Texture2D? SkyboxDown { get; set; }

    /// <summary>The copy of <see cref="SkyboxMaterial"/> every sky change goes to; null until a good start.</summary>
    public Material? m_runtimeMaterial { get; private set; }

    protected override void Awake()
    {
        m_Sun ??= MakeLight("Sun", enabled: true);
        ArcheTypeLight ??= MakeLight("ArcheTypeLight", enabled: false);
        SkyboxMaterial ??= BuiltinResources.Load<Material>(SkyMaterialPath);
        var faces = DefaultSky.faces;
        SkyboxFront ??= faces[0];
        SkyboxBack ??= faces[1];
        SkyboxLeft ??= faces[2];
        SkyboxRight ??= faces[3];
        SkyboxUp ??= faces[4];
        SkyboxDown ??= faces[5];
        RenderSettings.sun = m_Sun;
    }

    protected override void Start()
    {
        if (SkyboxMaterial is null)
        {
            Log.Error("Skybox Material is null");
            return;
        }
        if (SkyboxFront is null || SkyboxBack is null || SkyboxLeft is null || SkyboxRight is null || SkyboxUp is null || SkyboxDown is null)
        {
            Log.Error("Default Skybox Texture is null");
            return;
        }
        m_runtimeMaterial = new Material(SkyboxMaterial) { name = SkyboxMaterial.name + " (runtime)" };
        m_runtimeMaterial.SetVector("_SunDir", SunDirection(Sun));
        RenderSettings.skybox = m_runtimeMaterial;
        // The renderer's ambient light is always one flat colour.
    }

    public void ChangeDirectionalLight(eSpaceType space)
    {
        if (space == eSpaceType.kDefaultSpace)
            (Sun.enabled, Archetype.enabled) = (true, false);
        else if (space == eSpaceType.kArchetypeSpace)
            (Sun.enabled, Archetype.enabled) = (false, true);
    }

    /// <summary>Mode 1 shows the default faces; mode 2 the engine's textures (clamped; an unknown id empties its face); other modes keep the faces.</summary>
    public void UpdateSkydomeTexture(int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown)
    {
        if (mode == 1)
        {
            ReadOnlySpan<Texture2D?> defaults = [SkyboxFront, SkyboxBack, SkyboxLeft, SkyboxRight, SkyboxUp, SkyboxDown];
            for (var i = 0; i < s_faces.Length; i++)
                Sky.SetTexture(s_faces[i], defaults[i]);
        }
        else if (mode == 2)
        {
            ReadOnlySpan<int> faceIds = [idfront, idback, idleft, idright, idup, iddown];
            for (var i = 0; i < s_faces.Length; i++)
            {
                var texture = RenderBackend.Current.textures.Find(faceIds[i]);
                if (texture is not null)
                    texture.wrapMode = TextureWrapMode.Clamp;
                Sky.SetTexture(s_faces[i], texture);
            }
        }
        // The renderer has no reflection probe to render again after a sky change.
    }

    public void UpdateSun(bool sunvisible, float sunangular)
    {
        Sky.SetFloat("_SunIntensity", sunvisible ? 1f : 0f);
        Sky.SetFloat("_SunAngularSize", 2000f / MathF.Max(0.1f, sunangular));
    }

    public void UpdateSunColor(Color sunColor) => Sun.color = sunColor;

    /// <summary>The renderer has no reflection probe, so the engine's probe strength is taken and not shown.</summary>
    public void UpdateEnvironment(Vector3 euler, Color ambientColor, float sunStrength, float skyboxStrength, float reflectProbeStrength)
    {
        var sun = Sun;
        sun.transform.localRotation = MathEx.Euler(euler);
        sun.shadows = euler.X > float.Epsilon ? LightShadows.Soft : LightShadows.None;
        Sky.SetVector("_SunDir", SunDirection(sun));
        RenderSettings.ambientLight = ambientColor;
        sun.intensity = sunStrength;
        Sky.SetFloat("_Exposure", skyboxStrength);
    }

    public void UpdateShadow(float shadowStrength, float shadowDistance)
    {
        Sun.shadowStrength = shadowStrength;
        UpdateShadowDistance(shadowDistance);
    }

    /// <summary>How far from the camera shadows are cast, in world units.</summary>
    public static void UpdateShadowDistance(float shadowDistance) => RenderSettings.shadowDistance = shadowDistance;

    public void UpdateFog(sFogComponent fog)
    {
        ArgumentNullException.ThrowIfNull(fog);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fog._fogColor.convert();
        RenderSettings.fogStartDistance = fog._fogStart;
        RenderSettings.fogEndDistance = fog._fogEnd;
    }

    private Light Sun => m_Sun ?? throw new InvalidOperationException("The environment has no sun light (m_Sun).");

    private Light Archetype => ArcheTypeLight ?? throw new InvalidOperationException("The environment has no archetype light (ArcheTypeLight).");

    private Material Sky => m_runtimeMaterial
        ?? throw new InvalidOperationException("The environment has no runtime sky material: its start found no sky material or default face.");

    private static Vector4 SunDirection(Light sun) => new(sun.transform.forward, 0f);

    private Light MakeLight(string lightName, bool enabled)
    {
        var node = new SceneObject(lightName);
        node.transform.SetParent(transform, worldPositionStays: false);
        var light = node.AddComponent<Light>();
        light.type = LightType.Directional;
        light.enabled = enabled;
        return light;
    }
}
