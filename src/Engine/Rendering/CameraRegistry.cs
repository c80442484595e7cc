namespace Engine.Rendering;

/// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
internal static class CameraRegistry
{
    private static readonly List<Camera> s_cameras = [];

    public static ReadOnlySpan<Camera> items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_cameras);

    public static void Add(Camera camera)
    {
        if (!s_cameras.Contains(camera)) s_cameras.Add(camera);
    }

    public static void Remove(Camera camera) => s_cameras.Remove(camera);

    public static void Reset() => s_cameras.Clear();
}
