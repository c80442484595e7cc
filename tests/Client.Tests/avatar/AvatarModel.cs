using System.Numerics;
using Client.Avatar;
using Client.Content;
using Client.Core;
using DevPlatform.Content;
using Engine;

namespace Client.Tests.Avatar;

/// <summary>
/// A small avatar to dress: a bone tree (scaleRoot → Pelvis → Spine → headScaleRoot → Head, and two hands), the
/// bone and skin tables that name it, the two materials and a mesh per model name in the built-in resources, and a
/// bundle folder whose bundles a test publishes and loads when it wants them ready.
/// </summary>
public sealed class AvatarModel : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-model-").FullName;

    public AvatarModel()
    {
        RuntimeValue.UseFolders(_storage, _storage);
        tables.Rows("AvatarBones",
            "Head,,Head,", "Hair,,Hair,Head", "HeadOrnament,,HeadOrnament,Head", "Pelvis,,Pelvis,", "Spine,,Spine,",
            "SpineClothes,,SpineClothes,Spine", "LeftHand,,Hand_L,", "RightHand,,Hand_R,",
            "LeftHandClothes,,HandClothes_L,Hand_L", "RightHandClothes,,HandClothes_R,Hand_R");
        tables.Rows("AvatarBoneSkin",
            "Head,Head,M_Head,F_Head", "Spine,Spine,M_Body,F_Body", "LeftHand,Hand_L,M_HandL,F_HandL", "RightHand,Hand_R,M_HandR,F_HandR");
        tables.Rows("AvatarHead", "DefaultMale,,1,M_Head,,1", "DefaultFemale,,2,F_Head,,1");
        tables.Rows("AvatarHair", "DefaultMale,,1,Hair_Long,Hair_Short,Hair_Cap,,1", "DefaultFemale,,2,Hair_Long,Hair_Short,Hair_Cap,,1");
        tables.Rows("AvatarClothes", "DefaultMale,,1,,,,,,,,,1", "DefaultFemale,,2,,,,,,,,,1", "Shirt,,0,,Shirt,,,,,,,1");
        tables.Rows("AvatarHands", "DefaultMale,,,1,Glove_L,Glove_R,,,1", "DefaultFemale,,,2,Glove_L,Glove_R,,,1", "Mittens,,,0,Mitten_L,Mitten_R,,,1");
        tables.Rows("AvatarFbxSetting",
            "Shirt,Shirt,,,,false,", "Glove_L,Glove_L,,,,true,", "Glove_R,Glove_R,,,,true,", "Mitten_L,Mitten_L,,,,false,",
            "Mitten_R,Mitten_R,,,,false,",
            "Crown,Accessories/Crown,Textures/Crown,,,true,");
        tables.Rows("AvatarOrnament",
            "Cap,,HeadAccessory,HeadOrnament,0,Hat,,1,1", "Crown,,HeadAccessory,HeadOrnament,0,Crown,,2,1",
            "Cape,,SpecialAccessory,Spine,0,Hat,,0,1");
        tables.Rows("AvatarFace", "DefaultMale,,1,Textures/Face_Smile,,\"0.25,0.5,0\",1", "Wink,,0,Textures/Face_Wink,,\"0,0.5,0\",1");
        tables.Rows("AvatarSkinColor", "Tan,,0,C08060,1");
        tables.Rows("HandAnimation", "Fist,Fist,Fist", "Clench,Fist,Fist", "Idle,Idle,Idle", "Walk,Idle,Idle", "Jump,Open,Open");
        foreach (var name in (string[])["M_Head", "F_Head", "M_Body", "F_Body", "M_HandL", "F_HandL", "M_HandR", "F_HandR", "Hair_Long",
                     "Hair_Short", "Hair_Cap", "Shirt", "Glove_L", "Glove_R", "Mitten_L", "Mitten_R", "Hat", "Gesture/Fist/Glove_L",
                     "Gesture/Open/Glove_L", "Gesture/Open/Glove_R", "Gesture/Open/Mitten_L", "Accessories/Crown"])
            BuiltinResources.Register("AvatarHotFix/" + name, () => Mesh(name));
        foreach (var name in (string[])["Textures/Face_Smile", "Textures/Face_Wink", "Textures/Crown"])
            BuiltinResources.Register("AvatarHotFix/" + name, () => new Texture2D(2, 2) { name = name });
        var skin = new Material(Shader.Find("Standard")!) { name = "Skin" };
        var decal = new Material(Shader.Find("Standard")!) { name = "FaceDecal" };
        BuiltinResources.Register(AvatarVariationsNew.SkinMaterialPath, () => skin);
        BuiltinResources.Register(AvatarVariationsNew.FaceDecalMaterialPath, () => decal);
        // The bundles the mesh-setting rows' meshes name by their folders; the textures bundle is each test's to load.
        LoadBundle("avatarhotfix_");
        LoadBundle("avatarhotfix_accessories");
    }

    public AvatarTables tables { get; } = new();

    /// <summary>A fresh model of the bone tree, prepared, wearing nothing yet but its skin.</summary>
    public AvatarVariationsNew Make(bool init = true)
    {
        var root = new SceneObject("Avatar");
        var avatar = root.AddComponent<AvatarVariationsNew>();
        var scaleRoot = Child(root, "scaleRoot");
        var spine = Child(Child(scaleRoot, "Pelvis"), "Spine");
        var headScaleRoot = Child(spine, "headScaleRoot");
        Child(headScaleRoot, "Head");
        Child(spine, "Hand_L");
        Child(spine, "Hand_R");
        avatar.scaleRoot = scaleRoot.transform;
        avatar.headScaleRoot = headScaleRoot.transform;
        if (init)
            avatar.Init();
        return avatar;
    }

    /// <summary>Writes the bundle into the storage folder, loads it at once and tells every listener, as a finished load does.</summary>
    public void LoadBundle(string name)
    {
        var sources = Path.Combine(_storage, "sources", name);
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "readme.txt"), name);
        File.WriteAllBytes(Path.Combine(_storage, name), BundleWriter.Write(sources));
        Assert.NotNull((AssetbundleResMgr.Instance ?? AssetbundleResMgr.Create()).LoadAssetBundle(name, true));
        AssetbundleResMgr.LoadFinishEvent.Invoke(name);
    }

    public static SceneObject Part(AvatarVariationsNew avatar, string name) =>
        avatar.sceneObject.transform.FindChildByName(name)?.sceneObject ?? throw new Xunit.Sdk.XunitException($"The model has no object '{name}'.");

    /// <summary>The name of the mesh the part shows (the copies keep their original's name), or null for none or no part object yet.</summary>
    public static string? MeshOf(AvatarVariationsNew avatar, string part) =>
        avatar.sceneObject.transform.FindChildByName(part)?.sceneObject.GetComponent<MeshFilter>()?.sharedMesh?.name;

    public static bool SkinShown(AvatarVariationsNew avatar, string part) => Part(avatar, part).GetComponent<Renderer>()?.enabled ?? false;

    public void Dispose()
    {
        tables.Dispose();
        _engine.Dispose();
        Directory.Delete(_storage, recursive: true);
    }

    private static Mesh Mesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2], 0);
        return mesh;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }
}
