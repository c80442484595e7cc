/*
 * Loads the avatar template, its materials and the table texts through BuiltinResources, and the
 * tables' data assets through a bundle, and compares them with what the dressing code and the
 * committed CSV files expect. xUnit builds a new instance for each test, so each one starts its
 * own headless engine, registers the content and disposes the engine afterwards. Committed
 * supplies the reference text for both table tests.
 */
using Client.Avatar;
using Client.Avatar.Content;
using Client.Content;
using Client.Content.Tables;
using Engine;

namespace AvatarContent.Tests;

/// <summary>The model template, the two materials and the tables' CSV texts as the client loads them by path.</summary>
[Collection(EngineCollection.Name)]
public sealed class ModelResourcesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up before the content
    /// is registered.
    /// </summary>
    private readonly HeadlessHost _engine = new();

    public ModelResourcesTests() => AvatarContentResources.Register();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Each_load_of_the_template_is_a_model_whose_component_points_into_its_own_tree()
    {
        var first = BuiltinResources.Load<SceneObject>("Avatar/Models/Avatar")!;
        var second = BuiltinResources.Load<SceneObject>("Avatar/Models/Avatar")!;
        Assert.NotSame(first, second);
        var avatar = first.GetComponent<AvatarVariationsNew>()!;
        Assert.NotNull(first.GetComponent<Animator>());
        Assert.Equal((1, false), (avatar.originScale, avatar.isAvatarSettingObj));
        Assert.Equal("scaleRoot", avatar.scaleRoot!.sceneObject.name);
        Assert.Equal("headScaleRoot", avatar.headScaleRoot!.sceneObject.name);
        // A root equal to the loaded object's transform proves the reference points into this
        // copy's tree and not into a shared one.
        Assert.Same(first.transform, avatar.scaleRoot.root);
        Assert.Same(first.transform, avatar.headScaleRoot.root);
        Assert.NotSame(avatar.scaleRoot, second.GetComponent<AvatarVariationsNew>()!.scaleRoot);
    }

    [Theory]
    [InlineData("Avatar/Material/M_Avatar_Skin")]
    [InlineData("Avatar/Material/M_Avatar_FaceDecal")]
    public void The_materials_carry_the_properties_the_dressing_sets(string path)
    {
        var material = BuiltinResources.Load<Material>(path)!;
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], material.name);
        Assert.All(["_MainTexture", "_NormalTexture", "_Color"], property => Assert.True(material.HasProperty(property), property));
        Assert.Equal(new Color(1, 1, 1, 1), material.GetColor("_Color"));
        // The two expression properties must be present on the face decal and absent from the
        // skin, so one flag gives the expected answer for both materials.
        var face = path.EndsWith("FaceDecal", StringComparison.Ordinal);
        Assert.Equal(face, material.HasProperty("_Expression"));
        Assert.Equal(face, material.HasProperty("_FaceSpriteOffet"));
    }

    [Fact]
    public void Tables_without_their_data_assets_read_the_built_in_CSV_texts_of_the_committed_tables()
    {
        foreach (var table in ContentGenerator.Tables)
            Assert.Equal(Committed(table), BuiltinResources.Load<string>("Data/" + table));
        // The table is created with this setting registered. Built-in resources are one per
        // process and outlast the test, so the finally block puts a plain object in its place.
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new ClientImportSetting());
        try
        {
            Assert.Equal(Serializer.Deserialize<AvatarShoesDataEntry>(Committed("AvatarShoes")).Keys, AvatarShoesDataTable.Create().Keys);
        }
        finally
        {
            BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        }
    }

    [Fact]
    public void The_data_asset_bundle_holds_each_table_under_its_data_asset_name()
    {
        // The process id keeps test runs in parallel processes from writing the same file.
        var file = Path.Combine(Path.GetTempPath(), $"avatar-data-{Environment.ProcessId}");
        File.WriteAllBytes(file, DevPlatform.Content.BundleWriter.Write(Path.Combine(s_root, ContentGenerator.BundleFolder, "avatarhotfix_csvdataasset")));
        try
        {
            var bundle = AssetBundle.LoadFromFile(file);
            Assert.All(ContentGenerator.Tables, table => Assert.Equal(Committed(table), bundle.LoadAsset(table + "DataTable")?.Text));
            // The rows read through BundleDataAssets must carry the same IDs, in the same order,
            // as the CSV parsed directly.
            Assert.Equal(Serializer.Deserialize<AvatarBonesDataEntry>(Committed("AvatarBones")).Keys,
                new BundleDataAssets(bundle).LoadDataAsset<AvatarBonesDataEntry>("AvatarBonesDataTable")!.data.Select(row => row.ID));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static readonly string s_root = ContentGenerator.FindRepositoryRoot(AppContext.BaseDirectory);

    private static string Committed(string table) => File.ReadAllText(Path.Combine(s_root, ContentGenerator.TableFolder, table + ".csv"));
}
