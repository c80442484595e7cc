/*
 * Checks that the avatar content fits together: the item tables, the bones and skin tables, the
 * object names of the model template, and the meshes, textures and clips in the bundles.
 * ItemModels flattens the tables into pairs of part and model name, which the bone test and the
 * mesh test filter and then check. Mesh and Texture turn a table's path into a bundle and an asset
 * through Asset, so one path rule serves the tests that look up pictures and meshes. The tests
 * share one fixture instance and leave nothing behind for each other, so their order doesn't
 * matter.
 */
using Client.Avatar.Editor;
using Client.Content;


namespace AvatarContent.Tests;

/// <summary>The rules the model template, the item tables and the bundles must satisfy together for a model to be dressed.</summary>
[Collection(EngineCollection.Name)]
public class AvatarDataRulesTests(AvatarContentFixture content) : IClassFixture<AvatarContentFixture>
{
    /// <summary>
    /// The part names a table may use. Item and ornament parts are matched with exact case, the IDs
    /// of the skin table without regard to case. Nothing checks that each name here is used, so an
    /// extra entry only widens what the tables may say.
    /// </summary>
    private static readonly string[] s_parts =
    [
        "Head", "Hair", "HeadClothes", "HeadOrnament", "FaceOrnament", "Neck", "NeckClothes", "NeckOrnament", "LeftHand", "RightHand",
        "LeftUpperArm", "RightUpperArm", "LeftForeArm", "RightForeArm", "LeftWeapon", "RightWeapon", "LeftHandOrnament", "RightHandOrnament", "LeftThigh", "RightThigh",
        "LeftThighOrnament", "RightThighOrnament", "LeftCalf", "RightCalf", "LeftCalfOrnament", "RightCalfOrnament", "LeftFoot", "RightFoot", "Pelvis", "Spine",
        "WaistClothes", "WaistOrnament", "BodyFront", "BodyBack", "Shoulders", "LeftWristOrnament", "RightWristOrnament", "LeftHandClothes", "RightHandClothes", "LeftUpperArmGlove",
        "RightUpperArmGlove", "LeftUpperArmClothes", "RightUpperArmClothes", "LeftForeArmClothes", "RightForeArmClothes", "LeftThighClothes", "RightThighClothes", "LeftCalfClothes", "RightCalfClothes", "LeftFootShoe",
        "RightFootShoe", "LeftCalfShoe", "RightCalfShoe", "SpineClothes", "PelvisClothes", "LeftUpperArmGuard", "RightUpperArmGuard", "LeftShoulderArmor", "RightShoulderArmor", "ChestArmor",
    ];

    /// <summary>
    /// Row types are matched against these without regard to case, but the ornament test also
    /// counts 13 distinct spellings, so one slot written in two casings counts as two.
    /// </summary>
    private static readonly string[] s_ornamentSlots =
    [
        "HeadAccessory", "NeckAccessory", "ShouldersAccessory", "BodyAccessory", "HandsAccessory", "WaistAccessory", "LegsAccessory",
        "SpecialAccessory", "FaceAccessory", "WristAccessory", "UpperArmGuardAccessory", "ShoulderArmorAccessory", "ChestArmorAccessory",
    ];

    /// <summary>
    /// The pose check also asks that the part's name contain "Hand", so of these six the two
    /// UpperArmGlove parts get no gesture lookup.
    /// </summary>
    private static readonly string[] s_hands = ["LeftHand", "RightHand", "LeftHandClothes", "RightHandClothes", "LeftUpperArmGlove", "RightUpperArmGlove"];

