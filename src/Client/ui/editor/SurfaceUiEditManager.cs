using System.Collections;
using System.Numerics;
using Client.Core;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// The edit camera in front of the surface UI under edit: it flies there in one second, faces the canvas while
/// the canvas moves, turns, zooms or is panned, and flies back home in one second when the editor is left or a
/// screen UI is edited instead.
/// </summary>
public sealed class SurfaceUiEditManager : Behaviour
{
    /// <summary>Distance of the camera in front of a canvas at root scale 1, in world units.</summary>
    public const float CameraDistance = 2.01f;

    /// <summary>World units per canvas unit of a surface canvas: a pan of n canvas units moves the camera as far.</summary>
    public const float PanScale = 0.004f;

    private const float FlightSeconds = 1f;
    private const float HomePoseDelay = 0.1f;

    private Transform? _lookAtTarget;
    private float _cameraZOffset = CameraDistance;
    private float _cameraYOffset;
    private float _cameraXOffset;
    private float _preScale = 1f;
    private Vector3 _lookAtTargetPosition;
    private Quaternion _lookAtTargetRotation = new(0, 0, 0, 0);
    private bool _isLookAtSelectTarget;
    private bool _isClosing;
    private bool _isMoving;
    private bool _returnToOrginPos;
    private Vector3 _mainCameraOriginalPosition;
    private Quaternion _mainCameraOrginalRotation = new(0, 0, 0, 0);
    private float _moveBeginTime;

    public Transform? lookAtTarget => _lookAtTarget;
    public float cameraZOffset => _cameraZOffset;
    public bool isClosing => _isClosing;
    public bool isMoving => _isMoving;
    public bool returnToOrginPos => _returnToOrginPos;
    public Vector3 homePosition => _mainCameraOriginalPosition;

    private static Camera? EditCamera => SandboxHost.Current?.EditCamera;

    protected override void Start() => StartRoutine(TakeHomePoseSoon());

    private IEnumerator TakeHomePoseSoon()
    {
        yield return new WaitSeconds(HomePoseDelay);
        initMainCameraPosition();
    }

    protected override void Update()
    {
        if (UiEditorModes.IsUiEditorMode)
        {
            if (_isLookAtSelectTarget)
                FlyInStep();
        }
        else if (_lookAtTarget is not null)
            ReturnOriginalPosition();
        if (_isMoving)
            FlyBackStep();
    }

    /// <summary>The camera's pose before editing is its home, unless it is on its way back there.</summary>
    public void initMainCameraPosition()
    {
        if (EditCamera is not { } camera || _isMoving)
            return;
        _mainCameraOriginalPosition = camera.transform.position;
        _mainCameraOrginalRotation = camera.transform.rotation;
    }

    public void setLookAtTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_lookAtTarget is null)
            initMainCameraPosition();
        _lookAtTarget = target;
        LookAtSelectTarget();
        _moveBeginTime = Time.time;
        _isClosing = true;
    }

    public void LookAtSelectTarget()
    {
        if (_lookAtTarget is not { } target)
        {
            Log.Error(nameof(SurfaceUiEditManager) + "LookAtAppointTarget Is Null");
            return;
        }
        _lookAtTargetPosition = GoalFrom(target, target.localEulerAngles);
        _lookAtTargetRotation = target.rotation;
        _isLookAtSelectTarget = true;
    }

    public void updateTransform(Transform target)
    {
        if (target != _lookAtTarget)
            return;
        _lookAtTargetPosition = GoalFrom(target, target.eulerAngles);
        _lookAtTargetRotation = target.rotation;
        FaceGoal(takeRotation: true);
    }

    /// <summary>Zooming the root moves the camera nearer (scale above 1) or farther; a scale of 0 or less is no zoom.</summary>
    public void updateScale(Transform target, float scale)
    {
        if (target != _lookAtTarget || scale == _preScale || !(scale > 0))
            return;
        _preScale = scale;
        _cameraZOffset = CameraDistance / scale;
        _lookAtTargetPosition = GoalFrom(target, target.eulerAngles);
        FaceGoal(takeRotation: false);
    }

    public void updateSurfacePosition(Transform target, Vector2 delta)
    {
        if (target != _lookAtTarget)
            return;
        _cameraYOffset += delta.Y * PanScale;
        _cameraXOffset += delta.X * PanScale;
        _lookAtTargetPosition = GoalFrom(target, target.eulerAngles);
        FaceGoal(takeRotation: true);
    }

    public void resetDistance(bool isSurface)
    {
        if (isSurface)
        {
            ResetOffsets();
            return;
        }
        if (_isLookAtSelectTarget)
            ReturnOriginalPosition();
    }

    /// <summary>
    /// Starts the flight home. Every caller has a target set, so the flight always starts: also when an earlier
    /// flight had already come home and the fly-in to a later target has not finished yet, which would
    /// otherwise leave the camera at the edit pose.
    /// </summary>
    public void ReturnOriginalPosition()
    {
        _lookAtTarget = null;
        _moveBeginTime = Time.time;
        _isMoving = true;
    }

    private Vector3 GoalFrom(Transform target, Vector3 eulerDegrees) =>
        target.position + Vector3.Transform(new Vector3(_cameraXOffset, _cameraYOffset, -_cameraZOffset), MathEx.Euler(eulerDegrees));

    private void FaceGoal(bool takeRotation)
    {
        if (EditCamera is not { } camera || _lookAtTarget is not { } target)
            return;
        camera.transform.LookAt(target);
        camera.transform.position = _lookAtTargetPosition;
        if (takeRotation)
            camera.transform.rotation = _lookAtTargetRotation;
    }

    private void FlyInStep()
    {
        var t = Time.time - _moveBeginTime;
        if (!_isClosing || EditCamera is not { } camera || _lookAtTarget is not { } target)
            return;
        var pose = camera.transform;
        if (t <= FlightSeconds)
        {
            pose.position = Vector3.Lerp(pose.position, _lookAtTargetPosition, t);
            pose.LookAt(target);
            pose.rotation = _lookAtTargetRotation;
            return;
        }
        pose.position = _lookAtTargetPosition;
        pose.LookAt(target);
        pose.rotation = _lookAtTargetRotation;
        _isClosing = false;
        _returnToOrginPos = false;
    }

    private void FlyBackStep()
    {
        var t = Time.time - _moveBeginTime;
        if (EditCamera is not { } camera)
            return;
        var pose = camera.transform;
        if (t <= FlightSeconds)
        {
            pose.position = Vector3.Lerp(pose.position, _mainCameraOriginalPosition, t);
            pose.rotation = _mainCameraOrginalRotation;
            return;
        }
        pose.position = _mainCameraOriginalPosition;
        pose.rotation = _mainCameraOrginalRotation;
        _lookAtTargetPosition = Vector3.Zero;
        _isMoving = false;
        _returnToOrginPos = true;
        ResetOffsets();
        _isLookAtSelectTarget = false;
    }

    private void ResetOffsets()
    {
        _cameraXOffset = 0;
        _cameraZOffset = CameraDistance;
        _cameraYOffset = 0;
        _preScale = 1f;
    }
}
