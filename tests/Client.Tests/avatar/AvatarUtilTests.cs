/*
 * Checks AvatarUtil's default outfits, colour parsing, bundle names and resource loading. Each
 * test gets a headless engine, empty item tables, a log recorder and a temporary folder that
 * serves as both RuntimeValue folders. Loading tries the built-in resources first; when a bundle
 * is needed and not loaded, its name joins AssetbundleResMgr.WaitingNames, which the tests read to
 * see what was asked for. Publish writes a bundle into the folder for the tests that need one
 * present.
 */
using Client.Avatar;
using Client.Content;
using DevPlatform.Content;
using Client.Core;
using Engine;

namespace Client.Tests.Avatar;

/// <summary>The toolbox: default outfits as the engine receives them, colours, bundle names and where resources come from.</summary>
public sealed class AvatarUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, before the constructor body: the engine is up when
    /// AvatarTables resets the client state, and the folder exists when the constructor passes it
    /// to RuntimeValue.
    /// </summary>
    private readonly HeadlessHost _engine = new();
    private readonly AvatarTables _tables = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-bundles-").FullName;

    public AvatarUtilTests() => RuntimeValue.UseFolders(_storage, _storage);

    public void Dispose()
    {
        // The tables go first, so the client state is reset while the engine is still up; the
        // folder that bundles were loaded from is deleted last.
        _tables.Dispose();
        _log.Dispose();
        _engine.Dispose();
        Directory.Delete(_storage, recursive: true);
    }

    /// <summary>
    /// Indices 0 to 7 hold the default id and 8 to 20 the Empty_ ids, 21 in all. The order is the
    /// stored one, not that of the slot names: Empty_Wrist is last, at index 20, while a legacy
    /// Wrist key fills slot 17.
    /// </summary>
    public static TheoryData<bool, string[]> Defaults => new()
    {
        {
            true,
            [
                "DefaultMale", "DefaultMale", "DefaultMale", "DefaultMale", "DefaultMale", "DefaultMale", "DefaultMale", "DefaultMale",
                "Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs", "Empty_Special",
                "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist",
            ]
        },
        {
            false,
            [
                "DefaultFemale", "DefaultFemale", "DefaultFemale", "DefaultFemale", "DefaultFemale", "DefaultFemale", "DefaultFemale", "DefaultFemale",
                "Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs", "Empty_Special",
                "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Default_outfits_keep_their_stored_slot_order_and_are_new_each_call(bool male, string[] slots)
    {
        var suit = male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        var again = male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        // The change is made to the first outfit after the second was fetched; if the two shared a
        // slot list, it would show up in the checks on the second.
        suit.curDressList[0] = "changed";

        Assert.Equal((male ? "DefaultMale" : "DefaultFemale", male ? 1 : 2), (again.name, again.gender));
        Assert.Equal(slots, again.curDressList);
        Assert.Equal(
            $"{{\"name\":\"{slots[0]}\",\"skinColor\":{{\"r\":1,\"g\":1,\"b\":1,\"a\":1}},\"gender\":{(male ? 1 : 2)},\"boneSizeList\":[1,1,1]," +
            $"\"curDressList\":[{string.Join(',', slots.Select(id => $"\"{id}\""))}],\"ornamentsKeys\":[],\"ornamentsValues\":[]}}",
            again.ToJson());
    }

    [Fact]
    public void The_login_list_is_one_list_of_the_six_login_bundles()
    {
        // Both reads give the same list object, so a change made through one reader is seen by the
        // others.
        Assert.Same(AvatarUtil.AvatarDownloadListInLogin, AvatarUtil.AvatarDownloadListInLogin);
        Assert.Equal(
            ["avatarhotfix_textures", "avatarhotfix_female_exp01", "avatarhotfix_male_exp01", "avatarhotfix_csvdataasset", "avatarhotfix_default_default", "avatarhotfix_gesture"],
            AvatarUtil.AvatarDownloadListInLogin);
        Assert.Equal(["avatarhotfix_textures", "avatarhotfix_female_exp01", "avatarhotfix_male_exp01", "avatarhotfix_csvdataasset"], AvatarUtil.s_downloadListDebugQuickOpen);
    }

    /// <summary>
    /// Each pair of digits is one channel divided by 255: F8 is 248, 89 is 137, 1B is 27. Without a
    /// fourth pair alpha is 255; with 80 it is 128, about half. Upper and lower case digits both
    /// work.
    /// </summary>
    [Theory]
    [InlineData("F8891B", 248, 137, 27, 255)]
    [InlineData("F8891B80", 248, 137, 27, 128)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("FFFFFF00", 255, 255, 255, 0)]
    public void Colour_texts_are_six_hexadecimal_digits_and_two_more_for_alpha(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), AvatarUtil.HexToColor(hex));
    }

    /// <summary>
    /// G8891B has a valid length and fails on its first digit. The others have four or seven
    /// characters, neither six nor eight, so a leading hash, space or sign isn't trimmed away.
    /// </summary>
    [Theory]
    [InlineData("#F8891B")]
    [InlineData("F889")]
    [InlineData("F8891B8")]
    [InlineData("G8891B")]
    [InlineData(" F8891B")]
    [InlineData("+F891B0")]
    public void A_colour_text_that_is_not_bare_hexadecimal_digits_is_a_format_error(string hex)
    {
        Assert.Throws<FormatException>(() => AvatarUtil.HexToColor(hex));
    }

    /// <summary>
    /// Kind and path decide together. A sprite or texture under a Textures folder, in whatever
    /// case, goes to the shared textures bundle, and a mesh under Gesture to the gesture bundle.
    /// Otherwise the folders are joined with underscores and lowercased, without the file name:
    /// Gesture/HandL/Pose1 as a texture gives avatarhotfix_gesture_handl. With no folder only the
    /// prefix is left, and a material has no bundle, hence the empty name.
    /// </summary>
    [Theory]
    [InlineData("Male/Textures/Icon01", EAvatarLoadResType.sprite, "avatarhotfix_textures")]
    [InlineData("Female/TEXTURES/Body01_D", EAvatarLoadResType.texture, "avatarhotfix_textures")]
    [InlineData("Gesture/HandL/Pose1", EAvatarLoadResType.mesh, "avatarhotfix_gesture")]
    [InlineData("Female/Exp01/Body01", EAvatarLoadResType.mesh, "avatarhotfix_female_exp01")]
    [InlineData("Female/Exp01/Body01", EAvatarLoadResType.sprite, "avatarhotfix_female_exp01")]
    [InlineData("Gesture/HandL/Pose1", EAvatarLoadResType.texture, "avatarhotfix_gesture_handl")]
    [InlineData("Male/Textures/Icon01", EAvatarLoadResType.mesh, "avatarhotfix_male_textures")]
    [InlineData("Body01", EAvatarLoadResType.mesh, "avatarhotfix_")]
    [InlineData("Female/Exp01/Body01", EAvatarLoadResType.material, "")]
    public void A_resource_lives_in_the_bundle_its_kind_and_folders_name(string path, EAvatarLoadResType kind, string bundle)
    {
        Assert.Equal(bundle, AvatarUtil.getAssetbundleName(path, kind));
    }

    [Fact]
    public void The_folder_bundle_name_keeps_the_paths_case()
    {
        // Lowercasing is left to getAssetbundleName, which turns the same path into
        // avatarhotfix_female_exp01.
        Assert.Equal("AvatarHotFix_Female_Exp01", AvatarUtil.GetAssetBundleNameByResPath("Female/Exp01/Body01"));
    }

    [Fact]
    public void Built_in_resources_come_first_and_a_missing_bundle_is_queued_with_nothing_loaded()
    {
        var icon = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        BuiltinResources.Register("AvatarHotFix/Male/Textures/Icon01", () => icon);

        Assert.Same(icon, AvatarUtil.LoadSprite("Male/Textures/Icon01"));
        Assert.Null(AvatarUtil.LoadMesh("Female/Exp01/Body01"));
        Assert.Null(AvatarUtil.LoadTex("Male/Textures/Body01_D"));
        Assert.Null(AvatarUtil.LoadTex(""));

        // The latest request comes first: the mesh was asked for before the texture, yet the
        // textures bundle leads.
        Assert.Equal(["avatarhotfix_textures", "avatarhotfix_female_exp01"], AssetbundleResMgr.WaitingNames);
        Assert.Contains(_log.Entries, entry => entry.Level == LogLevel.Information && entry.Message == "Male/Textures/Body01_D");
        // The empty path names no texture, so nothing is missing: no line for it.
        Assert.DoesNotContain(_log.Entries, entry => string.IsNullOrWhiteSpace(entry.Message));
    }

    [Fact]
    public void A_material_comes_from_the_material_folder_of_the_built_in_resources()
    {
        var material = new Material(Shader.Find("Standard")!);
        BuiltinResources.Register("Avatar/Material/Skin", () => material);

        Assert.Same(material, AvatarUtil.LoadMaterial(new AvatarFbxSettingDataEntry { Material = "Skin" }));
        Assert.Null(AvatarUtil.LoadMaterial(new AvatarFbxSettingDataEntry { Material = "Missing" }));
        // Materials are looked up in the built-in resources alone, so a missing one gives null and
        // queues no bundle.
        Assert.Empty(AssetbundleResMgr.WaitingNames);
    }

    [Fact]
    public void A_model_is_ready_once_its_mesh_and_texture_bundles_are_loaded_asking_only_for_the_first_missing()
    {
        // Body01 names a mesh in one bundle and two textures in another. Hat01 leaves its model
        // and texture columns empty, so it has nothing to wait for.
        _tables.Rows("AvatarFbxSetting",
            "Body01,Female/Exp01/Body01,Female/Textures/Body01_D,Female/Textures/Body01_N,,false,",
            "Hat01,,,,,true,");
        Publish("avatarhotfix_female_exp01");
        Assert.NotNull(AssetbundleResMgr.Create().LoadAssetBundle("avatarhotfix_female_exp01", true));

        // The mesh bundle is loaded, so the check gets as far as the textures bundle, queues it
        // and answers false.
        Assert.False(AvatarUtil.checkAssetbundles("Body01"));
        Assert.Equal(["avatarhotfix_textures"], AssetbundleResMgr.WaitingNames);
        Assert.True(AvatarUtil.checkAssetbundles("Hat01"));
        // This path has no row in the table. The answer is true, yet its bundle is queued, as the
        // next assertion shows.
        Assert.True(AvatarUtil.checkAssetbundles("Male/Exp02/Legs01"));
        Assert.Equal(["avatarhotfix_male_exp02", "avatarhotfix_textures"], AssetbundleResMgr.WaitingNames);
        Assert.False(AvatarUtil.checkAssetbundleSprite("Male/Icons/Hat01"));
        // Only the bundle is checked, not the icon in it: Publish packed nothing but readme.txt.
        Assert.True(AvatarUtil.checkAssetbundleSprite("Female/Exp01/Icon"));
    }

    /// <summary>
    /// Packs a small source folder into a bundle file named as the loader asks for it. Sources and
    /// bundle both lie under the temporary folder, so Dispose removes them together.
    /// </summary>
    private void Publish(string name)
    {
        var sources = Path.Combine(_storage, "sources", name);
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "readme.txt"), name);
        File.WriteAllBytes(Path.Combine(_storage, name), BundleWriter.Write(sources));
    }
}
