using System.Numerics;
using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;
using Client.Content;
using Client.Host;
using Client.Render;
using Client.Core;

namespace Render.Bench;

/// <summary>
/// The client's CPU for one frame of a world of cubes, every one made through the engine's own
/// createBasicPrimitive callback for an engine object: the host's engine loop step with the headless
/// renderer, which is the host's update (input, the engine's updateSandboxes and everything the engine calls
/// back from inside it) and the engine frame (behaviours, transforms, the render lists). The cubes stand
/// still, or up to 10,000 of them move through batchUpdateTransforms, made by the engine from inside
/// updateSandboxes as it does every frame. The camera holds still, or slides sideways every frame as a
/// player's camera does, so every renderer is culled again. A frame may allocate nothing.
/// </summary>
[MemoryDiagnoser]
public unsafe class SceneFrameBenchmarks
{
    private const int MaxMoving = 10_000;
    private const int PrimitiveArgsSize = 16 + 8 + 16 + 16 + 16; // GUID, shape, position, rotation, size (8-byte slots)
    private const float Spacing = 2f;

    private BenchEngine _engine = null!;
    private Transform _camera = null!;
    private Vector3 _cameraRest;
    private int _moving;
    private int* _ids;
    private float* _positions;
    private Vector3[] _rest = [];
    private int _frame;

    [Params(1_000, 10_000, 50_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [Params(false, true)]
    public bool CameraMoves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        new SceneObject("SandboxManager").AddComponent<SandboxManager>();
        _engine.Host.RunFrame(); // the host starts

        var side = (int)MathF.Ceiling(MathF.Sqrt(Objects));
        _camera = camera.transform;
        _camera.position = _cameraRest = new Vector3(0, side, -side * Spacing);
        _camera.LookAt(Vector3.Zero);

        _moving = Moving ? Math.Min(Objects, MaxMoving) : 0;
        _ids = _engine.Alloc<int>(Math.Max(_moving, 1));
        _positions = _engine.Alloc<float>(3 * Math.Max(_moving, 1));
        _rest = new Vector3[_moving];
        CreateCubes(side);
        if (_moving > 0)
            MoveEveryFrame();

        for (var i = 0; i < 3; i++)
            Frame(); // grow every buffer before measuring
        if (_moving > 0 && NodePosition(_ids[_moving - 1]).Y != _rest[_moving - 1].Y + Lift(_frame))
            throw new InvalidOperationException("The engine's batch did not move the cubes.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ((delegate* unmanaged<int, nint, byte*, void>)_engine.Export("binding_test_repeatEachFrame"))(-1, 0, null);
        _engine.Dispose();
    }

    [Benchmark]
    public bool Frame()
    {
        var lift = Lift(++_frame);
        for (var i = 0; i < _moving; i++)
            _positions[3 * i + 1] = _rest[i].Y + lift;
        if (CameraMoves)
            _camera.position = _cameraRest + new Vector3(lift, 0, 0);
        return _engine.Host.RunFrame();
    }

    private static float Lift(int frame) => frame % 60 * 0.01f;

    private void CreateCubes(int side)
    {
        var createObject = (delegate* unmanaged<int, sGuid, byte*, nint>)_engine.Export("binding_test_createObject");
        var create = _engine.Handle("createBasicPrimitive");
        var name = _engine.Utf8("cube");
        var args = _engine.Alloc<byte>(PrimitiveArgsSize);
        *(ePrimitiveShape*)(args + 16) = ePrimitiveShape.kShapeBox;
        ((float*)(args + 40))[3] = 1f; // identity rotation's w
        ((float*)(args + 56))[0] = ((float*)(args + 56))[1] = ((float*)(args + 56))[2] = 1f;
        for (var i = 0; i < Objects; i++)
        {
            var guid = new sGuid { m_data0 = 0xC0BE, m_data1 = (uint)i + 1, m_data2 = 2, m_data3 = 3 };
            if (createObject((int)eSandboxType.kType_cObject, guid, name) == 0)
                throw new InvalidOperationException("The engine made no cObject.");
            var position = new Vector3((i % side - side / 2) * Spacing, 0, (i / side - side / 2) * Spacing);
            *(sGuid*)args = guid;
            *(Vector3*)(args + 24) = position;
            var id = _engine.invoke(create, 0, args);
            if (id <= 0)
                throw new InvalidOperationException($"The engine's createBasicPrimitive made no cube ({id}).");
            if (i >= _moving)
                continue;
            _ids[i] = id;
            _rest[i] = position;
            *(Vector3*)(_positions + 3 * i) = position;
        }
    }

    /// <summary>The engine's batch of the moving cubes, made from inside every updateSandboxes; rotations and scales stay.</summary>
    private void MoveEveryFrame()
    {
        var rotations = _engine.Alloc<float>(4 * _moving);
        var scales = _engine.Alloc<float>(3 * _moving);
        for (var i = 0; i < _moving; i++)
        {
            rotations[4 * i + 3] = 1f;
            scales[3 * i] = scales[3 * i + 1] = scales[3 * i + 2] = 1f;
        }
        var batch = _engine.Alloc<byte>(5 * 8);
        *(int*)batch = _moving;
        *(nint*)(batch + 8) = (nint)_ids;
        *(nint*)(batch + 16) = (nint)_positions;
        *(nint*)(batch + 24) = (nint)rotations;
        *(nint*)(batch + 32) = (nint)scales;
        ((delegate* unmanaged<int, nint, byte*, void>)_engine.Export("binding_test_repeatEachFrame"))(_engine.Handle("batchUpdateTransforms"), 0, batch);
    }

    private static Vector3 NodePosition(int id) =>
        RenderBackend.Current.TryGetLive(id, out var node) ? node.transform.position : default;
}
