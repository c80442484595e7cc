/*
 * Builds the particle geometry for one camera as world-space quads plus a list of runs to draw in
 * order. Build empties the counts, has the renderers sorted by depth, then appends each system's
 * corners and either lengthens the last run or opens a new one. The vertex and run spans look
 * straight into the working arrays, so they have to be used before the next Build overwrites them.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>One corner of a particle quad, in world space.</summary>
public struct ParticleVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color32 color;
}

/// <summary>Consecutive quads drawn with one material, texture and blend: one draw for the back end.</summary>
public readonly record struct ParticleBatchRun(Material material, Texture? texture, BlendMode blend, int firstVertex, int vertexCount)
{
    /// <summary>
    /// Each particle adds exactly four corners, so the division leaves no remainder.
    /// </summary>
    public int quadCount => vertexCount / 4;
}

/// <summary>
/// Turns one camera's particle renderers into quads facing it: systems ordered far to near by their depth plus
/// sorting fudge, four corners per particle (counter-clockwise from bottom-left, tinted by the material's
/// "_TintColor" and "_Color"), and neighbouring systems of one material joined into one run. The arrays are kept
/// and only grow, so building a frame allocates nothing once they have.
/// </summary>
public sealed class ParticleBatcher
{
    private static readonly int s_tintColor = Shader.PropertyToID("_TintColor");
    private static readonly int s_color = Shader.PropertyToID("_Color");
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_mainTexture = Shader.PropertyToID("_MainTexture");

    private ParticleVertex[] _vertices = new ParticleVertex[256];
    private int _vertexCount;
    private ParticleBatchRun[] _runs = new ParticleBatchRun[16];
    private int _runCount;
    private ParticleSystemRenderer?[] _order = new ParticleSystemRenderer?[16];
    private float[] _depths = new float[16];

    public ReadOnlySpan<ParticleVertex> vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<ParticleBatchRun> runs => _runs.AsSpan(0, _runCount);

    public void Build(RenderList list)
    {
        _vertexCount = 0;
        _runCount = 0;
        var count = Order(list);
        // A world position times the view matrix has its x from the first column and its y from
        // the second, so those columns are the camera's right and up directions in world space.
        var right = new Vector3(list.viewMatrix.M11, list.viewMatrix.M21, list.viewMatrix.M31);
        var up = new Vector3(list.viewMatrix.M12, list.viewMatrix.M22, list.viewMatrix.M32);
        for (var i = 0; i < count; i++)
        {
            var renderer = _order[i]!;
            // Clearing the slot keeps the reused array from holding on to renderers after the
            // frame.
            _order[i] = null;
            if (renderer.sharedMaterial is { } material && renderer.system is { } system && system.particleCount > 0)
                AddSystem(renderer, system, material, right, up, list.cameraForward);
        }
    }

    /// <summary>Far to near by depth plus fudge (insertion sort: few systems, stable, no allocation); returns how many.</summary>
    private int Order(RenderList list)
    {
        var found = list.particles;
        if (_order.Length < found.Length)
        {
            // Nothing is copied over, because the sort below writes each slot before reading it.
            _order = new ParticleSystemRenderer?[found.Length * 2];
            _depths = new float[found.Length * 2];
        }
        for (var n = 0; n < found.Length; n++)
        {
            // Only particle renderers list themselves there.
            var renderer = (ParticleSystemRenderer)found[n];
            // Depth is measured along the view direction, not as straight distance. A larger fudge
            // draws a system earlier: depth 8 with fudge 5 counts as 13 and goes before depth 10
            // with none.
            var depth = Vector3.Dot(renderer.transform.position - list.cameraPosition, list.cameraForward) + renderer.sortingFudge;
            var at = n;
            // The strict comparison leaves equal depths in listed order, so 4, 9, 9 becomes 9, 9,
            // 4 with the nines unswapped.
            while (at > 0 && _depths[at - 1] < depth)
            {
                _order[at] = _order[at - 1];
                _depths[at] = _depths[at - 1];
                at--;
            }
            _order[at] = renderer;
            _depths[at] = depth;
        }
        return found.Length;
    }

    private void AddSystem(ParticleSystemRenderer renderer, ParticleSystem system, Material material, Vector3 right, Vector3 up, Vector3 forward)
    {
        var live = system.particles;
        var first = _vertexCount;
        // Growing has to come before the span below is taken, since a resize swaps the array and
        // the corners would land in the old one.
        EnsureVertices(_vertexCount + live.Length * 4);
        var toWorld = renderer.particlesToWorld;
        var tint = Tint(material);
        var pivot = renderer.pivot;
        var corners = _vertices.AsSpan(_vertexCount, live.Length * 4);
        var at = 0;
        foreach (ref readonly var particle in live)
        {
            var angle = particle.rotation.Z;
            var (sin, cos) = angle == 0f ? (0f, 1f) : MathF.SinCos(angle);
            // Turns the quad in the camera's plane: at a quarter turn across becomes up and along
            // becomes minus right.
            var across = right * cos + up * sin;
            var along = up * cos - right * sin;
            var size = particle.size;
            // The pivot counts in particle sizes along the turned axes, which are still unit
            // length here. Pivot X of 0.5 at size 2 shifts the centre by 1, putting the left edge
            // on the particle's position.
            var centre = Vector3.Transform(particle.position, toWorld) + (across * pivot.X + along * pivot.Y + forward * pivot.Z) * size;
            across *= size * 0.5f;
            along *= size * 0.5f;
            Color32 colour = Multiply(particle.color, tint);
            corners[at++] = new ParticleVertex { position = centre - across - along, uv = new Vector2(0, 0), color = colour };
            corners[at++] = new ParticleVertex { position = centre + across - along, uv = new Vector2(1, 0), color = colour };
            corners[at++] = new ParticleVertex { position = centre + across + along, uv = new Vector2(1, 1), color = colour };
            corners[at++] = new ParticleVertex { position = centre - across + along, uv = new Vector2(0, 1), color = colour };
        }
        _vertexCount += at;
        var texture = material.GetTexture(s_mainTex) ?? material.GetTexture(s_mainTexture);
        // Only the last run may grow, which keeps the depth order: materials A, A, B, A with one
        // texture each give three runs. Blend needs no check because it comes from the material.
        if (_runCount > 0 && _runs[_runCount - 1] is var last && last.material == material && last.texture == texture)
        {
            _runs[_runCount - 1] = last with { vertexCount = last.vertexCount + (_vertexCount - first) };
            return;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
        _runs[_runCount++] = new ParticleBatchRun(material, texture, material.blendMode, first, _vertexCount - first);
    }

    private static Color Tint(Material material)
    {
        var tint = material.HasProperty(s_tintColor) ? material.GetColor(s_tintColor) : new Color(1, 1, 1, 1);
        // A property the material lacks counts as white; 0.5 in both gives 0.25.
        return material.HasProperty(s_color) ? Multiply(tint, material.GetColor(s_color)) : tint;
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private void EnsureVertices(int needed)
    {
        // The resize keeps corners already written for earlier systems. From 256, a need of 300
        // grows to 512 and a need of 600 to 600.
        if (needed > _vertices.Length) Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
    }
}
