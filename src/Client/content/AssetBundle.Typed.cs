using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Client.Content;

/// <summary>
/// Typed loads of a bundle's assets: each asset is decoded once, on the first load of its name and kind, and
/// the same object is handed out from then on, until <see cref="Unload"/> with its objects releases them. A name the
/// bundle lacks, or an asset of another kind, gives nothing; an asset of the right kind that does not decode is
/// an error naming the bundle and the asset.
/// </summary>
public sealed partial class AssetBundle
{
    private readonly Dictionary<(string Name, Type Kind), object> _loaded = [];

    public Mesh? LoadMesh(string assetName) => Loaded(assetName, BundleAssetKind.Mesh, DecodeMesh);

    public Texture2D? LoadTexture(string assetName) => Loaded(assetName, BundleAssetKind.Texture, DecodeTexture);

    /// <summary>The whole texture of the asset as a sprite, pivot at its centre; it shares the texture a texture load gives.</summary>
    public Sprite? LoadSprite(string assetName) => Loaded(assetName, BundleAssetKind.Texture, asset =>
    {
        var texture = LoadTexture(asset.Name)!;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        sprite.name = texture.name;
        return sprite;
    });

    private T? Loaded<T>(string assetName, BundleAssetKind kind, Func<BundleAsset, T> decode) where T : class
    {
        if (_loaded.TryGetValue((assetName, typeof(T)), out var done))
            return (T)done;
        if (LoadAsset(assetName) is not { } asset || asset.Kind != kind)
            return null;
        var made = decode(asset);
        _loaded.Add((assetName, typeof(T)), made);
        return made;
    }

    private Mesh DecodeMesh(BundleAsset asset)
    {
        try
        {
            var mesh = MeshCodec.Decode(asset.Bytes);
            mesh.name = NameOf(asset);
            return mesh;
        }
        catch (InvalidDataException exception)
        {
            throw new AssetBundleFormatException($"The mesh '{asset.Name}' of the bundle '{name}' is unreadable: {exception.Message}", exception);
        }
    }

    private Texture2D DecodeTexture(BundleAsset asset)
    {
        var texture = new Texture2D(2, 2) { name = NameOf(asset) };
        return texture.LoadImage(asset.Bytes)
            ? texture
            : throw new AssetBundleFormatException($"The texture '{asset.Name}' of the bundle '{name}' is not an image this client decodes.");
    }

    /// <summary>"assets/resources/avatarhotfix/male/exp01/body01.fbx" is named "body01".</summary>
    private static string NameOf(BundleAsset asset)
    {
        var file = asset.Name[(asset.Name.LastIndexOf('/') + 1)..];
        var dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
