/*
 * Checks typed loading by a full round trip: Bundle writes source files to a temporary folder,
 * packs them with BundleWriter and loads the result back with AssetBundle. The tests then ask for
 * meshes, textures and sprites by name and compare them with what was written. A headless engine
 * is held for the life of each test, and the folder is deleted after it.
 */
using Client.Content;
using DevPlatform.Content;
using Engine;

namespace Client.Tests.Content;

/// <summary>Meshes, textures and sprites of a bundle as the content tool writes it from a folder with subfolders.</summary>
public sealed class AssetBundleTypedTests : IDisposable
{
    /// <summary>
    /// Both names are the lower-cased forms of the mixed-case paths that Bundle writes, so a path
    /// changed there must be changed here too.
    /// </summary>
    private const string MeshName = "assets/resources/avatarhotfix/male/exp01/body01.fbx";
    private const string TextureName = "assets/resources/avatarhotfix/male/textures/icon01.png";

    private readonly HeadlessHost _engine = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("typed-bundle-").FullName;

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private AssetBundle Bundle(byte[]? meshBytes = null)
    {
        var source = Path.Combine(_folder, "avatarhotfix_male_exp01");
        Write(Path.Combine(source, "Assets/Resources/AvatarHotFix/Male/Exp01/Body01.fbx"), meshBytes ?? MeshCodec.Encode(Triangle()));
        var texture = new Texture2D(3, 2);
        // The one red pixel sits off centre, at column 2 of row 1, so a flipped or transposed
        // image would be noticed. Read back row by row it is at index 1 * 3 + 2 = 5, the last of
        // six.
        texture.SetPixel(2, 1, new Color(1, 0, 0, 1));
        texture.Apply();
        Write(Path.Combine(source, "Assets/Resources/AvatarHotFix/Male/Textures/Icon01.png"), texture.EncodeToPNG());
        Write(Path.Combine(source, "greeting.txt"), "hello"u8.ToArray());
        // The file is called "bundle" while its source folder is avatarhotfix_male_exp01, so the
        // bundle name expected in the decoding error cannot come from the file's path.
        var file = Path.Combine(_folder, "bundle");
        File.WriteAllBytes(file, BundleWriter.Write(source));
        return AssetBundle.LoadFromFile(file);
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static Mesh Triangle()
    {
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] };
        mesh.SetIndices([0, 1, 2], 0);
        return mesh;
    }

    [Fact]
    public void Files_in_subfolders_are_named_by_their_lower_cased_path_and_top_files_by_their_name()
    {
        var bundle = Bundle();
        // The top-level greeting.txt loses its extension, whereas files in subfolders keep theirs.
        // Sorting keeps the test independent of the order in which the bundle lists its names.
        Assert.Equal(["assets/resources/avatarhotfix/male/exp01/body01.fbx", "assets/resources/avatarhotfix/male/textures/icon01.png", "greeting"],
            bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        Assert.Equal(BundleAssetKind.Mesh, bundle.LoadAsset(MeshName)!.Kind);
        Assert.Equal(BundleAssetKind.Texture, bundle.LoadAsset(TextureName)!.Kind);
        Assert.Equal(BundleAssetKind.Text, bundle.LoadAsset("greeting")!.Kind);
    }

    [Fact]
    public void Each_asset_is_decoded_once_and_shared_until_the_bundle_is_unloaded_with_its_objects()
    {
        var bundle = Bundle();
        var mesh = bundle.LoadMesh(MeshName)!;
        Assert.Equal(Triangle().vertices, mesh.vertices);
        Assert.Same(mesh, bundle.LoadMesh(MeshName));
        var texture = bundle.LoadTexture(TextureName)!;
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixels32()[1 * 3 + 2]);
        var sprite = bundle.LoadSprite(TextureName)!;
        Assert.Same(texture, sprite.texture);
        Assert.Same(sprite, bundle.LoadSprite(TextureName));

        bundle.Unload(true);
        // After unloading, the lookups give null and not the objects that were shared before.
        Assert.Null(bundle.LoadMesh(MeshName));
        Assert.Null(bundle.LoadTexture(TextureName));
    }

    [Fact]
    public void A_missing_name_or_an_asset_of_another_kind_gives_nothing()
    {
        var bundle = Bundle();
        Assert.Null(bundle.LoadMesh("assets/resources/avatarhotfix/male/exp01/body02.fbx"));
        Assert.Null(bundle.LoadMesh(TextureName));
        Assert.Null(bundle.LoadTexture(MeshName));
        Assert.Null(bundle.LoadSprite("greeting"));
        // Lookup is case-sensitive: even the path exactly as it was spelled on disk finds nothing.
        Assert.Null(bundle.LoadMesh("Assets/Resources/AvatarHotFix/Male/Exp01/Body01.fbx"));
    }

    [Fact]
    public void A_mesh_asset_that_does_not_decode_is_an_error_naming_bundle_and_asset()
    {
        // Packing and opening a bundle do not decode the mesh, so these four bytes get through
        // Bundle and fail only when LoadMesh is called.
        var bundle = Bundle(meshBytes: "WMSH"u8.ToArray());
        var error = Assert.Throws<AssetBundleFormatException>(() => bundle.LoadMesh(MeshName));
        Assert.Contains(MeshName, error.Message);
        Assert.Contains("avatarhotfix_male_exp01", error.Message);
    }
}
