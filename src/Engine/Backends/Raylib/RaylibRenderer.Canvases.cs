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
        foreach (var canvas in canvases) AppendCanvas(canvas, canvas.transform.localToWorldMatrix);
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
            AppendCanvas(canvas, canvas.transform.localToWorldMatrix * list.viewMatrix);
        }
        EndUi();
    }

    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelview;

    /// <summary>The texture of the canvas batch appended last since <see cref="BeginUi"/>; none at first.</summary>
    private Texture? _appendedTexture;
    private bool _appendedAny;

    /// <summary>
    /// Starts one native batch for canvases: their vertices arrive placed in view space already, so canvases one after
    /// another share its draws, and a draw ends only where the texture changes (or the batch is full).
    /// </summary>
    private void BeginUi(Matrix4x4 glProjection)
    {
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMatrices.ToNative(glProjection));
        Rlgl.SetMatrixModelView(GlMatrices.ToNative(Matrix4x4.Identity));
        (_appendedTexture, _appendedAny) = (null, false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private void EndUi()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _appendedTexture = null;
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Makes the native batch's current draw one of triangles with <paramref name="texture"/>, continuing the current
    /// draw when it is one already. A change of texture starts a draw that keeps the mode a fresh batch gives its
    /// draws (quads), and a change of mode starts one with the default texture: so triangles are begun again after
    /// the texture, and the texture set again after them.
    /// </summary>
    private static void StartTriangles(uint texture)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// True when every vertex of the batch is wholly transparent: blended over what is drawn and writing no depth, it
    /// changes no pixel, and left out it does not part the draws of the batches either side of it (a name label's
    /// clear backing between one label's text and the next).
    /// </summary>
    private static bool Unseen(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in CanvasBatch batch)
    {
        var end = batch.indexStart + batch.indexCount;
        for (var i = batch.indexStart; i < end; i++)
            if (vertices[indices[i]].color.a != 0) return false;
        return true;
    }

    /// <summary>
    /// Appends the canvas's batches to the native batch, its local space placed in view space by
    /// <paramref name="toView"/>; a batch with the texture of the one before it continues that one's draw.
    /// </summary>
    private void AppendCanvas(Canvas canvas, Matrix4x4 toView)
    {
        var vertices = canvas.vertices;
        var indices = canvas.indices;
        foreach (var batch in canvas.batches)
        {
            if (Unseen(vertices, indices, batch)) continue;
            if (!_appendedAny || !ReferenceEquals(batch.texture, _appendedTexture))
            {
                GlCallCount.draws++;
                lastUiDrawCalls++;
                (_appendedTexture, _appendedAny) = (batch.texture, true);
            }
            StartTriangles(_resources.TextureFor(batch.texture));
            var end = batch.indexStart + batch.indexCount;
            for (var i = batch.indexStart; i < end; i++)
            {
                if ((i - batch.indexStart) % BatchChunk == 0) Rlgl.CheckRenderBatchLimit(BatchChunk);
                ref readonly var v = ref vertices[indices[i]];
                var p = Vector3.Transform(v.position, toView);
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }
}
