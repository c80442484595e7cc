using Engine;
using Engine.Backends.Raylib;

namespace App;

/// <summary>Saves what the window shows as a PNG.</summary>
public static class FrameCapture
{
    /// <summary>Saves the next frame the window shows, as it is drawn, at <paramref name="path"/>.</summary>
    public static void SaveNextFrame(RaylibBackend backend, string path) => backend.renderer.CaptureNextFrame(picture =>
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, picture.EncodeToPNG());
        Log.Info($"Saved the last frame ({picture.width}×{picture.height}) to {path}.");
    });
}
