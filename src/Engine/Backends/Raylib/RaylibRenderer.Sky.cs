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

    private KeptSky? _keptSky;

    /// <summary>
    /// The sky fills the viewport behind everything: a full-screen pass whose rays come from the camera's
    /// rotation and projection (no translation, so the sky never comes closer). It lies on the far plane and is
    /// drawn after the opaque draws with the depth test on (raylib's "less or equal"), so only the pixels nothing
    /// covers are shaded. While it looks the same from frame to frame, those pixels copy it as it was kept (<see cref="KeptSky"/>).
    /// </summary>
    private void DrawSky(RenderFrame frame, RenderList list, Material sky)
    {
        var rotationOnly = list.viewMatrix with { M41 = 0, M42 = 0, M43 = 0 };
        Matrix4x4.Invert(rotationOnly * GlMatrices.ToGlClip(list.projectionMatrix), out var inverse);
        var values = new MaterialValues(sky, null);
        var kept = _keptSky ??= new KeptSky(_resources.registry);
        var faces = kept.faces;
        for (var face = 0; face < faces.Length; face++)
        {
            var texture = values.Texture(s_faceProperties[face]);
            faces[face] = new SkyFace(texture?.instanceId ?? 0, texture?.version ?? 0, _resources.TextureFor(texture), texture?.wrapMode ?? default, texture?.filterMode ?? default);
        }
        // Read before the kept picture may be made: making a framebuffer leaves none bound.
        var (target, view) = (GlViewState.DrawFramebuffer(), GlViewState.Viewport());
        var look = LookOf(frame, values, inverse, view.width, view.height);

        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        switch (kept.Next(in look))
        {
            case SkyStep.Draw:
                DrawSkyPass(in look, faces);
                break;
            case SkyStep.Keep:
                KeepSky(in look, faces, kept.picture, target, view);
                CopyKeptSky(kept.picture, view);
                break;
            case SkyStep.Copy:
                CopyKeptSky(kept.picture, view);
                break;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The disc follows the direction the sky material was given, else the frame's sun; its colour is the sun light's.</summary>
    private static SkyLook LookOf(RenderFrame frame, MaterialValues values, in Matrix4x4 inverse, int width, int height)
    {
        var sun = frame.sun;
        var given = values.Vector(s_sunDirection, Vector4.Zero);
        var direction = given != Vector4.Zero ? Vector3.Normalize(new Vector3(given.X, given.Y, given.Z)) : sun?.direction;
        var (sunColour, sunSize) = (Vector3.Zero, 0f);
        if (direction.HasValue)
        {
            var tint = values.Color(s_sunColor, new Color(1, 1, 1, 1));
            var light = sun is { } l ? new Vector3(l.color.r, l.color.g, l.color.b) : Vector3.One;
            sunColour = new Vector3(tint.r, tint.g, tint.b) * light * values.Float(s_sunIntensity, 1f);
            sunSize = values.Float(s_sunSharpness, Shader.DefaultSunSharpness);
        }
        return new SkyLook(inverse, values.Color(s_tint, new Color(0.5f, 0.5f, 0.5f, 0.5f)), values.Float(s_exposure, 1f), values.Float(s_rotation, 0f),
            direction.HasValue, direction ?? Vector3.Zero, sunColour, sunSize, width, height);
    }

    private void DrawSkyPass(in SkyLook look, ReadOnlySpan<SkyFace> faces)
    {
        var program = _programs.sky;
        program.Use();
        program.Set(Uniform.inverseViewProjection, look.inverseViewProjection);
        for (var face = 0; face < faces.Length; face++)
            program.SetTexture(s_faceUniforms[face], face, faces[face].id);
        program.Set(Uniform.tint, look.tint);
        program.Set(Uniform.exposure, look.exposure);
        program.Set(Uniform.rotation, look.rotation);
        program.Set(Uniform.sunEnabled, look.sun ? 1 : 0);
        if (look.sun)
        {
            program.Set(Uniform.sunDirection, look.sunDirection);
            program.Set(Uniform.sunColor, look.sunColor);
            program.Set(Uniform.sunSize, look.sunSize);
        }
        _resources.DrawFullScreen();
    }

    /// <summary>Draws the sky over the whole of the kept picture, then goes back to the target and view it was drawing in.</summary>
    private void KeepSky(in SkyLook look, ReadOnlySpan<SkyFace> faces, RaylibGpuRenderTexture picture, uint target, (int x, int y, int width, int height) view)
    {
        var scissor = GlViewState.scissorTest;
        Rlgl.EnableFramebuffer(picture.framebuffer);
        Rlgl.Viewport(0, 0, picture.width, picture.height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        DrawSkyPass(in look, faces);
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(view.x, view.y, view.width, view.height);
        if (scissor) Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
    }

    private void CopyKeptSky(RaylibGpuRenderTexture picture, (int x, int y, int width, int height) view)
    {
        var program = _programs.keptSky;
        program.Use();
        program.SetTexture(Uniform.mainTex, 0, picture.colour);
        program.Set(Uniform.viewOrigin, new Vector2(view.x, view.y));
        _resources.DrawFullScreen();
    }
}
