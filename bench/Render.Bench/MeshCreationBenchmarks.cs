using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;

namespace Render.Bench;

/// <summary>
/// The engine making one mesh of a 64×64 vertex grid (4,096 vertices, 7,938 triangles) through its real
/// createMesh callback, then releasing it: with normals and UVs (226,328 bytes of streams: 49,152 of
/// positions, 49,152 of normals, 32,768 of UVs and 95,256 of indices), and the same with a skin (131,072 bytes
/// of bone weights more). The allocated bytes per creation should stay near the streams: each read once into
/// the array the mesh keeps.
/// </summary>
[MemoryDiagnoser]
public unsafe class MeshCreationBenchmarks
{
    private const int Edge = 64;
    private const int Vertices = Edge * Edge;
    private const int Triangles = 2 * (Edge - 1) * (Edge - 1);
    private const int GuidSlotBytes = 16;

    /// <summary>Positions, normals, UVs and indices as the mesh keeps them; a skin adds 32 bytes a vertex.</summary>
    public const int StreamBytes = Vertices * (12 + 12 + 8) + Triangles * 3 * 4;

    private BenchEngine _engine = null!;
    private delegate* unmanaged<int, nint, byte*, int> _invoke;
    private int _create;
    private int _release;
    private byte* _plainArgs;
    private byte* _skinnedArgs;
    private byte* _releaseArgs;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        _invoke = _engine.invoke;
        _create = _engine.Handle("createMesh");
        _release = _engine.Handle("releaseMesh");
        _releaseArgs = _engine.Alloc<byte>(8);
        _plainArgs = AddMesh(1, skinned: false);
        _skinnedArgs = AddMesh(2, skinned: true);

        foreach (var args in new[] { (nint)_plainArgs, (nint)_skinnedArgs })
            if (CreateAndRelease((byte*)args) < 0)
                throw new InvalidOperationException("The engine's createMesh made no mesh.");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int NormalsAndUvs() => CreateAndRelease(_plainArgs);

    [Benchmark]
    public int Skinned() => CreateAndRelease(_skinnedArgs);

    private int CreateAndRelease(byte* createArgs)
    {
        var id = _invoke(_create, 0, createArgs);
        *(int*)_releaseArgs = id;
        _invoke(_release, 0, _releaseArgs);
        return id;
    }

    private byte* AddMesh(uint serial, bool skinned)
    {
        var positions = new float[Vertices * 3];
        var normals = new float[Vertices * 3];
        var uvs = new float[Vertices * 2];
        var skin = new float[Vertices * 8];
        for (var v = 0; v < Vertices; v++)
        {
            (positions[3 * v], positions[3 * v + 2]) = (v % Edge, v / Edge);
            normals[3 * v + 1] = 1;
            (uvs[2 * v], uvs[2 * v + 1]) = ((v % Edge) / (float)Edge, (v / Edge) / (float)Edge);
            skin[8 * v + 4] = 1;
        }
        var indices = new int[Triangles * 3];
        var at = 0;
        for (var z = 0; z < Edge - 1; z++)
        for (var x = 0; x < Edge - 1; x++)
        {
            var corner = z * Edge + x;
            foreach (var index in new[] { corner, corner + Edge, corner + 1, corner + 1, corner + Edge, corner + Edge + 1 })
                indices[at++] = index;
        }

        var guid = new sGuid { m_data0 = 9100 + serial, m_data1 = 1, m_data2 = 2, m_data3 = 3 };
        var addMesh = (delegate* unmanaged<sGuid, int, float*, float*, float*, float*, int, int*, int*, nint>)_engine.Export("binding_test_addMeshResource");
        var triangleCounts = new[] { Triangles };
        fixed (float* p = positions)
        fixed (float* n = normals)
        fixed (float* u = uvs)
        fixed (float* s = skin)
        fixed (int* counts = triangleCounts)
        fixed (int* t = indices)
            addMesh(guid, Vertices, p, n, u, skinned ? s : null, 1, counts, t);
        var args = _engine.Alloc<byte>(GuidSlotBytes);
        *(sGuid*)args = guid;
        return args;
    }
}