    /// <summary>The setters' columns and the parts they dress.</summary>
    private IEnumerable<(string Part, string Model)> ItemModels()
    {
        // Empty and "none" models are yielded too; callers filter them out. This is a lazy
        // iterator, so each enumeration walks the tables again.
        foreach (var row in content.Table<AvatarClothesDataEntry>("AvatarClothes").Values)
            foreach (var pair in new[] { ("LeftForeArmClothes", row.ForeArmL), ("RightForeArmClothes", row.ForeArmR), ("LeftUpperArmClothes", row.UpperArmL),
                ("RightUpperArmClothes", row.UpperArmR), ("SpineClothes", row.Body), ("PelvisClothes", row.Pelvis) })
                yield return pair;
        foreach (var row in content.Table<AvatarTrousersDataEntry>("AvatarTrousers").Values)
            foreach (var pair in new[] { ("LeftThighClothes", row.LegL), ("RightThighClothes", row.LegR), ("LeftCalfClothes", row.CalfL), ("RightCalfClothes", row.CalfR), ("WaistClothes", row.Waist) })
                yield return pair;
        foreach (var row in content.Table<AvatarShoesDataEntry>("AvatarShoes").Values)
            foreach (var pair in new[] { ("LeftFootShoe", row.FootL), ("RightFootShoe", row.FootR), ("LeftCalfShoe", row.CalfL), ("RightCalfShoe", row.CalfR) })
                yield return pair;
        foreach (var row in content.Table<AvatarHandsDataEntry>("AvatarHands").Values)
            foreach (var pair in new[] { ("LeftHandClothes", row.HandL), ("RightHandClothes", row.HandR), ("LeftUpperArmGlove", row.ForeArmL), ("RightUpperArmGlove", row.ForeArmR) })
                yield return pair;
        // All three hair models of a row dress the same part, so each of them has to resolve for
        // "Hair".
        foreach (var row in content.Table<AvatarHairDataEntry>("AvatarHair").Values)
            foreach (var model in new[] { row.ResourcePath, row.HairStyle1, row.HairStyle2 })
                yield return ("Hair", model);
        foreach (var row in content.Table<AvatarHeadDataEntry>("AvatarHead").Values)
            yield return ("Head", row.ResourcePath);
        // BoneType and ResourcePath run in parallel by index. With two bone types and one path,
        // the second pair gets "" and drops out in the callers' filter; a path beyond the last
        // bone type is not visited.
        foreach (var row in content.Table<AvatarOrnamentDataEntry>("AvatarOrnament").Values)
            for (var i = 0; i < row.BoneType.Count; i++)
                yield return (row.BoneType[i], i < row.ResourcePath.Count ? row.ResourcePath[i] : "");
        // The row's ID is itself the part name and is passed on as written, so a row with a real
        // model must match s_parts in exact case in the bone test, although the skin check there
        // ignores case.
        foreach (var row in content.Table<AvatarBoneSkinDataEntry>("AvatarBoneSkin").Values)
        {
            yield return (row.ID, row.MaleSkin);
            yield return (row.ID, row.FemaleSkin);
        }
    }

    [Fact]
    public void The_template_and_the_bone_tables_agree()
    {
        var names = content.ObjectNames();
        var objects = names.ToHashSet(StringComparer.Ordinal);
        var bones = content.Table<AvatarBonesDataEntry>("AvatarBones");
        // Bone names that have no object in the template yet. They join the template's names in
        // the uniqueness check below.
        var made = bones.Values.Select(b => b.BoneName).Where(name => !objects.Contains(name)).ToList();
        // Objects are found by name, so no name may occur twice. If two bones rows both introduced
        // the same new name, the distinct count would be one lower than the sum and this would
        // fail; a name repeated inside the template fails the same way.
        Assert.Equal(names.Concat(made).Distinct().Count(), names.Count + made.Count);
        Assert.Contains("Head", bones.Keys);
        Assert.Contains("Pelvis", bones.Keys);
        // Only parts with at least one real model need a bones row; a part whose models are all
        // empty or "none" is not checked.
        Assert.All(ItemModels().Where(m => m.Model is not ("" or "none")).Select(m => m.Part).Distinct(), part =>
        {
            Assert.Contains(part, s_parts);
            Assert.True(bones.TryGetValue(part, out var bone), $"No bones row for {part}.");
            // A row without a parent must name an object already in the template. A row with a
            // parent needs only that parent there: a HeadOrnament row under Head passes without a
            // HeadOrnament object as long as Head exists.
            Assert.True(bone!.ParentBoneName.Length == 0 ? objects.Contains(bone.BoneName) : objects.Contains(bone.ParentBoneName),
                $"{part}: neither its object nor its parent bone '{bone.ParentBoneName}' is in the model.");
        });
        Assert.All(content.Table<AvatarBoneSkinDataEntry>("AvatarBoneSkin").Values, skin =>
        {
            Assert.Contains(s_parts, part => string.Equals(part, skin.ID, StringComparison.OrdinalIgnoreCase));
            Assert.Contains(skin.BoneName, objects);
        });
        // These two are not parts and have no check in the tables above, yet the template's
        // component holds references to both.
        Assert.Contains("scaleRoot", objects);
        Assert.Contains("headScaleRoot", objects);
    }

