using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

public sealed partial class RaylibRenderer
{
    private MergedMovingParts? _movingParts;
    /// <summary>For each draw of the queue <see cref="RunEnds"/> last read, whether a moving merge draws it (and its run).</summary>
    private bool[] _mergedMoving = new bool[256];
    private MovingLook[] _movingLooks = [];
    private int _movingLookCount;
    private DrawItem[] _movingItems = new DrawItem[64];

    /// <summary>
    /// The draws of one look a moving merge draws: of one program, textures and surface values, layer and shadow
    /// receiving, and one tiling, emission and albedo layer; their colours may differ. Kept from queue to queue.
    /// </summary>
    private sealed class MovingLook
    {
        /// <summary>The queue's draw whose material and block the merge's draw is prepared with.</summary>
        public int first;
        /// <summary>The look all share, its colour left out.</summary>
        public InstanceLook look;
        public int count;
        public int[] members = new int[16];
        public Vector4[] colours = new Vector4[16];
        public RaylibGpuMesh[] meshes = new RaylibGpuMesh[16];

        public void Add(int at, Vector4 colour, RaylibGpuMesh gpu)
        {
            if (count == members.Length)
            {
                Array.Resize(ref members, count * 2);
                Array.Resize(ref colours, count * 2);
                Array.Resize(ref meshes, count * 2);
            }
            (members[count], colours[count], meshes[count]) = (at, colour, gpu);
            count++;
        }

        /// <summary>Lets the frame's meshes go.</summary>
        public void Release() => meshes.AsSpan(0, count).Clear();
    }

    /// <summary>
    /// Finds the runs of an order-free queue that a moving merge draws: rigid copies of a small mesh (at most
    /// <see cref="MergedMovingParts.MaxMeshVertices"/> vertices) of lit standard surfaces, of which one or more moved
    /// since the last frame. Such a run goes to the merge whole: its still draws would cost an instanced draw of their
    /// own, where in the merge they cost only their copies. Its draws are grouped by look and marked in
    /// <see cref="_mergedMoving"/>, so the run's own draw leaves them out. Runs that hold still stay instanced.
    /// </summary>
    private void GatherMoving(ReadOnlySpan<DrawItem> queue, ReadOnlySpan<int> ends)
    {
        _movingLookCount = 0;
        var start = 0;
        foreach (var end in ends)
        {
            if (MergeableMesh(in queue[start]) is { } gpu && AnyMoving(queue[start..end]))
            {
                var run = queue[start..end];
                var looks = LooksOf(run, _blockReads.AsSpan(start, run.Length), ArrayLayersOf(run[0].material, run[0].properties));
                MovingLook? group = null;
                for (var i = 0; i < run.Length; i++)
                {
                    // A run's draws draw alike and most share their look but for the colour: they go where the last went.
                    if (group is null || group.look != looks[i] with { color = Vector4.Zero }) group = LookGroup(queue, start + i, looks[i]);
                    group.Add(start + i, looks[i].color, gpu);
                    _mergedMoving[start + i] = true;
                }
            }
            start = end;
        }
    }

    /// <summary>The mesh of the run of <paramref name="first"/> when it is one a moving merge can draw; else null.</summary>
    private RaylibGpuMesh? MergeableMesh(in DrawItem first)
    {
        if (first.skinMatrices is not null || first.material.shader.kind != ShaderKind.Standard || first.material.isTransparent) return null;
        var mesh = first.mesh.drawnContent;
        if (!mesh.isReadable || mesh.vertexCount > MergedMovingParts.MaxMeshVertices) return null;
        return _resources.MeshFor(mesh) is { keepsIndices: true } gpu && !gpu.KeptIndices(first.submesh, 0).IsEmpty ? gpu : null;
    }

    private static bool AnyMoving(ReadOnlySpan<DrawItem> run)
    {
        foreach (ref readonly var item in run)
            if (Moving(in item)) return true;
        return false;
    }

