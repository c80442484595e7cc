using System.Runtime.InteropServices;
using Client.Host.Commands;
using vantor.sandbox.binding;

namespace Memory.Bench;

/// <summary>
/// The commands the client sends the engine in its frames, sent to one copy of the stand-in engine's library:
/// the pointer, every key's state, the wheel and the stick axis in every frame, and the camera's rotation in the
/// frames where it turned (here one in three). Each copy loaded from another file has state of its own, so the
/// current build and an older one can be measured side by side in one process.
/// </summary>
internal sealed unsafe class StandInFrameCommands
{
    private const string MousePos = "_ZN6vantor7sandbox7binding11ssClientApi19sendCommandMousePosENS1_8sVector3ES3_";
    private const string KeycodeArray = "_ZN6vantor7sandbox7binding11ssClientApi23sendCommandKeycodeArrayEPii";
    private const string MouseWheel = "_ZN6vantor7sandbox7binding11ssClientApi21sendCommandMouseWheelEi";
    private const string MouseAxis = "_ZN6vantor7sandbox7binding11ssClientApi20sendCommandMouseAxisEff";
    private const string CameraRotation = "_ZN6vantor7sandbox7binding11ssClientApi29sendCommandMainCameraRotationENS1_11sQuaternionE";

    private readonly delegate* unmanaged<nint, sVector3, sVector3, void> _mousePos;
    private readonly delegate* unmanaged<nint, int*, int, void> _keycodeArray;
    private readonly delegate* unmanaged<nint, int, void> _mouseWheel;
    private readonly delegate* unmanaged<nint, float, float, void> _mouseAxis;
    private readonly delegate* unmanaged<nint, sQuaternion, void> _cameraRotation;
    private readonly int[] _keys;
    private int _frame;

    public StandInFrameCommands(string library)
    {
        var handle = NativeLibrary.Load(library);
        _mousePos = (delegate* unmanaged<nint, sVector3, sVector3, void>)NativeLibrary.GetExport(handle, MousePos);
        _keycodeArray = (delegate* unmanaged<nint, int*, int, void>)NativeLibrary.GetExport(handle, KeycodeArray);
        _mouseWheel = (delegate* unmanaged<nint, int, void>)NativeLibrary.GetExport(handle, MouseWheel);
        _mouseAxis = (delegate* unmanaged<nint, float, float, void>)NativeLibrary.GetExport(handle, MouseAxis);
        _cameraRotation = (delegate* unmanaged<nint, sQuaternion, void>)NativeLibrary.GetExport(handle, CameraRotation);
        var keys = new KeyStateArray(Enum.GetValues<KeyCode>().Select(key => (int)key).ToArray());
        keys.Fill(_ => KeyState.Up);
        _keys = keys.Values;
    }

    /// <summary>The commands of the next <paramref name="frames"/> frames; the stand-in's control service needs no object.</summary>
    public void Send(int frames)
    {
        for (var i = 0; i < frames; i++, _frame++)
        {
            var pointer = new sVector3 { x = _frame % 1600, y = 450, z = 10 };
            _mousePos(0, pointer, default);
            fixed (int* states = _keys)
                _keycodeArray(0, states, _keys.Length);
            _mouseWheel(0, 0);
            _mouseAxis(0, 0, 0);
            if (_frame % 3 == 0)
                _cameraRotation(0, new sQuaternion { x = 0, y = MathF.Sin(_frame * 0.01f), z = 0, w = MathF.Cos(_frame * 0.01f) });
        }
    }
}
