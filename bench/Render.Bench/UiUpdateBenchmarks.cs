/*
 * Measures a frame of UI changes by calling native engine exports through function pointers, with
 * and without the client's reaction. Setup builds one root and its image widgets through Create,
 * then packs each widget's id and object pointer into one native argument block. MoveThirty writes
 * new offsets straight into engine components and returns where its window starts; Frame uses that
 * index to pick the matching argument records, so the component array and the block must keep the
 * same widget order.
 */
using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;
using Client.Render;
using Client.UI;
using Client.Core;

namespace Render.Bench;

/// <summary>
/// A screen root of 300 image widgets that the engine changes 30 at a time each frame: the engine moves them
/// (its own member writes), makes its 30 updateUI callbacks from one native loop, and the client then runs its UI
/// tick and its frame. <see cref="EngineWritesOnly"/> is the engine's side alone; the difference to
/// <see cref="Frame"/> is what the client costs per frame, and the allocation column what it allocates per frame.
/// </summary>
[MemoryDiagnoser]
public unsafe class UiUpdateBenchmarks
{
    private const int Widgets = 300;
    /// <summary>
    /// Must divide Widgets evenly: windows then start at 0, 30, up to 270, and the last one ends at
    /// widget 299 without wrapping.
    /// </summary>
    private const int PerFrame = 30;
    private const int UpdateArgsSize = 16; // object id and engine object, 8-byte slots

    private BenchEngine _engine = null!;
    private delegate* unmanaged<nint, byte*, void*, int, int> _setValue;
    private delegate* unmanaged<int, nint, byte*, int, int, int> _invokeRepeated;
    private int _updateUi;
    private nint[] _components = [];
    private byte* _offsetKey;
    private byte* _updateArgs;
    /// <summary>
    /// Serves two purposes: Create draws guid serials from it, so it stands at 301 after the root
    /// and 300 widgets, and MoveThirty then counts on from there.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        RuntimeValue.isRunning = true;
        UiScene.Build();
        _engine.Host.RunFrames(1);
        // Has to be bound before the first Create, which writes component members through it.
        _setValue = (delegate* unmanaged<nint, byte*, void*, int, int>)_engine.Export("binding_test_setValue");
        _invokeRepeated = _engine.invokeRepeated;
        _offsetKey = _engine.Utf8("sUiWidgetComponent::__return_first_param_api_getOffset");
        var root = Create(eSandboxType.kType_cUiScreenUiObject, eSandboxType.kType_sUiScreenUiComponent, 0, "sUiScreenUiComponent::api_getShowable");
        var ids = new int[Widgets];
        var objects = new nint[Widgets];
        _components = new nint[Widgets];
        for (var i = 0; i < Widgets; i++)
            (ids[i], objects[i], _components[i]) = Create(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent, root.Object,
                "sUiWidgetComponent::api_getShowable");
        _updateArgs = _engine.Alloc<byte>(UpdateArgsSize * Widgets);
        for (var i = 0; i < Widgets; i++)
        {
            *(int*)(_updateArgs + i * UpdateArgsSize) = ids[i];
            *(nint*)(_updateArgs + i * UpdateArgsSize + 8) = objects[i];
        }
        _updateUi = _engine.Handle("updateUI");
        // One full pass before measuring, so the check below sees the widgets after a complete
        // update.
        Frame();
        if (!RenderBackend.Current.TryGetLive(ids[Widgets - 1], out var last) || last.GetComponent<Image>() is null)
            throw new InvalidOperationException("The engine's createObject made no image widgets.");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void EngineWritesOnly() => MoveThirty();

    [Benchmark]
    public void Frame()
    {
        var first = MoveThirty();
        // The window's records are contiguous, so a start of 30 means a byte offset of 480, and
        // the native loop steps 16 bytes for each of 30 calls.
        _invokeRepeated(_updateUi, 0, _updateArgs + first * UpdateArgsSize, UpdateArgsSize, PerFrame);
        SandboxBehaviourManager.Instance.Update();
        _engine.Host.RunFrames(1);
    }

    /// <summary>The engine moves the next thirty widgets; answers the first of them.</summary>
    private int MoveThirty()
    {
        // Setup's first call reads 301, giving 9030 % 300 = 30, and the offset below becomes (2,
        // 30) because the counter has already advanced. A widget's turn returns after ten calls,
        // when the x value differs by 10 modulo 100, so its write is a real change.
        var first = _frame++ * PerFrame % Widgets;
        var offset = new sVector2(_frame % 100, first);
        for (var i = first; i < first + PerFrame; i++)
            _setValue(_components[i], _offsetKey, &offset, sizeof(sVector2));
        return first;
    }

    private (int Id, nint Object, nint Component) Create(eSandboxType type, eSandboxType componentType, nint parent, string showable)
    {
        // The serial keeps guids distinct among widgets that share both types.
        var guid = new sGuid { m_data0 = 0xB0, m_data1 = (uint)componentType, m_data2 = (uint)type, m_data3 = (uint)++_frame };
        var obj = ((delegate* unmanaged<int, sGuid, byte*, nint>)_engine.Export("binding_test_createObject"))((int)type, guid, _engine.Utf8("widget"));
        var add = (delegate* unmanaged<nint, int, nint>)_engine.Export("binding_test_addComponent");
        var render = add(obj, (int)eSandboxType.kType_sRenderComponent);
        var component = add(obj, (int)componentType);
        var yes = (byte)1;
        _setValue(component, _engine.Utf8(showable), &yes, 1);
        var size = new sVector2(40, 40);
        _setValue(component, _engine.Utf8("sUiWidgetComponent::__return_first_param_get_addedSize"), &size, sizeof(sVector2));
        // A parent of 0 marks the root, which gets no transform component here. For a widget the
        // link is written before the createObject callback below runs.
        if (parent != 0)
        {
            var transform = add(obj, (int)eSandboxType.kType_sTransform);
            _setValue(transform, _engine.Utf8("sTransform::parentObject"), &parent, sizeof(nint));
        }
        // Object pointer at 0, then 16-byte slots at 8, 24 and 40; the writes below set the
        // rotation's w and a scale of one.
        var args = _engine.Alloc<byte>(8 + 16 + 16 + 16);
        *(nint*)args = obj;
        ((float*)(args + 24))[3] = 1f;
        ((float*)(args + 40))[0] = ((float*)(args + 40))[1] = ((float*)(args + 40))[2] = 1f;
        var id = _engine.invoke(_engine.Handle("createObject"), 0, args);
        // The id exists only once the callback returns, so it is stored in the engine's render
        // component last.
        _setValue(render, _engine.Utf8("sRenderComponent::platformId"), &id, sizeof(int));
        return (id, obj, component);
    }
}
