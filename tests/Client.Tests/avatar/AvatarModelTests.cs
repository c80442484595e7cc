/*
 * Avatars are dressed here with outfits, single items, poses and bone sizes, then checked by the
 * meshes on named parts, by whether skin is drawn, and by the item ids the avatar reports. The
 * avatars come from the test's own model, which also supplies the item tables and delivers bundles
 * on request. Most tests first dress a default or small outfit, change something, and look at what
 * changed. Caching is checked in three ways: the same meshes must come back, the thread must
 * allocate no bytes, and the session's count of live material copies must match. Where a kept part
 * could be stale, the avatar is compared with a second one dressed from scratch.
 */
using System.Numerics;
using Client.Avatar;
using Client.Content;
using Engine;
using static Client.Tests.Avatar.AvatarModel;

namespace Client.Tests.Avatar;

/// <summary>Dressing a model: parts on bones, the skin under clothes, faces and parts that wait for bundles, genders, sizes, hair.</summary>
public sealed class AvatarModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for a test case and disposes it afterwards, so
    /// tables and bundles changed in one case are set on that case's own model.
    /// </summary>
    private readonly AvatarModel _model = new();

    public void Dispose() => _model.Dispose();

    /// <summary>
    /// Slots not listed keep what a new suit holds, and the avatar fills them with defaults for the
    /// gender: 1 is male, 2 female, 0 neither. A slot given twice keeps the last id.
    /// </summary>
    private static AvatarSuitData Outfit(int gender, params (ESuitItemType slot, string id)[] items)
    {
        var suit = new AvatarSuitData { gender = gender };
        foreach (var (slot, id) in items)
            suit.curDressList[(int)slot] = id;
        return suit;
    }

    [Fact]
    public void Items_go_on_their_bones_and_a_clothing_part_hides_the_skin_under_it_until_it_is_taken_off()
    {
        var avatar = _model.Make();
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));

        // Joining the names checks five parts at once. Only the shirt was asked for, so the head,
        // body, hair and glove show that the gender 1 defaults were filled in. A part without a
        // mesh would leave a gap in the text.
        Assert.Equal("M_Head M_Body Hair_Long Shirt Glove_L",
            string.Join(' ', MeshOf(avatar, "Head"), MeshOf(avatar, "Spine"), MeshOf(avatar, "Hair"), MeshOf(avatar, "SpineClothes"), MeshOf(avatar, "HandClothes_L")));
        // The clothing hangs under the skin part itself, so it follows that bone. The scale below
        // is relative to that parent, one percent larger on each axis.
        Assert.Same(Part(avatar, "Spine").transform, Part(avatar, "SpineClothes").transform.parent);
        Assert.Equal(new Vector3(1.01f, 1.01f, 1.01f), Part(avatar, "SpineClothes").transform.localScale);
        Assert.False(SkinShown(avatar, "Spine"));
        // The hand wears Glove_L and still shows its skin, so wearing something on a part does not
        // by itself hide what is under it.
        Assert.True(SkinShown(avatar, "Hand_L"));
        Assert.Equal("Shirt", avatar.GetCurSuitDressItemID(ESuitItemType.Clothes));

        // The flag true takes the item off; false, as in the later tests, puts it on.
        avatar.SetClothesByClothesData(AvatarClothesDataTable.Create().GetEntry("Shirt"), true);

        Assert.Null(MeshOf(avatar, "SpineClothes"));
        Assert.True(SkinShown(avatar, "Spine"));
        // An emptied slot reads as an empty string, not null.
        Assert.Equal("", avatar.GetCurSuitDressItemID(ESuitItemType.Clothes));
    }

    /// <summary>
    /// The match is exact in case: "none" empties the part, while "None" counts as a model name and
    /// leaves the default hair showing.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("none", null)]
    [InlineData("None", "Hair_Long")]
    public void Only_an_empty_name_or_none_empties_a_part(string model, string? shown)
    {
        // Rows replaces the whole table, so the default hair has to be listed again beside the odd
        // one. It must run before the avatar is dressed, because the tables are read once a
        // session.
        _model.tables.Rows("AvatarHair", "DefaultMale,,1,Hair_Long,,,,1", "Odd,,0," + model + ",,,,1");
        var avatar = _model.Make();
        avatar.ResetModelByJson("");

        avatar.SetHairByData(AvatarHairDataTable.Create().GetEntry("Odd"), false, false);

        Assert.Equal(shown, MeshOf(avatar, "Hair"));
        // The id is recorded in all three cases, even when the hair shown did not change, so the
        // id alone does not tell what is on the head.
        Assert.Equal("Odd", avatar.GetCurSuitDressItemID(ESuitItemType.Hair));
    }

    [Fact]
    public void A_face_waits_for_its_bundle_keeping_the_old_id_and_the_newest_waiting_face_is_the_one_put_on()
    {
        var avatar = _model.Make();
        // Empty text dresses the default male outfit, which gives the test a complete model to
        // change.
        avatar.ResetModelByJson("");
        var faces = AvatarFaceDataTable.Create();

        avatar.UpdateFace(faces.GetEntry("Wink"));
        // The id changes only once the face is really on. Recording it at the request would report
        // a face that is not yet shown.
        Assert.Equal("", avatar.GetCurSuitDressItemID(ESuitItemType.Face));

        _model.LoadBundle("avatarhotfix_textures");

        var head = Part(avatar, "Head").GetComponent<Renderer>()!.sharedMaterial!;
        Assert.Equal("Textures/Face_Wink", head.GetTexture("_Expression")?.name);
        Assert.Same(head.GetTexture("_Expression"), head.GetTexture("_OverlayTex")); // the picture the lit shader lays on the face
        // The property name must match the material's spelling letter for letter, or the offset
        // would be read from another property.
        Assert.Equal(new Vector4(0, 0.5f, 0, 0), head.GetVector("_FaceSpriteOffet"));
        Assert.Equal("Wink", avatar.GetCurSuitDressItemID(ESuitItemType.Face));
    }

    [Fact]
    public void A_part_dressed_now_wins_over_an_older_request_still_waiting_for_its_bundle()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        var ornaments = AvatarOrnamentDataTable.Create();

        avatar.SetOrnamentByData(ornaments.GetEntry("Crown"), false); // its texture bundle is not loaded: it waits
        Assert.Null(MeshOf(avatar, "HeadOrnament"));
        avatar.SetOrnamentByData(ornaments.GetEntry("Cap"), false);
        Assert.Equal("Hat", MeshOf(avatar, "HeadOrnament"));

        // The bundle's arrival is the moment at which the waiting Crown could still be put on. The
        // newer Cap has to have cancelled it, in both the mesh and the recorded id.
        _model.LoadBundle("avatarhotfix_textures");

        Assert.Equal("Hat", MeshOf(avatar, "HeadOrnament"));
        Assert.Equal("Cap", avatar.GetCurSuitDressItemID(ESuitItemType.HeadAccessory));
    }

    [Fact]
    public void A_head_accessory_picks_the_shorter_hair_and_taking_it_off_brings_the_full_hair_back()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        var ornaments = AvatarOrnamentDataTable.Create();

        avatar.SetOrnamentByData(ornaments.GetEntry("Cap"), false);
        // No hair call was made: dressing the ornament also dresses the hair again, and taking it
        // off does the same in reverse.
        Assert.Equal("Hair_Short", MeshOf(avatar, "Hair"));

        avatar.SetOrnamentByData(ornaments.GetEntry("Cap"), true);
        Assert.Equal("Hair_Long", MeshOf(avatar, "Hair"));
        Assert.Null(MeshOf(avatar, "HeadOrnament"));
        Assert.Equal("", avatar.GetCurSuitDressItemID(ESuitItemType.HeadAccessory));

        avatar.SetOrnamentByData(ornaments.GetEntry("Cape"), false); // the special slot is never dressed
        // The body mesh is checked as well as the id, to show that the refused item left the model
        // as it was.
        Assert.Equal("M_Body", MeshOf(avatar, "Spine"));
        Assert.Equal("", avatar.GetCurSuitDressItemID(ESuitItemType.SpecialAccessory));
    }

    [Fact]
    public void An_outfit_of_neither_gender_passes_through_the_female_defaults_and_ends_female_in_its_own_items()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        Assert.Equal("M_Body", MeshOf(avatar, "Spine"));

        // The avatar is male at this point, so the female head and body below can only come from
        // this call.
        avatar.ResetModelBySuit(Outfit(0, (ESuitItemType.Clothes, "Shirt"), (ESuitItemType.SkinColor, "Tan")));

        Assert.Equal(EGenderType.Female, avatar.GetCurGender());
        // The stored gender is the resolved one, 2, and not the 0 that was asked for.
        Assert.Equal(2, avatar.GetCurrentDress().gender);
        Assert.Equal("F_Head F_Body Shirt", string.Join(' ', MeshOf(avatar, "Head"), MeshOf(avatar, "Spine"), MeshOf(avatar, "SpineClothes")));
        Assert.Equal("Tan", avatar.GetCurSuitDressItemID(ESuitItemType.SkinColor));
        // The expected colour goes through the same hex conversion as the table's text, so the
        // comparisons can be exact.
        var tan = AvatarUtil.HexToColor("C08060");
        Assert.Equal(tan, avatar.GetCurrentDress().skinColor);
        Assert.Equal(tan, Part(avatar, "Spine").GetComponent<Renderer>()!.sharedMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void Bone_sizes_scale_the_body_root_and_the_head_root_inversely()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");

        avatar.UpdateBoneSize(1.2f, EAvatarBoneSizeType.height);
        avatar.UpdateBoneSize(0.5f, EAvatarBoneSizeType.width);
        // Vector3 is a struct, so this is a copy taken before the head size changes. The later
        // check against it proves that the head size leaves the body alone.
        var body = avatar.scaleRoot!.localScale;
        avatar.UpdateBoneSize(1.5f, EAvatarBoneSizeType.headSize);

        // Height scales the whole body and width only x and z: 1.2 * 0.5 = 0.6 across, and 1.2
        // upward.
        AssertNear(new Vector3(0.6f, 1.2f, 0.6f), body);
        AssertNear(body, avatar.scaleRoot.localScale);
        // The head root undoes the body's scale before applying its own size: 1.5 / 1.2 = 1.25 and
        // 1.5 / 0.6 = 2.5. The height is divided out on x here, not on y as in the body, so the
        // two roots have different axes.
        AssertNear(new Vector3(1.5f / 1.2f, 1.5f / 0.6f, 1.5f / 0.6f), avatar.headScaleRoot!.localScale);
        AssertNear(body, avatar.GetBoneSize(EAvatarPart.Pelvis));
        // The list is ordered head size, width, height, which is not the order of the calls above.
        Assert.Equal([1.5f, 0.5f, 1.2f], avatar.GetCurrentDress().boneSizeList);
    }

    [Fact]
    public void A_pose_redresses_the_hand_parts_from_its_gesture_meshes_and_the_same_pose_or_one_of_the_same_gestures_does_nothing()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        Assert.Equal("Glove_L", MeshOf(avatar, "HandClothes_L"));

        avatar.ChangePose("Fist");
        // The mesh objects are kept, not their names, so that a rebuild producing an equally named
        // mesh would still be caught.
        var posed = Part(avatar, "HandClothes_L").GetComponent<MeshFilter>()!.sharedMesh;
        var skin = Part(avatar, "Hand_L").GetComponent<MeshFilter>()!.sharedMesh;
        avatar.ChangePose("Fist");

        Assert.Equal("Gesture/Fist/Glove_L", posed?.name);
        Assert.Equal("Glove_R", MeshOf(avatar, "HandClothes_R")); // no gesture mesh: the row's own
        Assert.Same(posed, Part(avatar, "HandClothes_L").GetComponent<MeshFilter>()!.sharedMesh);

        // Another pose whose rows name the same gesture folders (a walk and a stand): the hands stay as they are.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The count covers this thread only, so work on other threads does not disturb it. The
        // assertions stay outside the two readings because they may allocate.
        avatar.ChangePose("Clench");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Same(posed, Part(avatar, "HandClothes_L").GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(skin, Part(avatar, "Hand_L").GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(0, allocated);

        // A pose without gestures dresses the rows' own meshes again.
        avatar.ChangePose("Wave");
        Assert.Equal("Glove_L", MeshOf(avatar, "HandClothes_L"));
    }

    private static readonly string[] s_handParts = ["Hand_L", "Hand_R", "HandClothes_L", "HandClothes_R"];

    /// <summary>What the hand parts show: each part's mesh and material colour, and whether the bare hands are drawn.</summary>
    private static string Hands(AvatarVariationsNew avatar) => string.Join(' ', s_handParts.Select(part =>
    {
        var placed = Part(avatar, part);
        // A part without a renderer or material adds empty text instead of failing. The colour is
        // part of the text so that a stale skin colour shows up as a difference.
        var color = placed.GetComponent<Renderer>()?.sharedMaterial?.GetColor(AvatarVariationsNew.ColorProperty);
        return $"{part}={MeshOf(avatar, part)}/{color}/{placed.GetComponent<Renderer>()?.enabled}";
    }));

    /// <summary>
    /// These are the mesh objects themselves, for comparing one avatar with its earlier state.
    /// Hands gives names and values instead, which can be equal across two avatars.
    /// </summary>
    private static Mesh?[] HandMeshes(AvatarVariationsNew avatar) =>
        [.. s_handParts.Select(part => Part(avatar, part).GetComponent<MeshFilter>()?.sharedMesh)];

    /// <summary>A fresh avatar dressed in the default outfit with the pose on, then changed as the test changed its own.</summary>
    private AvatarVariationsNew FreshlyDressed(string pose, Action<AvatarVariationsNew>? change = null)
    {
        var fresh = _model.Make();
        // The pose goes on before the outfit, the reverse of the order in the tests. The hands are
        // thus dressed straight into the gesture, giving a reference that owes nothing to kept
        // parts.
        fresh.ChangePose(pose);
        fresh.ResetModelByJson("");
        change?.Invoke(fresh);
        return fresh;
    }

    [Fact]
    public void Changing_back_to_a_gesture_worn_before_swaps_its_parts_back_in_allocating_nothing_and_showing_a_fresh_dress_of_it()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        avatar.ChangePose("Idle");
        // Taken while Idle is worn for the first time. Finding these same meshes again later shows
        // that the parts were swapped back in and not built anew.
        var idle = HandMeshes(avatar);
        avatar.ChangePose("Jump");
        var jump = HandMeshes(avatar);
        avatar.ChangePose("Walk"); // the stand's gestures: nothing changes, and the walk comes back from the stand's parts
        avatar.ChangePose("Jump");

        // Both gestures have been worn by now and Jump has been swapped back in once, so the
        // measured calls have nothing left to build.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        avatar.ChangePose("Idle");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(idle, HandMeshes(avatar));
        // Subtracting the reading before the call and adding the one after it puts the second swap
        // on top of the first without counting the assertion between them. With readings of 5000
        // and 5000 the sum stays 0.
        allocated -= GC.GetAllocatedBytesForCurrentThread();
        avatar.ChangePose("Jump");
        allocated += GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, allocated);
        Assert.Equal(jump, HandMeshes(avatar));
        Assert.Equal("Gesture/Open/Glove_L Gesture/Open/Glove_R", string.Join(' ', MeshOf(avatar, "HandClothes_L"), MeshOf(avatar, "HandClothes_R")));
        // Equal meshes could still carry an old colour or a wrong skin visibility, so the full
        // look is compared with a new avatar as well.
        Assert.Equal(Hands(FreshlyDressed("Jump")), Hands(avatar));
        avatar.ChangePose("Idle");
        Assert.Equal(Hands(FreshlyDressed("Idle")), Hands(avatar));
    }

    /// <summary>
    /// These names must match the cases in Change. A name without a case changes nothing there, and
    /// the test would then compare two unchanged avatars.
    /// </summary>
    public static TheoryData<string> HandChanges => ["hands item", "outfit", "gender", "skin colour"];

    private static void Change(AvatarVariationsNew avatar, string change)
    {
        switch (change)
        {
            case "hands item": avatar.SetHandsByData(AvatarHandsDataTable.Create().GetEntry("Mittens"), false); break;
            case "outfit": avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Hands, "Mittens"))); break;
            case "gender": avatar.SetGender(EGenderType.Female); break;
            case "skin colour": avatar.UpdateAllSkinColor(new Color(0.75f, 0.5f, 0.25f, 1), null); break;
        }
    }

    /// <summary>A change made under one gesture: the parts kept for the other gesture are stale, and it is dressed anew.</summary>
    [Theory]
    [MemberData(nameof(HandChanges))]
    public void A_change_of_the_hands_outfit_gender_or_skin_drops_the_parts_kept_for_other_gestures(string change)
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        avatar.ChangePose("Jump");
        // Leaving Jump puts its hand parts aside. They are the ones that the change below must
        // make stale.
        avatar.ChangePose("Idle");

        Change(avatar, change);
        avatar.ChangePose("Jump");

        // The reference avatar gets the same change, so the expected look follows from the change
        // itself and no list of meshes is needed per case.
        Assert.Equal(Hands(FreshlyDressed("Jump", fresh => Change(fresh, change))), Hands(avatar));
        // Idle was worn during the change. Returning to it must show the change too, and not the
        // parts from before it.
        avatar.ChangePose("Idle");
        Assert.Equal(Hands(FreshlyDressed("Idle", fresh => Change(fresh, change))), Hands(avatar));
    }

    /// <summary>A gesture mesh not loadable yet falls back to the row's own; once a bundle has come, the gesture is dressed anew.</summary>
    [Fact]
    public void A_gesture_dressed_before_its_mesh_could_be_loaded_is_dressed_anew_after_a_bundle_comes()
    {
        const string late = "AvatarHotFix/Gesture/Open/Mitten_R";
        var avatar = _model.Make();
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Hands, "Mittens")));
        avatar.ChangePose("Jump");
        // The gesture mesh cannot be loaded yet, so the row's own mesh is shown. Moving on to Idle
        // then keeps this fallback as Jump's parts.
        Assert.Equal("Mitten_R", MeshOf(avatar, "HandClothes_R"));
        avatar.ChangePose("Idle");
        try
        {
            // The mesh is registered before the bundle is delivered, so that it can be loaded when
            // Jump is dressed again.
            BuiltinResources.Register(late, static () => new Mesh { name = "Gesture/Open/Mitten_R" });
            _model.LoadBundle("avatarhotfix_gesture");
            avatar.ChangePose("Jump");
            Assert.Equal("Gesture/Open/Mitten_R", MeshOf(avatar, "HandClothes_R"));
        }
        finally
        {
            // The registration is static and would outlast this test. Replacing it with a plain
            // object keeps later tests from finding a mesh at this path.
            BuiltinResources.Register(late, static () => new object());
        }
    }

    [Fact]
    public void The_parts_kept_for_other_gestures_are_released_with_the_avatar_and_when_dropped()
    {
        // Read before the avatar exists, so the last assertion covers the copies of the worn parts
        // as well as the kept ones.
        var before = AvatarSession.Current.PartCopies.liveMaterials;
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        var dressed = AvatarSession.Current.PartCopies.liveMaterials;
        avatar.ChangePose("Jump");
        avatar.ChangePose("Idle");
        avatar.ChangePose("Jump");
        Assert.NotEqual(dressed, AvatarSession.Current.PartCopies.liveMaterials); // the stand's parts are kept

        avatar.UpdateAllSkinColor(new Color(1, 1, 1, 1), null); // the skin it wears, put on again: the kept parts are stale
        // The empty pose returns the hands to their own meshes. With the kept parts dropped, the
        // count must be exactly that of the first plain dress.
        avatar.ChangePose("");
        Assert.Equal(dressed, AvatarSession.Current.PartCopies.liveMaterials);

        // These two poses fill the kept parts again, so destroying the avatar has to release them
        // along with what it wears.
        avatar.ChangePose("Jump");
        avatar.ChangePose("Idle");
        Engine.Scenes.Objects.DestroyImmediate(avatar.sceneObject);
        Assert.Equal(before, AvatarSession.Current.PartCopies.liveMaterials);
    }

    [Fact]
    public void Unreadable_outfit_text_is_logged_and_the_avatar_keeps_what_it_wears()
    {
        using var log = LogRecorder.Start();
        var avatar = _model.Make();
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));

        // The text stops after a key, so it cannot be parsed. The clothes worn before it must
        // survive, which means nothing may be taken off before the text is read.
        avatar.ResetModelByJson("{\"name\":");

        Assert.Equal(("DefaultMale", "Shirt"), (avatar.GetCurSuitDressItemID(ESuitItemType.Head), avatar.GetCurSuitDressItemID(ESuitItemType.Clothes)));
        Assert.Equal("Shirt", MeshOf(avatar, "SpineClothes"));
        // The search is case-sensitive and looks for "outfit" in an error entry, so rewording that
        // log message can break this test.
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("outfit", StringComparison.Ordinal));
    }

    /// <summary>The shirt's mesh-setting row names neither a main nor a normal texture: none is missing, so nothing is logged.</summary>
    [Fact]
    public void A_part_whose_row_names_no_textures_is_dressed_without_a_blank_log_line()
    {
        using var log = LogRecorder.Start();
        var avatar = _model.Make();

        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));

        Assert.Equal("Shirt", MeshOf(avatar, "SpineClothes"));
        Assert.DoesNotContain(log.Entries, entry => string.IsNullOrWhiteSpace(entry.Message));
    }

    [Fact]
    public void Re_dressing_again_and_again_holds_one_material_copy_per_part()
    {
        var before = AvatarSession.Current.PartCopies.liveMaterials;
        var avatar = _model.Make();
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));
        var materials = AvatarSession.Current.PartCopies.liveMaterials;

        // The gender alternates: i = 0 gives 1 and i = 1 gives 2. The last round, i = 99, ends
        // female, so one more male dress follows to compare the count with the first one.
        for (var i = 0; i < 100; i++)
            avatar.ResetModelBySuit(Outfit(i % 2 + 1, (ESuitItemType.Clothes, "Shirt")));
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));

        Assert.Equal(materials, AvatarSession.Current.PartCopies.liveMaterials);
        Engine.Scenes.Objects.DestroyImmediate(avatar.sceneObject);
        Assert.Equal(before, AvatarSession.Current.PartCopies.liveMaterials);
    }

    /// <summary>
    /// The order matters: Shown reports the parts in it, and the test that adds a cap expects the
    /// rebuilt ones in the same order.
    /// </summary>
    private static readonly string[] s_parts = ["Head", "Hair", "HeadOrnament", "Spine", "SpineClothes", "Hand_L", "Hand_R", "HandClothes_L", "HandClothes_R"];

    /// <summary>What each part shows: the mesh and the material copy on it, none for a part the model does not have yet.</summary>
    private static (string part, Mesh? mesh, Material? material)[] Shown(AvatarVariationsNew avatar) =>
    [
        .. s_parts.Select(name => avatar.sceneObject.transform.FindChildByName(name)?.sceneObject is { } part
            ? (name, part.GetComponent<MeshFilter>()?.sharedMesh, part.GetComponent<Renderer>()?.sharedMaterial)
            : (name, null, null)),
    ];

    /// <summary>What a person sees of each part: its mesh's name and whether its own skin is drawn.</summary>
    private static string Look(AvatarVariationsNew avatar) =>
        string.Join(' ', s_parts.Select(part => $"{part}={MeshOf(avatar, part)}/{avatar.sceneObject.transform.FindChildByName(part)?.sceneObject.GetComponent<Renderer>()?.enabled}"));

    /// <summary>The outfit worn, read afresh as a room's member sends it again: the outfit asked last, or the record of what it put on.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dressing_the_outfit_worn_again_rebuilds_nothing_and_allocates_nothing(bool asWornRecord)
    {
        var avatar = _model.Make();
        var outfit = Outfit(1, (ESuitItemType.Clothes, "Shirt"), (ESuitItemType.HeadAccessory, "Cap"));
        avatar.ResetModelBySuit(outfit);
        // Going through JSON gives a separate object with equal contents, so the avatar must
        // compare values and not references. The worn record also names the defaults that the
        // outfit left out, and both forms must count as already worn.
        var again = AvatarSuitData.FromJson((asWornRecord ? avatar.GetCurrentDress() : outfit).ToJson())!;
        var shown = Shown(avatar);
        var copies = AvatarSession.Current.PartCopies.liveMaterials;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        avatar.ResetModelBySuit(again);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // This compares the meshes and materials themselves, so swapping one for an equally named
        // copy would show.
        Assert.Equal(shown, Shown(avatar));
        Assert.Equal(copies, AvatarSession.Current.PartCopies.liveMaterials);
    }

    public static TheoryData<string> ChangesSinceTheDress => ["hair", "size", "skin colour", "one part's colour", "gender"];

    /// <summary>Anything changed on the model since the outfit was dressed: dressing that outfit again puts it back whole.</summary>
    [Theory]
    [MemberData(nameof(ChangesSinceTheDress))]
    public void The_outfit_dressed_again_after_a_change_puts_back_what_the_change_took(string change)
    {
        var avatar = _model.Make();
        var outfit = Outfit(1, (ESuitItemType.Clothes, "Shirt"), (ESuitItemType.SkinColor, "Tan"));
        avatar.ResetModelBySuit(outfit);
        // The control avatar wears the outfit without the change, and everything below is measured
        // against it.
        var fresh = _model.Make();
        fresh.ResetModelBySuit(outfit);
        switch (change)
        {
            // The flag true takes the default hair off, leaving the dress to put it back.
            case "hair": avatar.SetHairByData(AvatarHairDataTable.Create().GetEntry("DefaultMale"), true, false); break;
            case "size": avatar.UpdateBoneSize(1.5f, EAvatarBoneSizeType.height); break;
            case "skin colour": avatar.UpdateAllSkinColor(new Color(1, 1, 1, 1), null); break;
            case "one part's colour": avatar.UpdateSkinColorByPartId(EAvatarPart.Spine, new Color(0, 0, 1, 1)); break;
            case "gender": avatar.SetGender(EGenderType.Female); break;
        }

        avatar.ResetModelBySuit(AvatarSuitData.FromJson(outfit.ToJson())!);

        // Look covers mesh names and skin visibility only, so the worn record, the skin colour and
        // the body scale are checked separately.
        Assert.Equal(Look(fresh), Look(avatar));
        Assert.Equal(fresh.GetCurrentDress().ToJson(), avatar.GetCurrentDress().ToJson());
        Assert.Equal(SkinColour(fresh, "Spine"), SkinColour(avatar, "Spine"));
        AssertNear(fresh.GetBoneSize(EAvatarPart.Pelvis), avatar.GetBoneSize(EAvatarPart.Pelvis));
    }

    private static Color? SkinColour(AvatarVariationsNew avatar, string part) =>
        Part(avatar, part).GetComponent<Renderer>()?.sharedMaterial?.GetColor(AvatarVariationsNew.ColorProperty);

    /// <summary>
    /// An outfit that adds a cap: the cap's part and the hair it shortens get their meshes, every other part keeps the
    /// mesh and copy it shows, and the model looks as one dressed in that outfit from the start.
    /// </summary>
    [Fact]
    public void Dressing_an_outfit_that_changes_one_item_rebuilds_only_the_parts_that_change()
    {
        var avatar = _model.Make();
        avatar.ResetModelBySuit(Outfit(1, (ESuitItemType.Clothes, "Shirt")));
        var before = Shown(avatar);
        var copies = AvatarSession.Current.PartCopies.liveMaterials;

        var capped = Outfit(1, (ESuitItemType.Clothes, "Shirt"), (ESuitItemType.HeadAccessory, "Cap"));
        avatar.ResetModelBySuit(capped);

        // Both lists follow the same part order, so pairing by position compares a part with
        // itself. A new mesh or a new material copy counts as rebuilt.
        var rebuilt = Shown(avatar).Zip(before).Where(pair => pair.First != pair.Second).Select(pair => pair.First.part);
        Assert.Equal(["Hair", "HeadOrnament"], rebuilt);
        // The shortened hair adds nothing to the count, although it has changed its mesh.
        Assert.Equal(copies + 1, AvatarSession.Current.PartCopies.liveMaterials); // the cap's part is new
        var fresh = _model.Make();
        fresh.ResetModelBySuit(capped);
        Assert.Equal(Look(fresh), Look(avatar));
        Assert.Equal(("Hat", "Hair_Short"), (MeshOf(avatar, "HeadOrnament"), MeshOf(avatar, "Hair")));
    }

    /// <summary>
    /// Scales are products and quotients of floats, such as 1.5 / 0.6, so they are compared by
    /// distance and not for exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
