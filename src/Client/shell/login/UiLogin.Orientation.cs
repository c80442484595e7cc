using System.Collections;
using Engine;

namespace Client.Shell;

public sealed partial class UiLogin
{
    /// <summary>The login page and web pages stand in portrait, games lie in landscape; the hub page floats on the right half of a landscape screen.</summary>
    public ScreenRotation screen { get; } = new();

    /// <summary>The device's rotation lock as last seen.</summary>
    public bool m_isRotationLocked { get; private set; }

    private bool m_switchToAutoRotation;

    public void SetPortraitOrientation()
    {
        screen.Turn(ScreenOrientation.Portrait);
        screen.Allow(landscapeLeft: false, landscapeRight: false, portrait: true, portraitUpsideDown: false);
    }

    /// <summary>Turns to the landscape side the device is held in, then lets the screen rotate between both sides unless rotation is locked.</summary>
    public void SetLandscapeOrientation()
    {
        screen.Allow(false, false, false, false);
        if (!screen.isLandscape)
        {
            if (ScreenOrientationHelper.deviceOrientation() == ScreenOrientation.LandscapeRight)
            {
                Log.Info("orientation right.");
                screen.Turn(ScreenOrientation.LandscapeRight);
            }
            else
            {
                Log.Info("orientation left.");
                screen.Turn(ScreenOrientation.LandscapeLeft);
            }
            screen.Allow(true, true, false, false);
        }
        if (!ScreenOrientationHelper.isRotationLocked() && isActiveAndEnabled)
            StartRoutine(RotateBetweenLandscapeSidesAfterThisFrame());
    }

    public void SetAutoRotation()
    {
        screen.Allow(true, true, true, true);
        if (!ScreenOrientationHelper.isRotationLocked())
            m_switchToAutoRotation = true;
    }

    /// <summary>The hub page's layout: the right half of a landscape screen, the whole of a portrait one.</summary>
    public void SetLandscapeHalfPortraitFullWeb()
    {
        SetAutoRotation();
        if (screen.isLandscape)
            WebHalf();
    }

    protected override void Update()
    {
        if (m_switchToAutoRotation)
        {
            m_switchToAutoRotation = false;
            screen.RotateAutomatically();
        }
        CountDownDelayedClose();
    }

    /// <summary>Follows a change of the device's rotation lock made while the app was away.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        var locked = ScreenOrientationHelper.isRotationLocked();
        if (!focused || locked == m_isRotationLocked)
            return;
        m_isRotationLocked = locked;
        if (!locked)
        {
            if (screen.anyLandscapeAllowed)
            {
                screen.Allow(true, true, false, false);
                screen.RotateAutomatically();
            }
            return;
        }
        if (screen.anyLandscapeAllowed)
        {
            screen.Turn(ScreenOrientation.LandscapeLeft);
            screen.Allow(true, false, false, false);
        }
        else if (screen.autorotateToPortrait || screen.autorotateToPortraitUpsideDown)
        {
            screen.Turn(ScreenOrientation.Portrait);
            screen.Allow(false, false, true, false);
        }
    }

    private IEnumerator RotateBetweenLandscapeSidesAfterThisFrame()
    {
        yield return null;
        screen.Allow(true, true, false, false);
        screen.RotateAutomatically();
    }
}
