/*
 * Builds GLSL programs from shader text embedded in the assembly and uploads values to their
 * uniforms. The constructor reads both sources, adds any defines, links them, looks up a location
 * for each Uniform member and enters the program in the registry. Later calls index that location
 * table, so no name is looked up while drawing. GL writes a uniform into the program currently in
 * use, so Use must come before the Set and SetTexture calls meant for it. A uniform the program
 * lacks is skipped without error, which lets callers set the same values on differing programs.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>Every uniform our programs declare; a program resolves the ones it has once, at load.</summary>
internal enum Uniform
{
    /// <summary>
    /// The member names are the GLSL names, passed to GL exactly as spelled, so renaming one here
    /// means renaming it in the shaders. Values must stay contiguous from 0, because each one
    /// indexes the location table.
    /// </summary>
    model, normalMatrix, viewProjection, shadowMatrix, mainTexST, bones,
    mainTex, color, emission, ambient, cameraPosition,
    lightCount, directionalCount, lightPositionType, lightDirectionRange, lightColor, lightSpotCos,
    shadowMode, shadowLight, shadowStrength, shadowMap, fogEnabled, fogColor, fogRange,
    inverseViewProjection, frontTex, backTex, leftTex, rightTex, upTex, downTex,
    tint, exposure, rotation, sunEnabled, sunDirection, sunColor, sunSize, viewOrigin,
    texelSize, useThreshold, threshold, baseTex, addBase, blurPass, toTex, interp,
    depthTex, projectionParams, aoIntensity, aoRadius,
    aoTex, blurTex, bloomTex, lutTex, completeBlur, bloomIntensity,
    mixColor, mixerRed, mixerGreen, mixerBlue, lift, gammaValue, gain, saturation, contrast, lutContribution,
    vignetteIntensity, vignetteSmoothness, vignetteColor, aspectRatio, grainIntensity, grainSize, grainLuminance, grainSeed,
    keepAlpha,
    mainTexArray, textureLayer, overlayTex, overlayRect,
    normalMultiplier, materialColors, worldToVolume, shininess,
    brushCenter, brushSettings, brushColor, brushShape,
}

/// <summary>A linked GLSL program built from our embedded sources, with its uniform locations resolved.</summary>
internal sealed unsafe class GlslProgram : IGpuObject
{
    private static readonly Uniform[] s_uniforms = Enum.GetValues<Uniform>();
    private readonly GpuObjectRegistry _registry;
    private readonly int[] _locations = new int[s_uniforms.Length];
    private readonly string _name;

    /// <param name="defines">Names defined in both sources, right after their version line.</param>
    public GlslProgram(string vertexSource, string fragmentSource, GpuObjectRegistry registry, params string[] defines)
    {
        _name = defines.Length == 0 ? $"{vertexSource}+{fragmentSource}" : $"{vertexSource}+{fragmentSource} ({string.Join(", ", defines)})";
        // The native loader reads C strings, hence the trailing zero byte. ASCII encoding turns
        // any other character in a source into '?'.
        var vs = Encoding.ASCII.GetBytes(Source(vertexSource, defines) + "\0");
        var fs = Encoding.ASCII.GetBytes(Source(fragmentSource, defines) + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // On a compile or link error the native layer logs the GL message and hands back its default program.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"GLSL program {_name} did not compile or link; the GL log above says why.");
        foreach (var uniform in s_uniforms)
        {
            // Concatenation turns the enum value into its name, so Uniform.fogColor is looked up
            // as "fogColor".
            var name = Encoding.ASCII.GetBytes(uniform + "\0");
            // GL answers -1 for a name that is undeclared or was optimised away; the setters test
            // for that negative value.
            fixed (byte* n = name)
                _locations[(int)uniform] = Rlgl.GetLocationUniform(id, (sbyte*)n);
        }
        // Registered last, so a program that failed to link never enters the registry.
        _registry = registry;
        registry.Add(this);
    }

    /// <summary>
    /// Nonzero until Dispose. As ownerAlive follows it, DisposeOrphans passes over a live program;
    /// only Dispose or DisposeAll frees it.
    /// </summary>
    public uint id { get; private set; }
    public string description => $"program {_name}";
    public bool ownerAlive => id != 0;
    public object? engineObject => null;

    /// <summary>Whether the program declares and uses <paramref name="uniform"/>.</summary>
    public bool Has(Uniform uniform) => _locations[(int)uniform] >= 0;

    public void Use()
    {
        Rlgl.EnableShader(id);
        GlCallCount.stateCalls++;
    }

    public void Set(Uniform uniform, in Matrix4x4 rowVectorMatrix)
    {
        var location = _locations[(int)uniform];
        if (location < 0) return;
        Rlgl.SetUniformMatrix(location, GlMatrices.ToNative(rowVectorMatrix));
        GlCallCount.stateCalls++;
    }

    /// <summary>Uploads row-vector matrices; they are transposed in <paramref name="scratch"/> first.</summary>
    public void Set(Uniform uniform, ReadOnlySpan<Matrix4x4> rowVectorMatrices, Span<Matrix4x4> scratch)
    {
        // The scratch span must hold at least as many matrices as are passed, or the loop throws.
        // Its contents are overwritten, and entries beyond the count are not uploaded.
        var location = _locations[(int)uniform];
        if (location < 0 || rowVectorMatrices.IsEmpty) return;
        for (var i = 0; i < rowVectorMatrices.Length; i++) scratch[i] = GlMatrices.ToNative(rowVectorMatrices[i]);
        fixed (Matrix4x4* m = scratch)
            Rlgl.SetUniformMatrices(location, m, rowVectorMatrices.Length);
        GlCallCount.stateCalls++;
    }

    public void Set(Uniform uniform, float value) => SetRaw(uniform, &value, ShaderUniformDataType.Float, 1);
    public void Set(Uniform uniform, int value) => SetRaw(uniform, &value, ShaderUniformDataType.Int, 1);
    public void Set(Uniform uniform, Vector2 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec2, 1);
    public void Set(Uniform uniform, Vector3 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec3, 1);
    public void Set(Uniform uniform, Vector4 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec4, 1);
    public void Set(Uniform uniform, Color value) => Set(uniform, new Vector4(value.r, value.g, value.b, value.a));

    public void Set(Uniform uniform, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* v = values) SetRaw(uniform, v, ShaderUniformDataType.Vec4, values.Length);
    }

    public void Set(Uniform uniform, ReadOnlySpan<Vector2> values)
    {
        // An empty span pins as a null pointer, which SetRaw never passes on because it returns
        // when the count is 0.
        fixed (Vector2* v = values) SetRaw(uniform, v, ShaderUniformDataType.Vec2, values.Length);
    }

    /// <summary>Binds <paramref name="textureId"/> to texture unit <paramref name="unit"/> and points the sampler at it.</summary>
    public void SetTexture(Uniform uniform, int unit, uint textureId)
    {
        // Without the sampler the texture is not bound either, and the unit keeps what it had.
        // Otherwise the given unit is left active afterwards.
        if (_locations[(int)uniform] < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        GlCallCount.stateCalls += 2;
        // The sampler's value is the unit number, not the texture id. This upload counts itself,
        // making three state calls in all.
        Set(uniform, unit);
    }

    private void SetRaw(Uniform uniform, void* value, ShaderUniformDataType type, int count)
    {
        // Skipped uploads return before the counter, so the count covers only calls that reached
        // GL.
        var location = _locations[(int)uniform];
        if (location < 0 || count <= 0) return;
        Rlgl.SetUniform(location, value, (int)type, count);
        GlCallCount.stateCalls++;
    }

    private static string Source(string file, string[] defines)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Engine.Shaders." + file)
            ?? throw new InvalidOperationException($"Shader source '{file}' is not embedded in the engine assembly.");
        using var reader = new StreamReader(stream);
        var source = reader.ReadToEnd();
        if (defines.Length == 0) return source;
        // GLSL takes nothing before its version line.
        var afterVersion = source.IndexOf('\n') + 1;
        // With "#version 330\n" the newline is at index 12, so the defines go in at 13, one per
        // line. A source without a newline gives 0 and throws.
        return afterVersion > 0 && source.StartsWith("#version", StringComparison.Ordinal)
            ? source.Insert(afterVersion, string.Concat(defines.Select(name => $"#define {name}\n")))
            : throw new InvalidOperationException($"Shader source '{file}' does not open with its version line, so {string.Join(", ", defines)} cannot be defined in it.");
    }

    public void Dispose()
    {
        if (id == 0) return;
        Rlgl.UnloadShaderProgram(id);
        // Clearing the id makes a second Dispose do nothing.
        id = 0;
        _registry.Remove(this);
    }
}
