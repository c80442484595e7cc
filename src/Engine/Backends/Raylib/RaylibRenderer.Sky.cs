using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

public sealed partial class RaylibRenderer
{
    private static readonly int s_tint = Shader.PropertyToID("_Tint");
    private static readonly int s_exposure = Shader.PropertyToID("_Exposure");
    private static readonly int s_rotation = Shader.PropertyToID("_Rotation");
    private static readonly int s_sunColor = Shader.PropertyToID("_SunColor");
    private static readonly int s_sunSharpness = Shader.PropertyToID("_SunAngularSize");
    private static readonly int s_sunDirection = Shader.PropertyToID("_SunDir");
    private static readonly int s_sunIntensity = Shader.PropertyToID("_SunIntensity");
    private static readonly Uniform[] s_faceUniforms = [Uniform.frontTex, Uniform.backTex, Uniform.leftTex, Uniform.rightTex, Uniform.upTex, Uniform.downTex];
    private static readonly int[] s_faceProperties = Array.ConvertAll(Shader.skyFaces, Shader.PropertyToID);

    /// <summary>
    /// The sky fills the viewport behind everything: a full-screen pass whose rays come from the camera's
    /// rotation and projection (no translation, so the sky never comes closer). It lies on the far plane and is
    /// drawn after the opaque draws with the depth test on (raylib's "less or equal"), so only the pixels nothing
    /// covers are shaded.
    /// </summary>
    private void DrawSky(RenderFrame frame, RenderList list, Material sky)
    {
        var rotationOnly = list.viewMatrix with { M41 = 0, M42 = 0, M43 = 0 };
        Matrix4x4.Invert(rotationOnly * GlMatrices.ToGlClip(list.projectionMatrix), out var inverse);

        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var program = _programs.sky;
        program.Use();
        program.Set(Uniform.inverseViewProjection, inverse);
        var values = new MaterialValues(sky, null);
        for (var face = 0; face < s_faceUniforms.Length; face++)
            program.SetTexture(s_faceUniforms[face], face, _resources.TextureFor(values.Texture(s_faceProperties[face])));
        program.Set(Uniform.tint, values.Color(s_tint, new Color(0.5f, 0.5f, 0.5f, 0.5f)));
        program.Set(Uniform.exposure, values.Float(s_exposure, 1f));
        program.Set(Uniform.rotation, values.Float(s_rotation, 0f));

        // The disc follows the direction the sky material was given, else the frame's sun; its colour is the sun light's.
        var sun = frame.sun;
        var given = values.Vector(s_sunDirection, Vector4.Zero);
        var direction = given != Vector4.Zero ? Vector3.Normalize(new Vector3(given.X, given.Y, given.Z)) : sun?.direction;
        program.Set(Uniform.sunEnabled, direction.HasValue ? 1 : 0);
        if (direction is { } towards)
        {
            var tint = values.Color(s_sunColor, new Color(1, 1, 1, 1));
            var light = sun is { } l ? new Vector3(l.color.r, l.color.g, l.color.b) : Vector3.One;
            program.Set(Uniform.sunDirection, towards);
            program.Set(Uniform.sunColor, new Vector3(tint.r, tint.g, tint.b) * light * values.Float(s_sunIntensity, 1f));
            program.Set(Uniform.sunSize, values.Float(s_sunSharpness, Shader.DefaultSunSharpness));
        }
        _resources.DrawFullScreen();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
    }
}
