using Engine;
using Engine.Backends.Raylib;

namespace App;

/// <summary>Saves what the window shows as a PNG.</summary>
public static class FrameCapture
{
    /// <summary>
    /// Draws the scene and the screen UI as the last frame left them once more and reads the window back before the frame
    /// is shown: once shown, the window's drawn picture is no longer there to read.
    /// </summary>
    public static void SaveLastFrame(RaylibBackend backend, string path)
    {
        var width = Screen.width;
        var height = Screen.height;
        var picture = new Texture2D(width, height, TextureFormat.RGBA32, mipChain: false);
        backend.window.BeginFrame();
        backend.renderer.DrawWindowContents();
        picture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        backend.window.EndFrame();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, picture.EncodeToPNG());
        Log.Info($"Saved the last frame ({width}×{height}) to {path}.");
    }
}
