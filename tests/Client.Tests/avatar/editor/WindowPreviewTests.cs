/*
 * Opens the avatar editor window through the helpers inherited from AvatarEditorTest and checks
 * the state it exposes: model, stage camera, outfit list, Reset button, icons and shadow distance.
 * A test opens the window with list text or null, hands it an answer with DeliverList where one is
 * needed, and runs headless frames before reading state that follows the model.
 * RenderSettings.shadowDistance is global, so the tests that check it set it to 40 before the
 * window opens.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Presentation;
using Client.Tests.Host;
using Engine;
using static Client.Avatar.Editor.AvatarMainUIBase;

namespace Client.Tests.Avatar.Editor;

/// <summary>The preview and the window's life: the first frame's request, the model on its stage, turning, icons and the shadow distance.</summary>
public sealed class WindowPreviewTests : AvatarEditorTest
{
    [Fact]
    public void The_first_frame_asks_for_the_players_list_and_its_answer_builds_the_model_on_layer_16()
    {
        // Null stands for having no list yet, which is what makes the window send exactly one
        // ListRequest.
        var window = Open(null);
        Assert.Single(StandInHost.Sent(ListRequest));

        DeliverList(ListWearing(EGenderType.Female));

        Assert.Equal(AvatarUtil.s_avatarSettingObjLayer, window.m_avatarObj!.layer);
        Assert.Same(window.m_renderAvatarObj!.transform, window.m_avatarObj.transform.parent);
        Assert.Equal(EGenderType.Female, window.m_avatarVarians!.GetCurGender());
        Assert.True(window.m_avatarVarians.isAvatarSettingObj);
        var camera = window.m_renderAvatarObj.GetComponentInChildren<Camera>()!;
        // The mask is the single bit 1 << 16 = 65536, so the stage camera draws layer 16 and
        // nothing else; a model left on another layer would be missing from the preview.
        Assert.Equal(1 << 16, camera.cullingMask);
        Assert.Same(camera.targetTexture, window.m_RenderImage!.texture);
    }

    [Fact]
    public void Showing_another_player_asks_nothing_and_an_answer_for_the_players_own_list_does_not_replace_the_shown_outfit()
    {
        // The shown list is female and the late answer male, so the gender alone tells which of
        // the two lists dressed the model.
        var window = Open(ListWearing(EGenderType.Female), eAvatarMode.kShowingOther);

        Assert.Empty(StandInHost.Sent(ListRequest));
        Assert.Equal(EGenderType.Female, window.m_avatarVarians!.GetCurGender());
        DeliverList(ListWearing(EGenderType.Male));
        Assert.Equal(EGenderType.Female, window.m_avatarVarians!.GetCurGender());
    }

    [Fact]
    public void Another_player_without_an_outfit_list_is_shown_in_the_default_outfit()
    {
        // Text that does not parse still has to leave a list object with no entries, because
        // GetSuitsList is dereferenced right after.
        var window = Open("{not json", eAvatarMode.kShowingOther);

        Assert.Equal(0, window.GetSuitsList()!.Count());
        Assert.NotNull(window.m_avatarVarians);
        Assert.False(window.m_resetBtn!.activeSelf);
    }

    [Fact]
    public void A_list_without_a_worn_outfit_dresses_the_default_and_keeps_Reset_hidden_until_the_saved_outfit_differs()
    {
        var window = Open(null);
        DeliverList("""{"suitsDatas":[]}""");
        Headless.RunFrames(1);
        Assert.False(window.m_resetBtn!.activeSelf);

        // The round trip through JSON gives a separate outfit, so renaming it to s_CurDressName
        // cannot touch the dress the model is wearing.
        var worn = AvatarSuitData.FromJson(window.m_avatarVarians!.GetCurrentDress().ToJson())!;
        worn.name = AvatarUtil.s_CurDressName;
        window.GetSuitsList()!.AddSuit(worn);
        Headless.RunFrames(1);
        Assert.False(window.m_resetBtn.activeSelf);

        // This changes the model but not the saved entry, and that difference is what brings Reset
        // up on the next frame.
        window.m_avatarVarians.ResetModelBySuit(AvatarUtil.GetAvatarDefaultFemaleSuit());
        Headless.RunFrames(1);
        Assert.True(window.m_resetBtn.activeSelf);

        window.ResetBtnClick();
        Headless.RunFrames(1);
        Assert.False(window.m_resetBtn.activeSelf);
        Assert.Equal(worn.gender, (int)window.m_avatarVarians.GetCurGender());
    }

    [Fact]
    public void Dragging_100_pixels_to_the_right_turns_the_avatar_by_minus_60_degrees()
    {
        var window = Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        var before = window.m_avatarObj!.transform.localEulerAngles.Y;

        // The pointer goes from 500 over 550 to 600, so two steps of 50 pixels add up to -60
        // degrees, or -0.6 a pixel; the 20 pixels of upward movement must not count.
        window.BeginDrag(new Vector3(500, 300, 0));
        window.Draging(new Vector3(550, 310, 0));
        window.Draging(new Vector3(600, 320, 0));
        window.EndDrag();

        var turned = window.m_avatarObj.transform.localEulerAngles.Y - before;
        // Euler angles may wrap, so the difference is brought into -180 to 180 first: both 300 and
        // -60 become 120 after adding 540 and taking the remainder by 360, and then -60.
        Assert.Equal(-60, (turned + 540) % 360 - 180, 3);
        Assert.False(window.m_isPressForRotation);
    }

    [Fact]
    public void Icons_waiting_for_a_bundle_all_get_their_sprites_when_it_loads_and_an_image_asked_twice_gets_the_last_path()
    {
        RegisterIcon("Textures/IconA");
        RegisterIcon("Textures/IconB");
        var window = Open(null);
        var one = new SceneObject("One").AddComponent<Image>();
        var two = new SceneObject("Two").AddComponent<Image>();

        window.SetSpriteRes(one, "Textures/IconA");
        // The same image is asked for twice, and the count of 2 below shows that the second
        // request replaces the first instead of queueing beside it.
        window.SetSpriteRes(two, "Textures/IconA");
        window.SetSpriteRes(two, "Textures/IconB");
        Assert.Null(one.sprite);
        Assert.Equal(2, window.waitingForAssetbundleList.Count);

        LoadBundle("avatarhotfix_textures");

        Assert.Equal(("Textures/IconA", "Textures/IconB"), (one.sprite?.name, two.sprite?.name));
        Assert.Empty(window.waitingForAssetbundleList);
    }

    [Theory]
    [InlineData(true, 40f)]
    [InlineData(false, 5f)]
    public void Back_restores_the_shadow_distance_saved_at_start_and_DestroyAvatar_leaves_the_preview_one(bool back, float after)
    {
        // The window saves and lowers the shadow distance only with an EnvironmentManager in the
        // scene, so it has to exist before Open.
        new SceneObject("Environment").AddComponent<EnvironmentManager>();
        RenderSettings.shadowDistance = 40;
        var window = Open(null);
        Assert.Equal(5f, RenderSettings.shadowDistance);

        if (back)
            window.BackBtnClick();
        else
            window.DestroyAvatar();

        Assert.Equal(after, RenderSettings.shadowDistance);
    }

    [Fact]
    public void Without_an_environment_the_window_keeps_25_and_changes_no_shadow_distance()
    {
        // With nothing saved, Back must not write the window's 25 over the scene's 40.
        RenderSettings.shadowDistance = 40;
        var window = Open(null);
        window.BackBtnClick();
        Assert.Equal((25f, 40f), (window.m_OriginShadowDistance, RenderSettings.shadowDistance));
    }

    /// <summary>An icon the built-in resources hold, whose bundle still counts as missing until a test loads it.</summary>
    private static void RegisterIcon(string path)
    {
        // The texture is made once and captured, while the sprite is made when the registered
        // factory runs; its name is set to the path because the icon test tells sprites apart by
        // name.
        var texture = new Texture2D(2, 2) { name = path };
        BuiltinResources.Register(AvatarUtil.s_HotfixResRelativePath + path, () =>
        {
            var sprite = Sprite.Create(texture, new Engine.Rendering.Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            sprite.name = path;
            return sprite;
        });
    }
}
