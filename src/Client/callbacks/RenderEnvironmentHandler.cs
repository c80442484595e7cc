/*
 * Carries engine calls about light and sky into the scene. Light calls turn the render-object id
 * into a light through LightObjects and do nothing when there is none, while the other calls go to
 * the scene's environment manager, which is looked up anew on each use. Colours, and the values of
 * updateEnvironment, must be finite before they are applied, so a refused call leaves the earlier
 * settings standing. The class keeps no state of its own; what it changes lives in the lights and
 * in the manager.
 */
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Core;
using Client.Render;

namespace Client.Callbacks;

/// <summary>The render API's callbacks about the environment: lights of render objects, and the sky, sun, ambient light, shadows, fog and directional light of the scene's environment manager.</summary>
public sealed class RenderEnvironmentHandler : IRenderEnvironmentHandler
{
    // Lights.
    public void updateLightColor(sClientRenderApi service, int objID, sColor color)
    {
        // The light is looked up first, so the colour is tested only when there is a light to
        // receive it.
        if (LightObjects.TryGet(objID, out var light) && FiniteValues.Accept(nameof(updateLightColor), color.convert()))
            light.color = color.convert();
    }
    public void updateLightBrightness(sClientRenderApi service, int objID, float brightness)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.intensity = brightness;
    }
    public void updateLightDistance(sClientRenderApi service, int objID, float distance)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.range = distance;
    }
    public void updateLightAngle(sClientRenderApi service, int objID, float angle)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.spotAngle = angle;
    }
    public void updateLightCullingMask(sClientRenderApi service, int objID, int layer)
    {
        // The engine sends a layer number but the light takes a mask, so the number must pass
        // through CullingMaskOf and never be assigned directly.
        if (LightObjects.TryGet(objID, out var light))
            light.cullingMask = LightObjects.CullingMaskOf(layer);
    }
    public void updateLightEnable(sClientRenderApi service, int objID, bool enable)
    {
        // Switches the light alone; the node that carries it stays active, unlike with
        // setObjectVisible.
        if (LightObjects.TryGet(objID, out var light))
            light.enabled = enable;
    }

    // Environment: the scene's environment manager does the work; a scene without one fails the call.
    private static EnvironmentManager Environment => Required.Present(EnvironmentManager.Instance, "The environment manager (EnvironmentManager)");
    public void changeDirectionalLight(sClientRenderApi service, eSpaceType spaceType) => Environment.ChangeDirectionalLight(spaceType);
    /// <summary>
    /// The six texture ids are all plain integers, so a swapped pair still compiles: keep the order
    /// front, back, left, right, up, down.
    /// </summary>
    public void updateSkydomeTexture(sClientRenderApi service, int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown) =>
        Environment.UpdateSkydomeTexture(mode, idfront, idback, idleft, idright, idup, iddown);
    public void updateSun(sClientRenderApi service, bool sunvisible, float sunangular) => Environment.UpdateSun(sunvisible, sunangular);
    public void updateSunColor(sClientRenderApi service, sColor sunColor)
    {
        // The test comes before the manager is asked for, so a refused colour does not fail on a
        // scene without a manager.
        if (FiniteValues.Accept(nameof(updateSunColor), sunColor.convert()))
            Environment.UpdateSunColor(sunColor.convert());
    }
    /// <summary>A value that is not finite refuses the whole call: sun, ambient light and sky keep their last good settings together.</summary>
    public void updateEnvironment(sClientRenderApi service, sVector3 euler, sColor ambientColor, float sunStrength, float skyboxStrength, float reflectProbe)
    {
        // The sun's angles and the three strengths are tested together and the colour separately.
        // With sunStrength NaN and the rest finite, Refused is called, the else branch is skipped
        // and the manager is never reached.
        if (!FiniteValues.Are(euler.convert()) || !(float.IsFinite(sunStrength) && float.IsFinite(skyboxStrength) && float.IsFinite(reflectProbe)))
            FiniteValues.Refused(nameof(updateEnvironment), $"the sun ({euler.convert()}, {sunStrength}), sky {skyboxStrength} or probe {reflectProbe} is");
        else if (FiniteValues.Accept(nameof(updateEnvironment), ambientColor.convert()))
            Environment.UpdateEnvironment(euler.convert(), ambientColor.convert(), sunStrength, skyboxStrength, reflectProbe);
    }
    public void updateShadow(sClientRenderApi service, float shadowStrength, float shadowDistance) => Environment.UpdateShadow(shadowStrength, shadowDistance);
    public void updateFog(sClientRenderApi service, nint nativeptr)
    {
        if (nativeptr == 0)
            return;
        var fogObject = cObject.createInstance(nativeptr, false);
        // The manager is resolved before the argument is evaluated, so in a scene without one that
        // failure comes first, ahead of the one for a missing fog component.
        Environment.UpdateFog(fogObject._sFogComponent ?? throw new InvalidOperationException($"Fog object '{fogObject.name}' has no fog component."));
    }
}
