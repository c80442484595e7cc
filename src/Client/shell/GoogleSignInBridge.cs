using Client.Device;
using Engine;

namespace Client.Shell;

/// <summary>
/// Signing in with the phone's platform account, through the phone's own library, which answers by sending
/// this component's object its results by method name. Requests are made only on a phone: the desktop has no
/// such account, and <see cref="isEnable"/> says it is unavailable, so the login shell offers its own sign-in.
/// </summary>
public sealed class GoogleSignInBridge : Behaviour
{
    public const int CODE_NO_ERROR = 0;
    public const int CODE_ERROR = 1;

    public delegate void SignOutEvent(string result);

    /// <summary>A result as the library describes it; nothing in the client fills or reads it.</summary>
    public sealed record GoogleSignInAccout(int code, string token, string error);

    private Action<string>? signInAction;

    public event SignOutEvent? signOutEvent;

    public static bool isEnable() => AndroidLibrary.IsSignInEnabled();

    protected override void Awake()
    {
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.SignInRegisterObject(AndroidLibrary.GetGoogleSignIn(), sceneObject.name);
    }

    public void signIn(string param, Action<string>? callback)
    {
        signInAction = callback;
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.SignIn(AndroidLibrary.GetGoogleSignIn(), param);
    }

    public void signOut()
    {
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.SignOut(AndroidLibrary.GetGoogleSignIn());
    }

    public void OnSignInResult(string result)
    {
        Log.Info("Google :" + result);
        signInAction?.Invoke(result);
    }

    public void OnSignOutResult(string result) => signOutEvent?.Invoke(result);
}
