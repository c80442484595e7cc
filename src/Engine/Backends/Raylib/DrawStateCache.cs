using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// What GL was last told while drawing one camera's items, so a draw sends only what differs from the one
/// before: depth writing, culling and blending; the program with its camera-wide uniforms; the material's
/// values; the lights a draw takes. A new program forgets its uniforms, since they are
/// the program's own. Whatever else touches GL (sky, shadows, lines) is followed by <see cref="Forget"/>.
/// </summary>
internal sealed class DrawStateCache
{
    private bool _known;
    private bool _zWrite;
    private CullMode _cull;
    private BlendMode _blend;
    private Material? _material;
    private MaterialPropertyBlock? _properties;
    private ulong _lights;
    private bool _lightsShadowed;
    private bool _lightsSet;

    public GlslProgram? program { get; private set; }

    public void Forget()
    {
        _known = false;
        program = null;
        ForgetProgramState();
    }

    /// <summary>Sends the render state of <paramref name="material"/> that differs from the last one sent.</summary>
    public void Apply(Material material)
    {
        if (!_known)
        {
            Rlgl.EnableDepthTest();
            GlCallCount.stateCalls++;
        }
        if (!_known || material.zWrite != _zWrite)
        {
            if (material.zWrite) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            GlCallCount.stateCalls++;
        }
        if (!_known || material.cull != _cull) SendCull(material.cull);
        if (!_known || material.blendMode != _blend) SetBlend(material.blendMode);
        _zWrite = material.zWrite;
        _cull = material.cull;
        _blend = material.blendMode;
        _known = true;
    }

    /// <summary>True when <paramref name="next"/> is not the program in use, which the caller then sets up.</summary>
    public bool SwitchProgram(GlslProgram next)
    {
        if (next == program) return false;
        program = next;
        ForgetProgramState();
        return true;
    }

    public bool SwitchMaterial(Material material, MaterialPropertyBlock? properties)
    {
        if (material == _material && properties == _properties) return false;
        _material = material;
        _properties = properties;
        return true;
    }

    /// <param name="lights">Which of the frame's lights fall on the draw, a bit for each.</param>
    public bool SwitchLights(ulong lights, bool receiveShadows)
    {
        if (_lightsSet && lights == _lights && receiveShadows == _lightsShadowed) return false;
        _lightsSet = true;
        _lights = lights;
        _lightsShadowed = receiveShadows;
        return true;
    }

    private void ForgetProgramState()
    {
        _material = null;
        _properties = null;
        _lightsSet = false;
    }

    /// <summary>Tells GL which faces <paramref name="cull"/> turns away; the shadow map's casters keep their culling through it too.</summary>
    internal static void SendCull(CullMode cull)
    {
        if (cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GlCull.FaceToCull(cull));
            GlCallCount.stateCalls++;
        }
        GlCallCount.stateCalls++;
    }

    private static void SetBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.AlphaBlend:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            case BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                break;
        }
        GlCallCount.stateCalls += blend == BlendMode.Opaque ? 1 : 2;
    }
}
