using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;

namespace Render.Bench;

/// <summary>
/// The engine making one 256×256 texture through its real createTexture callback, then releasing it: a
/// DXT1 texture (32,768 bytes of blocks, loaded raw) and a PNG (262,144 bytes of decoded pixels). The
/// allocated bytes per creation should stay near the payload: one buffer for the engine's bytes, no copies.
/// </summary>
[MemoryDiagnoser]
public unsafe class TextureCreationBenchmarks
{
    private const int Size = 256;
    private const int GuidSlotBytes = 16;

    private BenchEngine _engine = null!;
    private delegate* unmanaged<int, nint, byte*, int> _invoke;
    private int _create;
    private int _release;
    private byte* _dxt1Args;
    private byte* _pngArgs;
    private byte* _releaseArgs;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        _invoke = _engine.invoke;
        var addTexture = (delegate* unmanaged<sGuid, int, int, int, int, byte*, int, nint>)_engine.Export("binding_test_addTextureResource");

        _create = _engine.Handle("createTexture");
        _release = _engine.Handle("releaseTexture");
        _releaseArgs = _engine.Alloc<byte>(8);
        _dxt1Args = AddTexture(addTexture, 1, 3, new byte[Size / 4 * (Size / 4) * 8]);
        _pngArgs = AddTexture(addTexture, 2, 20, Gradient());

        foreach (var args in new[] { (nint)_dxt1Args, (nint)_pngArgs })
            if (CreateAndRelease((byte*)args) < 0)
                throw new InvalidOperationException("The engine's createTexture made no texture.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Dxt1() => CreateAndRelease(_dxt1Args);

    [Benchmark]
    public int Png() => CreateAndRelease(_pngArgs);

    private int CreateAndRelease(byte* createArgs)
    {
        var id = _invoke(_create, 0, createArgs);
        *(int*)_releaseArgs = id;
        _invoke(_release, 0, _releaseArgs);
        return id;
    }

    private byte* AddTexture(delegate* unmanaged<sGuid, int, int, int, int, byte*, int, nint> addTexture, uint serial, int format, byte[] bytes)
    {
        var guid = new sGuid { m_data0 = 9000 + serial, m_data1 = 1, m_data2 = 2, m_data3 = 3 };
        fixed (byte* data = bytes)
            addTexture(guid, format, Size, Size, 1, data, bytes.Length);
        var args = _engine.Alloc<byte>(GuidSlotBytes);
        *(sGuid*)args = guid;
        return args;
    }

    /// <summary>A picture that does not compress to nothing, so decoding does real work.</summary>
    private static byte[] Gradient()
    {
        var rgba = new byte[Size * Size * 4];
        for (var i = 0; i < Size * Size; i++)
            (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = ((byte)(i % Size), (byte)(i / Size), (byte)(i * 7), 255);
        return ImageCodec.EncodePng(Size, Size, rgba);
    }
}
