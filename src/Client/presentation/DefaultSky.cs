using Engine;

namespace Client.Presentation;

/// <summary>
/// The client's own sky content: the six default faces (a vertical gradient from a pale horizon to a deep
/// zenith, the down face a dim ground) that sky mode 1 shows, made in code as built-in resources, so they are
/// made once a run and shared like the other built-in assets.
/// </summary>
public static class DefaultSky
{
    private const int Size = 64;
    private static readonly Color s_zenith = new(0.18f, 0.36f, 0.72f, 1f);
    private static readonly Color s_horizon = new(0.72f, 0.82f, 0.94f, 1f);
    private static readonly Color s_ground = new(0.32f, 0.3f, 0.28f, 1f);
    public const string Folder = "Textures/Sky/Default";
    private static readonly string[] s_names = ["Front", "Back", "Left", "Right", "Up", "Down"];

    /// <summary>Front, back, left, right, up, down.</summary>
    public static IReadOnlyList<Texture2D> faces
    {
        get
        {
            var faces = new Texture2D[s_names.Length];
            for (var i = 0; i < s_names.Length; i++)
            {
                var name = s_names[i];
                var path = Folder + name;
                if (!BuiltinResources.Exists(path))
                    BuiltinResources.Register(path, () => MakeFace(name));
                faces[i] = BuiltinResources.Load<Texture2D>(path)!;
            }
            return faces;
        }
    }

    private static Texture2D MakeFace(string name)
    {
        var face = new Texture2D(Size, Size, TextureFormat.RGBA32, mipChain: false)
        {
            name = "Skybox" + name,
            wrapMode = TextureWrapMode.Clamp,
        };
        face.SetPixels(Pixels(name));
        face.Apply(updateMipmaps: false);
        return face;
    }

    private static Color[] Pixels(string face)
    {
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            // Side faces run from the horizon (bottom row) to the zenith (top row); rows count from the bottom.
            var colour = face switch
            {
                "Up" => s_zenith,
                "Down" => s_ground,
                _ => Color.Lerp(s_horizon, s_zenith, y / (Size - 1f)),
            };
            Array.Fill(pixels, colour, y * Size, Size);
        }
        return pixels;
    }
}
