using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

public sealed partial class RaylibRenderer
{
    private static readonly int s_lineColor = Shader.PropertyToID("_Color");

    /// <summary>
    /// Line renderers become camera-facing quads through the native immediate-mode batch, whose
    /// matrices we set to this camera's (in GL form) for the duration and then restore.
    /// </summary>
    private void DrawLines(RenderList list)
    {
        if (list.lines.IsEmpty) return;
        var saved = BeginImmediate(list);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);

        foreach (var line in list.lines)
            AddLine(line, list.cameraPosition);

        EndImmediate(saved);
    }

    /// <summary>
    /// Points the native immediate-mode batch at this camera (in GL form) for see-through geometry built on
    /// the CPU: depth-tested, not depth-written, both faces, blended. Hand the result to <see cref="EndImmediate"/>.
    /// </summary>
    private static (Matrix4x4 projection, Matrix4x4 modelview) BeginImmediate(RenderList list)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(GlMatrices.ToNative(GlMatrices.ToGlClip(list.projectionMatrix)));
        Rlgl.SetMatrixModelView(GlMatrices.ToNative(list.viewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        return saved;
    }

    /// <summary>Flushes what was batched and gives back the matrices and depth writes <see cref="BeginImmediate"/> took.</summary>
    private static void EndImmediate((Matrix4x4 projection, Matrix4x4 modelview) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetMatrixProjection(saved.projection);
        Rlgl.SetMatrixModelView(saved.modelview);
        Rlgl.EnableDepthMask();
    }

    private static void AddLine(LineRenderer line, Vector3 cameraPosition)
    {
        var points = line.ReadPositions();
        if (points.Length < 2) return;
        var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        var tint = line.sharedMaterial is { } material && material.HasProperty(s_lineColor) ? material.GetColor(s_lineColor) : new Color(1, 1, 1, 1);
        var segments = line.loop ? points.Length : points.Length - 1;

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < segments; s++)
        {
            var a = Vector3.Transform(points[s], toWorld);
            var b = Vector3.Transform(points[(s + 1) % points.Length], toWorld);
            float t0 = (float)s / segments, t1 = (float)(s + 1) / segments;
            var side = Side(a, b, cameraPosition);
            Corner(a - side * line.WidthAt(t0) * 0.5f, line.ColorAt(t0), tint);
            Corner(b - side * line.WidthAt(t1) * 0.5f, line.ColorAt(t1), tint);
            Corner(b + side * line.WidthAt(t1) * 0.5f, line.ColorAt(t1), tint);
            Corner(a + side * line.WidthAt(t0) * 0.5f, line.ColorAt(t0), tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Across the segment, facing the camera; any perpendicular when the camera looks along it.</summary>
    private static Vector3 Side(Vector3 a, Vector3 b, Vector3 cameraPosition)
    {
        var along = b - a;
        var side = Vector3.Cross(along, cameraPosition - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, MathF.Abs(along.Y) < 0.99f * along.Length() ? Vector3.UnitY : Vector3.UnitX);
        return side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    private static void Corner(Vector3 p, Color colour, Color tint)
    {
        Rlgl.Color4f(colour.r * tint.r, colour.g * tint.g, colour.b * tint.b, colour.a * tint.a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
