using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sorts a canvas's draws (runs of triangles of one texture and material, in drawing order) into batches. A draw
/// joins the latest batch of its texture and material that no draw between them overlaps (canvas-space bounds),
/// so every pair of overlapping draws keeps its order and the picture stays the same; otherwise it opens a new batch.
/// Rows of icons and labels thus cost a call per texture instead of one per widget. A batch's draws are kept in
/// chunks of a few with their joint bounds, so looking past a batch tests its chunks and only the draws of those a
/// draw touches.
/// </summary>
internal sealed class DrawGrouping
{
    private const int ChunkSize = 16;

    private struct Draw
    {
        public int indexStart;
        public int indexCount;
        public Rect bounds;
        public int next;
    }

    /// <summary>Up to <see cref="ChunkSize"/> draws of a batch in a row of its list, and the rectangle around them.</summary>
    private struct Chunk
    {
        public Rect bounds;
        public int firstDraw;
        public int count;
        public int next;
    }

    private struct Group
    {
        public Texture? texture;
        public Material? material;
        public Rect bounds;
        public int firstDraw;
        public int lastDraw;
        public int firstChunk;
        public int lastChunk;
        public int indexCount;
    }

    private Draw[] _draws = new Draw[16];
    private int _drawCount;
    private Chunk[] _chunks = new Chunk[4];
    private int _chunkCount;
    private Group[] _groups = new Group[4];
    private int _groupCount;

    public int groupCount => _groupCount;

    public void Clear()
    {
        Array.Clear(_groups, 0, _groupCount);
        _drawCount = 0;
        _chunkCount = 0;
        _groupCount = 0;
    }

    /// <summary>Adds the next draw: <paramref name="indexCount"/> indices from <paramref name="indexStart"/> of the caller's stream.</summary>
    public void Add(Texture? texture, Material? material, int indexStart, int indexCount, Rect bounds)
    {
        if (_drawCount == _draws.Length) Array.Resize(ref _draws, _drawCount * 2);
        var draw = _drawCount++;
        _draws[draw] = new Draw { indexStart = indexStart, indexCount = indexCount, bounds = bounds, next = -1 };
        var group = GroupToJoin(texture, material, bounds);
        if (group < 0)
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groupCount * 2);
            group = _groupCount++;
            var chunk = NewChunk(draw, bounds);
            _groups[group] = new Group
            {
                texture = texture, material = material, bounds = bounds, firstDraw = draw, lastDraw = draw,
                firstChunk = chunk, lastChunk = chunk, indexCount = indexCount,
            };
            return;
        }
        ref var joined = ref _groups[group];
        _draws[joined.lastDraw].next = draw;
        joined.lastDraw = draw;
        joined.indexCount += indexCount;
        joined.bounds = Union(joined.bounds, bounds);
        ref var last = ref _chunks[joined.lastChunk];
        if (last.count < ChunkSize)
        {
            last.count++;
            last.bounds = Union(last.bounds, bounds);
            return;
        }
        var next = NewChunk(draw, bounds);
        _chunks[joined.lastChunk].next = next;
        joined.lastChunk = next;
    }

    private int NewChunk(int draw, Rect bounds)
    {
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunkCount * 2);
        _chunks[_chunkCount] = new Chunk { bounds = bounds, firstDraw = draw, count = 1, next = -1 };
        return _chunkCount++;
    }

    /// <summary>The latest batch of this texture and material that nothing drawn after it overlaps; -1 when none.</summary>
    private int GroupToJoin(Texture? texture, Material? material, Rect bounds)
    {
        for (var g = _groupCount - 1; g >= 0; g--)
        {
            ref readonly var group = ref _groups[g];
            if (group.texture == texture && group.material == material) return g;
            if (Overlap(group.bounds, bounds) && AnyDrawOverlaps(group.firstChunk, bounds)) return -1;
        }
        return -1;
    }

    private bool AnyDrawOverlaps(int chunk, Rect bounds)
    {
        for (; chunk >= 0; chunk = _chunks[chunk].next)
        {
            ref readonly var c = ref _chunks[chunk];
            if (!Overlap(c.bounds, bounds)) continue;
            var draw = c.firstDraw;
            for (var k = 0; k < c.count; k++, draw = _draws[draw].next)
                if (Overlap(_draws[draw].bounds, bounds)) return true;
        }
        return false;
    }

    /// <summary>
    /// Writes the indices of <paramref name="source"/> batch by batch into <paramref name="target"/> (as long as the
    /// source) and the batches, in drawing order, into <paramref name="batches"/>, which grows to hold them.
    /// </summary>
    public void Emit(ReadOnlySpan<int> source, Span<int> target, ref CanvasBatch[] batches)
    {
        if (batches.Length < _groupCount) Array.Resize(ref batches, Math.Max(_groupCount, batches.Length * 2));
        var cursor = 0;
        for (var g = 0; g < _groupCount; g++)
        {
            ref readonly var group = ref _groups[g];
            batches[g] = new CanvasBatch(group.texture, group.material, cursor, group.indexCount);
            for (var d = group.firstDraw; d >= 0; d = _draws[d].next)
            {
                ref readonly var draw = ref _draws[d];
                source.Slice(draw.indexStart, draw.indexCount).CopyTo(target[cursor..]);
                cursor += draw.indexCount;
            }
        }
    }

    /// <summary>Shared area, not just a shared edge: rows that touch still batch together.</summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect Union(Rect a, Rect b)
    {
        var xMin = Math.Min(a.xMin, b.xMin);
        var yMin = Math.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, Math.Max(a.xMax, b.xMax) - xMin, Math.Max(a.yMax, b.yMax) - yMin);
    }
}
