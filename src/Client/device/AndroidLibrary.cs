namespace Client.Device;

/// <summary>
/// The app's own Android library and the activity's methods. A failed call raises, except the few the
/// client treats as answers: sign-in availability (false), the rotation queries (false or 0) and the
/// free space (1024). Off Android every call fails, so those few give exactly these answers there.
/// </summary>
public static class AndroidLibrary
{
    public const string Package = "com.orvane.development.avatarlibrary";
    public const string SignInHelperClass = Package + ".GoogleSignInHelper";
    public const string AppUpdateHelperClass = Package + ".AppUpdateHelper";
    public const string DeviceUtilsClass = Package + ".DeviceUtils";
    public const string OrientationHelperClass = Package + ".ScreenOrientationHelper";
    public const string MessageHelperClass = Package + ".invitation.MessageHelper";
    public const long FreeDiskSpaceOnFailure = 1024;

    /// <summary>Picked once at start-up; the desktop bridge unless the app runs on Android.</summary>
    public static IJavaBridge bridge { get; set; } = new DesktopJavaBridge();

    public static bool isAndroid => bridge.isAndroid;

    public static long GetFreeDiskSpace() => Answer(() => bridge.CallOn<long>(bridge.currentActivity, "GetFreeDiskSpace"), FreeDiskSpaceOnFailure);

    public static bool IsSignInEnabled() => Answer(() => bridge.CallStatic<bool>(SignInHelperClass, "isEnable"), false);

    /// <summary>The platform sign-in helper object; its answers go to the object named in <see cref="SignInRegisterObject"/>.</summary>
    public static object GetGoogleSignIn() => bridge.CallOn<object>(bridge.currentActivity, "getGoogleSignIn");

    public static void SignInRegisterObject(object signInHelper, string objectName) => bridge.CallOn<object?>(signInHelper, "registerObject", objectName);

    public static void SignIn(object signInHelper, string requestJson) => bridge.CallOn<object?>(signInHelper, "signIn", requestJson);

    public static void SignOut(object signInHelper) => bridge.CallOn<object?>(signInHelper, "signOut");

    /// <summary>The activity downloads and installs the package, reporting to the named scene object.</summary>
    public static void UpdateApp(string installerFile, string downloadUrl, string versionName, string objectName) =>
        bridge.CallOn<object?>(bridge.currentActivity, "updateApp", installerFile, downloadUrl, versionName, objectName);

    public static void RemoveDownloadedAPK() => bridge.CallOn<object?>(bridge.currentActivity, "removeDownloadedAPK");

    public static string GetVersionName() => bridge.CallStatic<string>(AppUpdateHelperClass, "getVersionName", bridge.currentActivity);

    public static string GetEmulatorCompatUniqueId() =>
        bridge.CallStatic<string>(DeviceUtilsClass, "getEmulatorCompatUniqueId", bridge.currentActivity);

    public static string GetSystemModel() => bridge.CallStatic<string>(DeviceUtilsClass, "getSystemModel");

    public static string GetBrand() => bridge.GetStaticField<string>("android.os.Build", "BRAND");

    public static int ReverseLandscapeOrientation() =>
        bridge.GetStaticField<int>("android.content.pm.ActivityInfo", "SCREEN_ORIENTATION_REVERSE_LANDSCAPE");

    public static bool IsRotationLocked() => Answer(() => bridge.CallStatic<bool>(OrientationHelperClass, "isRotationLocked", bridge.currentActivity), false);

    /// <summary>0 to 3 for 0, 90, 180 and 270 degrees.</summary>
    public static int GetOrientation() => Answer(() => bridge.CallStatic<int>(OrientationHelperClass, "getOrientation", bridge.currentActivity), 0);

    public static int GetDeviceOrientation() => Answer(() => bridge.CallStatic<int>(OrientationHelperClass, "getDeviceOrientation"), 0);

    public static void RequestOrientation(int androidOrientation) =>
        bridge.CallStatic<object?>(OrientationHelperClass, "requestOrientation", bridge.currentActivity, androidOrientation);

    public static void RegisterClientObject(string objectName) => bridge.CallStatic<object?>(MessageHelperClass, "registerClientObject", objectName);

    public static void AddInvitation(string invitationJson, bool backgroundClick, bool closeClick, bool autoDestroy, float durationSeconds) =>
        bridge.CallStatic<object?>(MessageHelperClass, "addInvitation", bridge.currentActivity, invitationJson, backgroundClick, closeClick, autoDestroy, durationSeconds);

    public static void AddErrorMessage(string text) => bridge.CallStatic<object?>(MessageHelperClass, "addErrorMessage", bridge.currentActivity, text);

    public static void DestroyInvitation(string invitationId) =>
        bridge.CallStatic<object?>(MessageHelperClass, "destroyInvitation", bridge.currentActivity, invitationId);

    public static void DestroyErrorMessage() => bridge.CallStatic<object?>(MessageHelperClass, "destroyErrorMessage", bridge.currentActivity);

    private static T Answer<T>(Func<T> call, T onFailure)
    {
        try
        {
            return call();
        }
        catch (AndroidCallException)
        {
            return onFailure;
        }
    }
}
