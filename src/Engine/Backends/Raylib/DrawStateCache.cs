using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// What GL was last told while drawing one camera's items, so a draw sends only what differs from the one
/// before: depth writing, culling and blending; the program; the material's values and textures; the look of a
/// single draw. Each program keeps its own uniforms in GL, so what each was given since the last
/// <see cref="Forget"/> is remembered apart: its camera-wide uniforms and the lights it was last given, which a
/// program switched back to keeps. A new program forgets the material, whose textures other programs' draws
/// bind over. Whatever else touches GL (sky, shadows, lines) is followed by <see cref="Forget"/>.
/// </summary>
internal sealed class DrawStateCache
{
    /// <summary>What one program's uniforms hold since the last <see cref="Forget"/>.</summary>
    private struct ProgramMemory
    {
        public GlslProgram program;
        public ulong lights;
        public bool lightsShadowed;
        public bool lightsSet;
    }

    private bool _known;
    private bool _zWrite;
    private CullMode _cull;
    private BlendMode _blend;
    private Material? _material;
    private MaterialPropertyBlock? _properties;
    private Material? _lookMaterial;
    private MaterialPropertyBlock? _lookProperties;
    private ProgramMemory[] _programs = new ProgramMemory[16];
    private int _programCount;
    /// <summary>The current program's place in <see cref="_programs"/>.</summary>
    private int _current;

    public GlslProgram? program { get; private set; }

    public void Forget()
    {
        _known = false;
        program = null;
        // The memories must not keep the programs of a back end that is gone alive either.
        _programs.AsSpan(0, _programCount).Clear();
        _programCount = 0;
        ForgetMaterial();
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

    /// <summary>
    /// True when <paramref name="next"/> is not the program in use, which the caller then puts in use;
    /// <paramref name="firstUse"/> is true when it has not been used since the last <see cref="Forget"/>, so its
    /// camera-wide uniforms are to be set too.
    /// </summary>
    public bool SwitchProgram(GlslProgram next, out bool firstUse)
    {
        firstUse = false;
        if (next == program) return false;
        program = next;
        ForgetMaterial();
        for (_current = 0; _current < _programCount; _current++)
            if (_programs[_current].program == next) return true;
        if (_programCount == _programs.Length) Array.Resize(ref _programs, _programs.Length * 2);
        _programCount++;
        _programs[_current] = new ProgramMemory { program = next };
        firstUse = true;
        return true;
    }

    /// <summary>
    /// True when the material or the block of values it shares across a run (null when the block sets none of them)
    /// differs from the last ones sent to the program in use.
    /// </summary>
    public bool SwitchMaterial(Material material, MaterialPropertyBlock? sharedProperties)
    {
        if (material == _material && sharedProperties == _properties) return false;
        _material = material;
        _properties = sharedProperties;
        return true;
    }

    /// <summary>True when a single draw's material or block differs from the last ones whose look the program in use was given.</summary>
    public bool SwitchLook(Material material, MaterialPropertyBlock? properties)
    {
        if (material == _lookMaterial && properties == _lookProperties) return false;
        _lookMaterial = material;
        _lookProperties = properties;
        return true;
    }

    /// <summary>True when the program in use was last given other lights, or none since the last <see cref="Forget"/>.</summary>
    /// <param name="lights">Which of the frame's lights fall on the draw, a bit for each.</param>
    public bool SwitchLights(ulong lights, bool receiveShadows)
    {
        ref var memory = ref _programs[_current];
        if (memory.lightsSet && lights == memory.lights && receiveShadows == memory.lightsShadowed) return false;
        memory.lightsSet = true;
        memory.lights = lights;
        memory.lightsShadowed = receiveShadows;
        return true;
    }

    private void ForgetMaterial()
    {
        _material = null;
        _properties = null;
        _lookMaterial = null;
        _lookProperties = null;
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
