using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;
using Engine.UI;

public sealed partial class RaylibRenderer
{
    /// <summary>Vertices handed to the native batch between checks that it has room for them.</summary>
    private const int BatchChunk = 300;

    /// <summary>UI draw calls of the last frame: one per canvas batch.</summary>
    public int lastUiDrawCalls { get; private set; }

    /// <summary>
    /// Draws the root screen canvases in sorting order over what is in <paramref name="target"/> (null: the window),
    /// whose size counts as the screen's. The frame loop does this after every camera; tests draw into a texture.
    /// In the window, the canvases under one that hides the whole screen are left out.
    /// </summary>
    public void DrawScreenCanvases(RenderTexture? target = null)
    {
        var canvases = target is null ? CanvasRegistry.visibleScreenCanvases : CanvasRegistry.screenCanvases;
        lastUiDrawCalls = 0;
        if (canvases.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        var (width, height) = _resources.BindTarget(target);
        Rlgl.Viewport(0, 0, width, height);
        // Screen pixels from the bottom-left corner, y up; UI sits at depth 0 and draws without depth.
        var projection = new Matrix4x4(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, -1e-3f, 0,
            -1, -1, 0, 1);
        Rlgl.DisableDepthTest();
        BeginUi(projection);
        foreach (var canvas in canvases) DrawCanvas(canvas, canvas.transform.localToWorldMatrix);
        EndUi();
        RaylibGpuResources.RestoreNativeState();
    }

    /// <summary>World-space canvases this camera draws, after its 3D draws, tested against depth but not writing it.</summary>
    private void DrawWorldCanvases(RenderList list)
    {
        var canvases = CanvasRegistry.worldCanvases;
        if (canvases.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        BeginUi(GlMatrices.ToGlClip(list.projectionMatrix));
        foreach (var canvas in canvases)
        {
            if ((canvas.worldCamera is not null && canvas.worldCamera != list.camera) || !list.Sees(canvas.sceneObject.layer)) continue;
            DrawCanvas(canvas, canvas.transform.localToWorldMatrix * list.viewMatrix);
        }
        EndUi();
    }

    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelview;

    private void BeginUi(Matrix4x4 glProjection)
    {
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMatrices.ToNative(glProjection));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private void EndUi()
    {
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
        Rlgl.EnableDepthMask();
    }

    /// <summary>One native draw per batch, the canvas's local space placed by <paramref name="modelview"/>.</summary>
    private void DrawCanvas(Canvas canvas, Matrix4x4 modelview)
    {
        Rlgl.SetMatrixModelView(GlMatrices.ToNative(modelview));
        var vertices = canvas.vertices;
        var indices = canvas.indices;
        foreach (var batch in canvas.batches)
        {
            // After Begin: a change of mode starts a draw with the default texture.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(_resources.TextureFor(batch.texture));
            var end = batch.indexStart + batch.indexCount;
            for (var i = batch.indexStart; i < end; i++)
            {
                if ((i - batch.indexStart) % BatchChunk == 0) Rlgl.CheckRenderBatchLimit(BatchChunk);
                ref readonly var v = ref vertices[indices[i]];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            GlCallCount.draws++;
            lastUiDrawCalls++;
        }
        Rlgl.SetTexture(0);
    }
}
