using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Particles;
using Engine.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>Quads sent to the native batch at a time, well inside its default room, so it never splits a quad.</summary>
    private const int ParticleQuadsPerChunk = 1024;

    private readonly ParticleBatcher _particleBatcher = new();

    /// <summary>
    /// Particle quads, built for this camera, go through the native immediate-mode batch run by run (one
    /// texture and blend each) with this camera's matrices, after the transparent draws.
    /// </summary>
    private void DrawParticles(RenderList list)
    {
        if (list.particles.IsEmpty) return;
        _particleBatcher.Build(list);
        if (_particleBatcher.runs.IsEmpty) return;
        var saved = BeginImmediate(list);

        var vertices = _particleBatcher.vertices;
        foreach (var run in _particleBatcher.runs)
        {
            Rlgl.SetBlendMode(run.blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            var texture = _resources.TextureFor(run.texture);
            for (var quad = 0; quad < run.quadCount; quad += ParticleQuadsPerChunk)
            {
                var quads = Math.Min(ParticleQuadsPerChunk, run.quadCount - quad);
                Rlgl.CheckRenderBatchLimit(quads * 4);
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var v in vertices.Slice(run.firstVertex + quad * 4, quads * 4))
                {
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
                    Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
        }

        EndImmediate(saved);
    }
}