    [Fact]
    public void Ornaments_name_their_slot_and_parts_and_the_defaults_exist()
    {
        var ornaments = content.Table<AvatarOrnamentDataEntry>("AvatarOrnament");
        Assert.All(ornaments.Values, row =>
        {
            Assert.Contains(s_ornamentSlots, slot => string.Equals(slot, row.OrnamentType, StringComparison.OrdinalIgnoreCase));
            // Unlike the slot, a bone type must match in exact case, because ItemModels hands it
            // on as the key for the bones table.
            Assert.All(row.BoneType, part => Assert.Contains(part, s_parts));
        });
        // One empty ornament for each of the 13 slots; it stands for wearing nothing there, so it
        // must carry no model path.
        string[] empties = ["Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs", "Empty_Special",
            "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist"];
        Assert.All(empties, id => Assert.Empty(ornaments[id].ResourcePath));
        // Comparing both sorted lists makes the set exact: an additional "Empty_" row fails just
        // as a missing one does, so a new slot needs its entry above as well.
        Assert.Equal(empties.Order(), ornaments.Values.Where(r => r.ID.StartsWith("Empty_", StringComparison.Ordinal)).Select(r => r.ID).Order());
        Assert.Equal(13, ornaments.Values.Select(r => r.OrnamentType).Distinct().Count());
        // The head table may hold no other key that starts with "Default". The tables below only
        // have to include the two defaults and may have more.
        Assert.Equal(["DefaultFemale", "DefaultMale"], content.Table<AvatarHeadDataEntry>("AvatarHead").Keys.Where(k => k.StartsWith("Default", StringComparison.Ordinal)).Order());
        foreach (var keys in new IEnumerable<string>[] { content.Table<AvatarFaceDataEntry>("AvatarFace").Keys, content.Table<AvatarHairDataEntry>("AvatarHair").Keys,
            content.Table<AvatarClothesDataEntry>("AvatarClothes").Keys, content.Table<AvatarTrousersDataEntry>("AvatarTrousers").Keys,
            content.Table<AvatarShoesDataEntry>("AvatarShoes").Keys, content.Table<AvatarHandsDataEntry>("AvatarHands").Keys, content.Table<AvatarSkinColorDataEntry>("AvatarSkinColor").Keys })
            Assert.Superset(new HashSet<string> { "DefaultMale", "DefaultFemale" }, keys.ToHashSet());
    }

