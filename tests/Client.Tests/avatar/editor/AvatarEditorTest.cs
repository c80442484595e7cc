using Client.Avatar;
using Client.Avatar.Content;
using Client.Avatar.Editor;
using Client.Content;
using Client.Content.Tables;
using Client.Core;
using Client.Tests.Host;
using DevPlatform.Content;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// The editor window as the login shell opens it, over the stand-in engine: a started sandbox host, the shipped
/// avatar content, the window template under a canvas, and a login shell that records what reached it. The engine
/// answers the suit-list request and the uploads only when a test queues an answer; game time is the headless
/// clock at 60 frames a second.
/// </summary>
public abstract class AvatarEditorTest : SandboxHostTest, IDisposable
{
    protected const string ListRequest = "GetSuitListFromServer";
    protected const string Upload = "UploadSuitList";
    protected const string HeadPicture = "UploadAvatarHeadSnapshot";
    protected const string BodyPicture = "UploadAvatarBodySnapshot";

    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-editor-").FullName;

    protected AvatarEditorTest()
    {
        RegisterAvatarContent();
        StartHost();
        RuntimeValue.UseFolders(_storage, _storage);
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.transform;
        Shell = new RecordingShell(Canvas);
        AvatarShell.Current = Shell;
    }

    protected Transform Canvas { get; }

    protected RecordingShell Shell { get; }

    /// <summary>
    /// The shipped avatar model and materials, and a fresh window template built from them: other tests put stand-ins
    /// of their own under these paths, and the content registers itself only once per process.
    /// </summary>
    public static void RegisterAvatarContent()
    {
        ShippedAvatarContent.Register();
        AvatarEditorAssets.Register();
    }

    /// <summary>What the window raised on going back: (changed, suit-list JSON).</summary>
    protected List<(bool Changed, string Json)> SavedBack { get; } = [];

    /// <summary>Opens the window as the shell does: template, list and mode, destroy on back, the shell's listener, shown; one frame run.</summary>
    protected AvatarMainUIBase Open(string? json, AvatarMainUIBase.eAvatarMode mode = AvatarMainUIBase.eAvatarMode.kSetting)
    {
        var made = BuiltinResources.Load<SceneObject>(AvatarWindowTemplates.MobilePath) ?? throw new Xunit.Sdk.XunitException("The window template is not registered.");
        made.transform.SetParent(Canvas, false);
        var window = made.GetComponentInChildren<AvatarMainUIBase>(includeInactive: true)!;
        window.SetAvatarSuitsListData(json, mode);
        window.destroyOnBack = true;
        window.onSaveBackEvent.RemoveAllListeners();
        window.onSaveBackEvent.AddListener((changed, text) => SavedBack.Add((changed, text)));
        made.SetActive(true);
        Headless.RunFrames(1);
        return window;
    }

    /// <summary>The engine delivers the player's suit list in the next frame.</summary>
    protected void DeliverList(string? json)
    {
        StandInHost.QueueSuitList(json, 0);
        Headless.RunFrames(1);
    }

    /// <summary>The engine's verdict on the upload, in the next frame.</summary>
    protected void AnswerUpload(bool success)
    {
        StandInHost.QueueUpload(success ? 1 : 0);
        Headless.RunFrames(1);
    }

    protected static string[] Uploads() => StandInHost.Sent(Upload).Select(call => call.Args[0]).ToArray();

    /// <summary>A list whose worn outfit is the default of <paramref name="gender"/>, as the serialiser writes it.</summary>
    protected static string ListWearing(EGenderType gender)
    {
        var suit = gender == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        suit.name = AvatarUtil.s_CurDressName;
        var list = new AvatarSuitsListData();
        list.AddSuit(suit);
        return list.ToJson();
    }

    /// <summary>Writes a bundle into the storage folder, loads it and tells every listener, as a finished load does.</summary>
    protected void LoadBundle(string name)
    {
        var sources = Path.Combine(_storage, "sources", name);
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "readme.txt"), name);
        File.WriteAllBytes(Path.Combine(_storage, name), BundleWriter.Write(sources));
        Assert.NotNull((AssetbundleResMgr.Instance ?? AssetbundleResMgr.Create()).LoadAssetBundle(name, true));
        AssetbundleResMgr.LoadFinishEvent.Invoke(name);
    }

    public new void Dispose()
    {
        AvatarShell.Current = null;
        base.Dispose();
        Directory.Delete(_storage, recursive: true);
    }

    /// <summary>The login shell's side. Its texts are the shell's built-in ones for the keys the window asks for.</summary>
    protected sealed class RecordingShell(Transform canvas) : IAvatarShell
    {
        private static readonly Dictionary<string, string> s_texts = new()
        {
            ["key_upload_avatar_failed"] = "upload suit failed.",
            ["retry"] = "Retry",
            ["key_network_client_error"] = "Network error 202.",
            ["reconnect"] = "Reconnect",
        };

        public List<(string Message, string Confirm, Action? OnConfirm, Action? OnCancel)> Dialogs { get; } = [];

        public List<string> Calls { get; } = [];

        public Transform? GetAvatarUICanvas() => canvas;

        public void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction) =>
            Dialogs.Add((message, confirmText, confirmAction, cancelAction));

        public string Localize(string key) => s_texts.GetValueOrDefault(key, key);

        public void SaveWebBrowserVisibility() => Calls.Add(nameof(SaveWebBrowserVisibility));

        public void RestoreWebBrowserVisibility() => Calls.Add(nameof(RestoreWebBrowserVisibility));

        public void OnLogout() => Calls.Add(nameof(OnLogout));

        public void OnAvatarOpenSetting() => Calls.Add(nameof(OnAvatarOpenSetting));

        public void OnAvatarOpenSocial() => Calls.Add(nameof(OnAvatarOpenSocial));
    }
}
