using Engine;

namespace Client.Shell;

/// <summary>
/// Signing in with the phone's platform account, through the phone's own library, which answers by sending
/// this component's object its results by method name. The desktop has no such account: requests do nothing,
/// and <see cref="isEnable"/> says it is unavailable, so the login shell offers its own sign-in only.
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

    public static bool isEnable() => false;

    public void signIn(string param, Action<string>? callback) => signInAction = callback;

    public void signOut() { }

    public void OnSignInResult(string result)
    {
        Log.Info("Google :" + result);
        signInAction?.Invoke(result);
    }

    public void OnSignOutResult(string result) => signOutEvent?.Invoke(result);
}