    [Fact]
    public void Every_model_name_resolves_to_a_mesh_and_its_texture_in_the_bundle_its_path_names()
    {
        var settings = content.Table<AvatarFbxSettingDataEntry>("AvatarFbxSetting");
        var poses = content.Table<HandAnimationDataEntry>("HandAnimation");
        Assert.Contains("Idle", poses.Keys);
        // Failures are collected rather than asserted one at a time, so a single run lists every
        // missing mesh, texture and pose.
        var missing = new List<string>();
        foreach (var (part, model) in ItemModels().Where(m => m.Model is not ("" or "none")).Distinct())
        {
            // A model without a settings row is itself the path. In that case row is null, and the
            // texture and pose checks below are skipped.
            var path = settings.TryGetValue(model, out var row) ? row.ResPath : model;
            if (Mesh(path) is null)
                missing.Add($"{part}: mesh of {model} ({path})");
            // An empty MainTex is allowed and not looked up; only a named texture has to exist.
            if (row is { MainTex.Length: > 0 } && Texture(row.MainTex) is null)
                missing.Add($"{model}: texture {row.MainTex}");
            // Hands change mesh with the pose, so each hand model needs a variant for every row of
            // the pose table, not just its rest mesh.
            if (row is not null && s_hands.Contains(part) && part.Contains("Hand", StringComparison.Ordinal))
            {
                // Keeps what follows the last slash. Without a slash LastIndexOf gives -1, the
                // start becomes 0 and the whole path is kept.
                var file = row.ResPath[(row.ResPath.LastIndexOf('/') + 1)..];
                foreach (var pose in poses.Values)
                {
                    // The pose's folder replaces the model's own folders: a left hand with folder
                    // Fist and file Glove_L gives "Gesture/Fist/Glove_L". The leading "Gesture/"
                    // makes Asset choose the gesture bundle.
                    var gesture = "Gesture/" + (part.StartsWith("Left", StringComparison.Ordinal) ? pose.HandLFolder : pose.HandRFolder) + "/" + file;
                    if (Mesh(gesture) is null)
                        missing.Add($"{part}: {pose.Name} pose of {model} ({gesture})");
                }
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // The editor's preview puts the hands in the pose named after each clip it plays; a clip without a row logs a
    // missing key every time it comes round and leaves the hands in the rest pose.
    [Fact]
    public void Every_clip_the_editor_s_preview_plays_has_a_hand_pose()
    {
        var poses = content.Table<HandAnimationDataEntry>("HandAnimation");
        // The idle clip is added to the showcase names so that it is checked as well; the lookup
        // is by exact clip name.
        var missing = AvatarShowcaseClips.ShowcaseNames.Prepend(AvatarMainUIBase.IdleClip).Where(clip => !poses.ContainsKey(clip)).ToList();

        Assert.True(missing.Count == 0, "No hand pose for the preview's clips " + string.Join(", ", missing));
    }

    [Fact]
    public void Faces_and_icons_are_pictures_of_the_textures_bundle()
    {
        var faces = content.Table<AvatarFaceDataEntry>("AvatarFace").Values;
        Assert.All(faces, face => Assert.NotNull(Texture(face.ResourcePath)));
        var icons = faces.Select(r => r.Icon)
            .Concat(content.Table<AvatarHairDataEntry>("AvatarHair").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarHeadDataEntry>("AvatarHead").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarClothesDataEntry>("AvatarClothes").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarTrousersDataEntry>("AvatarTrousers").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarShoesDataEntry>("AvatarShoes").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarHandsDataEntry>("AvatarHands").Values.Select(r => r.Icon))
            .Concat(content.Table<AvatarOrnamentDataEntry>("AvatarOrnament").Values.Select(r => r.Icon));
        Assert.All(icons, icon =>
        {
            // An icon whose path lacks "textures/" resolves to a bundle named after its folders,
            // and the next assertion reports that before the bundle is opened.
            var (bundle, asset) = Asset(icon, ".png", "textures/", "avatarhotfix_textures");
            Assert.Equal("avatarhotfix_textures", bundle);
            var sprite = content.Bundles[bundle].LoadSprite(asset);
            // The pattern also fails on null, so a missing sprite and one of the wrong size give
            // the same message.
            Assert.True(sprite is { rect.width: 128, rect.height: 128 }, $"{icon} is not a 128 × 128 sprite.");
        });
    }

    [Fact]
    public void Ready_made_outfits_name_items_of_their_gender()
    {
        var faces = content.Table<AvatarFaceDataEntry>("AvatarFace");
        var hair = content.Table<AvatarHairDataEntry>("AvatarHair");
        var skins = content.Table<AvatarSkinColorDataEntry>("AvatarSkinColor");
        var clothes = content.Table<AvatarClothesDataEntry>("AvatarClothes");
        var trousers = content.Table<AvatarTrousersDataEntry>("AvatarTrousers");
        var shoes = content.Table<AvatarShoesDataEntry>("AvatarShoes");
        var hands = content.Table<AvatarHandsDataEntry>("AvatarHands");
        var ornaments = content.Table<AvatarOrnamentDataEntry>("AvatarOrnament");
        // Gender 0 on an item fits every outfit; otherwise the numbers must be equal. An item of
        // gender 2 in an outfit of gender 1 fails, and the message names the item.
        static void Fits(int outfit, int item, string id) => Assert.True(item == 0 || item == outfit, $"{id} (gender {item}) in an outfit of gender {outfit}");
        var signUps = content.Table<AvatarSignUpSuitsDataEntry>("AvatarSignUpSuits").Values.ToList();
        var randoms = content.Table<AvatarRandomSuitsDataEntry>("AvatarRandomSuits").Values.ToList();
        foreach (var gender in new[] { 1, 2 })
        {
            Assert.True(signUps.Count(s => s.Gender == gender) >= 5);
            Assert.True(randoms.Count(s => s.Gender == gender) >= 5);
        }
        foreach (var s in signUps)
        {
            Fits(s.Gender, faces[s.Face].Gender, s.Face);
            Fits(s.Gender, hair[s.Hair].Gender, s.Hair);
            Fits(s.Gender, skins[s.SkinColor].Gender, s.SkinColor);
            Fits(s.Gender, clothes[s.Clothes].Gender, s.Clothes);
            Fits(s.Gender, trousers[s.Trousers].Gender, s.Trousers);
            Fits(s.Gender, shoes[s.Shoes].Gender, s.Shoes);
        }
        foreach (var r in randoms)
        {
            Fits(r.Gender, faces[r.Face].Gender, r.Face);
            Fits(r.Gender, hair[r.Hair].Gender, r.Hair);
            Fits(r.Gender, hands[r.Hands].Gender, r.Hands);
            // For these four only existence is checked; a random outfit's gender is compared for
            // face, hair and hands alone.
            Assert.True(skins.ContainsKey(r.SkinColor) && clothes.ContainsKey(r.Clothes) && trousers.ContainsKey(r.Trousers) && shoes.ContainsKey(r.Shoes), r.ID);
            var accessories = new[] { (r.HeadAccessory, "HeadAccessory"), (r.NeckAccessory, "NeckAccessory"), (r.ShouldersAccessory, "ShouldersAccessory"),
                (r.BodyAccessory, "BodyAccessory"), (r.HandsAccessory, "HandsAccessory"), (r.WaistAccessory, "WaistAccessory"), (r.LegsAccessory, "LegsAccessory"),
                (r.SpecialAccessory, "SpecialAccessory"), (r.UpperArmGuardAccessory, "UpperArmGuardAccessory"), (r.ShoulderArmorAccessory, "ShoulderArmorAccessory"),
                (r.ChestArmorAccessory, "ChestArmorAccessory"), (r.FaceAccessory, "FaceAccessory") };
            // An empty id means the outfit wears nothing in that slot. Any other id must be an
            // ornament whose type equals the column's slot in exact case, so a neck ornament in
            // the head column fails.
            Assert.All(accessories.Where(a => a.Item1.Length > 0), a => Assert.Equal(a.Item2, ornaments[a.Item1].OrnamentType));
        }
    }

    [Fact]
    public void The_male_body_stands_about_1_8_m_tall_on_the_ground()
    {
        var settings = content.Table<AvatarFbxSettingDataEntry>("AvatarFbxSetting");
        var skins = content.Table<AvatarBoneSkinDataEntry>("AvatarBoneSkin");
        // Finds the highest or lowest world Y of a part's male skin: the skin row gives the bone
        // and the model, the settings row the mesh path, and the bone's transform carries each
        // vertex into world space. Single throws unless exactly one object has the bone's name,
        // which the uniqueness check in the bone test also guards.
        float Extreme(string part, bool top)
        {
            var skin = skins[part];
            var node = content.Objects().Single(o => o.sceneObject.name == skin.BoneName);
            var mesh = Mesh(settings[skin.MaleSkin].ResPath)!;
            var world = mesh.vertices.Select(v => node.TransformPoint(v).Y);
            return top ? world.Max() : world.Min();
        }
        // Both soles must lie within a centimetre of Y = 0, which lets the top of the head alone
        // stand for the body's height. Hair is not measured.
        Assert.InRange(Extreme("LeftFoot", top: false), -0.01f, 0.01f);
        Assert.InRange(Extreme("RightFoot", top: false), -0.01f, 0.01f);
        Assert.InRange(Extreme("Head", top: true), 1.75f, 1.85f);
    }

    [Fact]
    public void The_clips_of_the_gesture_bundle_move_bones_of_the_model_with_keys_in_time_order()
    {
        // Asset names are lower-case, so this folder is written that way and the clip's name is
        // lowered before it is appended: "Idle" becomes "idle.clip.json".
        const string folder = "assets/resources/avatarhotfix/gesture/clips/";
        var bundle = content.Bundles["avatarhotfix_gesture"];
        using var list = System.Text.Json.JsonDocument.Parse(bundle.LoadAsset(folder + "cliplist.json")!.Text);
        var names = list.RootElement.GetProperty("clips").EnumerateArray().Select(name => name.GetString()!).ToList();
        Assert.Contains("Idle", names);
        Assert.True(names.Count >= 6, string.Join(", ", names));
        var objects = content.ObjectNames().ToHashSet(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var asset = bundle.LoadAsset(folder + name.ToLowerInvariant() + ".clip.json");
            Assert.True(asset is { Kind: BundleAssetKind.Text }, $"{name} is not a text asset of the gesture bundle.");
            using var clip = System.Text.Json.JsonDocument.Parse(asset.Text);
            // The name inside the clip must keep the casing of the list, although the asset name
            // does not.
            Assert.Equal(name, clip.RootElement.GetProperty("name").GetString());
            var length = clip.RootElement.GetProperty("length").GetSingle();
            Assert.True(length > 0, name);
            foreach (var curve in clip.RootElement.GetProperty("curves").EnumerateArray())
            {
                Assert.Contains(curve.GetProperty("bone").GetString()!, objects);
                // The assertion on each key's four rotation values runs inside the projection;
                // ToList forces it to run here, once per key.
                var times = curve.GetProperty("keys").EnumerateArray().Select(key =>
                {
                    Assert.Equal(4, key.GetProperty("rot").GetArrayLength());
                    return key.GetProperty("t").GetSingle();
                }).ToList();
                // Equal neighbouring times pass, since sorting leaves them as they are: 0, 0.5,
                // 0.5 is accepted, while 0.5, 0 is not.
                Assert.Equal(times.Order(), times);
                // Once the order is proven, the last key is the latest, so checking it keeps every
                // key within the clip's length. A curve without keys throws at this index and
                // fails the test too.
                Assert.InRange(times[^1], 0, length);
            }
        }
    }

    /// <summary>
    /// Returns null when the bundle name is unknown instead of throwing, so callers can report the
    /// path as missing.
    /// </summary>
    private Mesh? Mesh(string path)
    {
        var (bundle, asset) = Asset(path, ".fbx", "gesture/", "avatarhotfix_gesture");
        return content.Bundles.TryGetValue(bundle, out var found) ? found.LoadMesh(asset) : null;
    }

    private Texture2D? Texture(string path)
    {
        var (bundle, asset) = Asset(path, ".png", "textures/", "avatarhotfix_textures");
        return content.Bundles.TryGetValue(bundle, out var found) ? found.LoadTexture(asset) : null;
    }

    /// <summary>
    /// Where the client looks for a resource path: the kind's own bundle when the lower-cased path holds its folder
    /// word, else "AvatarHotFix_" and the path's folders joined by "_", lower-cased; the asset is
    /// "assets/Resources/AvatarHotFix/" + path + extension, lower-cased.
    /// </summary>
    private static (string Bundle, string Asset) Asset(string path, string extension, string word, string kindBundle)
    {
        // The word may stand anywhere in the path. For meshes, "Gesture/Fist/Glove_L" goes to
        // avatarhotfix_gesture, "Accessories/Crown" to avatarhotfix_accessories, and "Shirt",
        // which has no folder, to "avatarhotfix_" with nothing after the underscore.
        var bundle = path.ToLowerInvariant().Contains(word, StringComparison.Ordinal) ? kindBundle : ("AvatarHotFix_" + string.Join("_", path.Split('/')[..^1])).ToLowerInvariant();
        // The path's folders stay in the asset name whichever bundle was chosen:
        // "Accessories/Crown" with ".fbx" gives
        // "assets/resources/avatarhotfix/accessories/crown.fbx".
        return (bundle, ("assets/Resources/AvatarHotFix/" + path + extension).ToLowerInvariant());
    }
}
