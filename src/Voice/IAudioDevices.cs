using System.ComponentModel;

namespace Voice;

/// <summary>The microphone as the library sees it: muted for every channel, and whether there is one. Raises "Muted".</summary>
public interface IAudioDevices : INotifyPropertyChanged
{
    bool Muted { get; set; }

    bool HasCaptureDevice { get; }
}
