using Client.Core;
using Client.Render;

namespace Client.Host;

public sealed partial class SandboxManager
{
    /// <summary>Reads the whole picture, encodes it as PNG and hands it to the engine: type 0 the head, any other the body.</summary>
    public static void onUploadSnapshot(RenderTexture texture, int type) =>
        HostRequests.UploadSnapshotPng(Snapshots.ReadBack(texture, texture.width, texture.height).EncodeToPNG(), type);
}
