/*
 * Checks the Android bridge in both situations: off Android, where some queries return a fixed
 * answer and other calls throw, and on a simulated Android, where calls are recorded as text and
 * answered from a table.
 */
using Client.Device;

namespace Client.Tests.Shell;

public class AndroidLibraryTests
{
    [Fact]
    public void Off_android_only_the_queries_with_an_answer_on_failure_answer()
    {
        // The expectations below hold only off Android, so this is established first.
        Assert.False(AndroidLibrary.isAndroid);
        Assert.Equal(1024, AndroidLibrary.GetFreeDiskSpace());
        Assert.False(AndroidLibrary.IsSignInEnabled());
        Assert.False(AndroidLibrary.IsRotationLocked());
        Assert.Equal(0, AndroidLibrary.GetOrientation());
        Assert.Equal(0, AndroidLibrary.GetDeviceOrientation());
        Action[] failing =
        [
            () => AndroidLibrary.UpdateApp("a.apk", "http://x/a.apk", "1.0", "UiLogin"),
            () => AndroidLibrary.RemoveDownloadedAPK(),
            () => AndroidLibrary.GetSystemModel(),
            () => AndroidLibrary.GetEmulatorCompatUniqueId(),
            () => AndroidLibrary.GetGoogleSignIn(),
            () => AndroidLibrary.AddErrorMessage("x"),
            () => AndroidLibrary.RequestOrientation(8),
        ];
        // Each call is wrapped in a lambda so that it runs inside Assert.Throws, one at a time.
        foreach (var call in failing)
            Assert.Throws<AndroidCallException>(call);
    }

    [Fact]
    public void On_android_calls_go_to_the_librarys_classes_with_their_arguments_in_order()
    {
        using var android = new AndroidStandIn();
        // Answers are keyed by target and member name, without arguments; the static field BRAND
        // is answered and recorded in the same way as a method.
        android.answers["activity.GetFreeDiskSpace"] = 150L;
        android.answers["android.os.Build.BRAND"] = "Acme";
        Assert.Equal(150, AndroidLibrary.GetFreeDiskSpace());
        Assert.Equal("Acme", AndroidLibrary.GetBrand());
        AndroidLibrary.UpdateApp("a.apk", "http://x/a.apk", "1.2", "UiLogin");
        AndroidLibrary.AddInvitation("{}", true, false, true, 5f);
        // Unanswered queries keep their failure answers on Android too.
        Assert.Equal(0, AndroidLibrary.GetOrientation());
        // The list is compared in full and in order. Helper classes receive the activity as their
        // first argument, and GetOrientation is recorded although it had no answer.
        Assert.Equal(
        [
            "activity.GetFreeDiskSpace()",
            "android.os.Build.BRAND()",
            "activity.updateApp(a.apk, http://x/a.apk, 1.2, UiLogin)",
            "com.orvane.development.avatarlibrary.invitation.MessageHelper.addInvitation(activity, {}, True, False, True, 5)",
            "com.orvane.development.avatarlibrary.ScreenOrientationHelper.getOrientation(activity)",
        ], android.calls);
    }
}