    /// <summary>Whether the draw's renderer was found moved by the frame's build.</summary>
    private static bool Moving(in DrawItem item) =>
        item.renderer is { registryIndex: >= 0 } renderer && RendererRegistry.FoundAt(renderer.registryIndex) == SlotMark.Moved;

    /// <summary>The queue's group of the draw at <paramref name="at"/>, of <paramref name="look"/>; a new one when none draws like it.</summary>
    private MovingLook LookGroup(ReadOnlySpan<DrawItem> queue, int at, InstanceLook look)
    {
        ref readonly var item = ref queue[at];
        var shared = look with { color = Vector4.Zero };
        for (var g = 0; g < _movingLookCount; g++)
        {
            var group = _movingLooks[g];
            ref readonly var first = ref queue[group.first];
            if (group.look == shared && first.layer == item.layer && first.receiveShadows == item.receiveShadows
                && SameRunWide(group.first, at, in first, in item) && first.material.DrawsLike(item.material))
                return group;
        }
        if (_movingLookCount == _movingLooks.Length) Array.Resize(ref _movingLooks, Math.Max(4, _movingLooks.Length * 2));
        var added = _movingLooks[_movingLookCount++] ??= new MovingLook();
        (added.first, added.look, added.count) = (at, shared, 0);
        return added;
    }

    /// <summary>Whether two draws' blocks give the values a draw shares across its copies alike: the same block, or neither sets any.</summary>
    private bool SameRunWide(int firstAt, int at, in DrawItem first, in DrawItem item) =>
        first.properties == item.properties || !_blockReads[firstAt].setsRunWide && !_blockReads[at].setsRunWide;

    /// <summary>Each of the queue's moving groups in one draw (more where 16-bit indices run out), its copies nearest first.</summary>
    private void DrawMoving(RenderFrame frame, in CameraUniforms camera, ReadOnlySpan<DrawItem> queue)
    {
        for (var g = 0; g < _movingLookCount; g++)
        {
            var group = _movingLooks[g];
            if (_movingItems.Length < group.count) _movingItems = new DrawItem[Math.Max(group.count, _movingItems.Length * 2)];
            var items = _movingItems.AsSpan(0, group.count);
            for (var k = 0; k < items.Length; k++) items[k] = queue[group.members[k]];
            var order = _nearestFirst.Of(items);
            if (Prepare(frame, in camera, in queue[group.first], MeshUse.MergedMoving) is not null)
            {
                SetLook(_state.program!, group.look, lit: true);
                var merge = _movingParts ??= new MergedMovingParts(_resources.registry);
                var culling = CullingFor(queue[group.first].material.cull, in camera);
                foreach (var at in order)
                {
                    ref readonly var item = ref items[at];
                    var gpu = group.meshes[at];
                    var level = gpu.FinestAlike(item.submesh, camera.detail.LevelOf(in item));
                    merge.Add(gpu.keptVertices!, gpu.KeptIndices(item.submesh, level), gpu.KeptFaces(item.submesh, level), in item.matrix, group.colours[at], in culling);
                }
                merge.Flush();
            }
            // The copies must not keep the frame's meshes and materials alive until the next frame.
            items.Clear();
            group.Release();
        }
    }

    /// <summary>
    /// The faces a copy can leave out: those the material's culling turns away from where the camera stands this
    /// frame, but for a hair's breadth either side of edge-on, which GL is left to decide. An orthographic camera
    /// culls by the view's direction, which the copies leave to GL.
    /// </summary>
    private static CopyCulling CullingFor(CullMode cull, in CameraUniforms camera) =>
        camera.detail.orthographic ? CopyCulling.None : new CopyCulling(cull, camera.position, EdgeOnMargin);

    /// <summary>How far behind a face's plane the camera must stand for a copy to leave the face out, in metres.</summary>
    private const float EdgeOnMargin = 1e-3f;

    /// <summary>Whether a moving merge draws the run starting at <paramref name="start"/> of the queue last read (it takes runs whole).</summary>
    private bool MergedMovingRun(int start) => _mergedMoving[start];
}
