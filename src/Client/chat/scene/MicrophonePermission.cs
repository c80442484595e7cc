using Engine.Audio;

namespace Client.Chat;

/// <summary>
/// The microphone permission on the desktop: granted when the sound system in use has a capture device, that is
/// once opening its microphone has succeeded; the answer is kept per sound system, for the run.
/// </summary>
public static class MicrophonePermission
{
    public const string RecordAudio = "android.permission.RECORD_AUDIO";

    public static bool IsGranted(string permission)
    {
        if (permission != RecordAudio)
            return false;
        var audio = AudioServices.Current;
        var session = ChatSceneSession.Current;
        if (ReferenceEquals(session.MicrophoneGrantedBy, audio))
            return true;
        using var capture = audio.OpenCapture();
        if (capture is null)
            return false;
        session.MicrophoneGrantedBy = audio;
        return true;
    }
}
