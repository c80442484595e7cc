using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;

namespace Client.Presentation;

/// <summary>
/// The scene's sky, sun, ambient light, fog and shadows as the engine sets them, drawn through the renderer's
/// settings: a six-sided sky material, one directional sun light, flat ambient colour and linear fog.
/// </summary>
public sealed class EnvironmentManager : Behaviour
{
    private const string SkyMaterialPath = "Materials/Skybox";
    private const string RuntimeSkyName = "Sky (runtime)";
    private static readonly string[] s_faces = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];
    private static readonly SceneComponentLookup<EnvironmentManager> s_lookup = new();

    /// <summary>The scene's environment manager, or null when the scene has none.</summary>
    public static EnvironmentManager? Instance => s_lookup.Find();

    /// <summary>The sun: the renderer's sun light, made (kept across scene loads) when the scene has none.</summary>
    private static Light Sun
    {
        get
        {
            if (Objects.IsAlive(RenderSettings.sun))
                return RenderSettings.sun!;
            var node = new SceneObject("Sun");
            Objects.DontDestroyOnLoad(node);
            var light = node.AddComponent<Light>();
            light.type = LightType.Directional;
            RenderSettings.sun = light;
            return light;
        }
    }

    /// <summary>A runtime copy of the sky material, so the engine's changes never reach the shared asset.</summary>
    private static Material Sky
    {
        get
        {
            if (RenderSettings.skybox is { name: RuntimeSkyName } made)
                return made;
            var source = RenderSettings.skybox ?? BuiltinResources.Load<Material>(SkyMaterialPath)
                ?? throw new InvalidOperationException($"The built-in material '{SkyMaterialPath}' is missing.");
            return RenderSettings.skybox = new Material(source) { name = RuntimeSkyName };
        }
    }

    /// <summary>The default space shows the sun; other spaces have no light of their own yet, and the gizmo space changes nothing.</summary>
    public void ChangeDirectionalLight(eSpaceType space)
    {
        if (space == eSpaceType.kDefaultSpace)
            Sun.enabled = true;
        else if (space == eSpaceType.kArchetypeSpace)
            Sun.enabled = false;
    }

    /// <summary>Mode 2 shows the engine textures of the six ids (clamped; an unknown id leaves its face empty); other modes leave the faces.</summary>
    public void UpdateSkydomeTexture(int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown)
    {
        if (mode != 2)
            return;
        ReadOnlySpan<int> faceIds = [idfront, idback, idleft, idright, idup, iddown];
        var sky = Sky;
        for (var i = 0; i < s_faces.Length; i++)
        {
            var texture = RenderBackend.Current.textures.Find(faceIds[i]);
            if (texture is not null)
                texture.wrapMode = TextureWrapMode.Clamp;
            sky.SetTexture(s_faces[i], texture);
        }
    }

    public void UpdateSun(bool sunvisible, float sunangular)
    {
        var sky = Sky;
        sky.SetFloat("_SunIntensity", sunvisible ? 1f : 0f);
        sky.SetFloat("_SunAngularSize", 2000f / MathF.Max(0.1f, sunangular));
    }

    public void UpdateSunColor(Color sunColor) => Sun.color = sunColor;

    /// <summary>The renderer has no reflection probe, so the engine's probe strength is taken and not shown.</summary>
    public void UpdateEnvironment(Vector3 euler, Color ambientColor, float sunStrength, float skyboxStrength, float reflectProbeStrength)
    {
        var sun = Sun;
        sun.transform.localRotation = MathEx.Euler(euler);
        sun.shadows = euler.X > 0f ? LightShadows.Soft : LightShadows.None;
        var sky = Sky;
        sky.SetVector("_SunDir", new Vector4(sun.transform.forward, 0f));
        RenderSettings.ambientLight = ambientColor;
        sun.intensity = sunStrength;
        sky.SetFloat("_Exposure", skyboxStrength);
    }

    public void UpdateShadow(float shadowStrength, float shadowDistance)
    {
        Sun.shadowStrength = shadowStrength;
        RenderSettings.shadowDistance = shadowDistance;
    }

    public void UpdateFog(sFogComponent fog)
    {
        ArgumentNullException.ThrowIfNull(fog);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fog._fogColor.convert();
        RenderSettings.fogStartDistance = fog._fogStart;
        RenderSettings.fogEndDistance = fog._fogEnd;
    }
}
