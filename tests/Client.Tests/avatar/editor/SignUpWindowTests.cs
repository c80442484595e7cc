using System.Text.Json;
using Client.Avatar;
using Client.Avatar.Editor;
using DevPlatform.Faults;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>The five choices of each gender, Next's one upload with its pictures and the result, and a failed upload's retry.</summary>
public sealed class SignUpWindowTests : SignUpWindowTest
{
    // Six male rows (the sixth is past the five places) and two female ones, interleaved as a table may hold them.
    private static readonly string[] s_rows =
    [
        "S1,1,FaceM1,HairM1,SkinM1,ShirtM1,PantsM1,ShoesM1", "S2,2,FaceF1,HairF1,SkinF1,ShirtF1,PantsF1,ShoesF1",
        "S3,1,FaceM2,HairM2,SkinM2,ShirtM2,PantsM2,ShoesM2", "S4,1,FaceM3,HairM3,SkinM3,ShirtM3,PantsM3,ShoesM3",
        "S5,1,FaceM4,HairM4,SkinM4,ShirtM4,PantsM4,ShoesM4", "S6,2,FaceF2,HairF2,SkinF2,ShirtF2,PantsF2,ShoesF2",
        "S7,1,FaceM5,HairM5,SkinM5,ShirtM5,PantsM5,ShoesM5", "S8,1,FaceM6,HairM6,SkinM6,ShirtM6,PantsM6,ShoesM6",
    ];

    /// <summary>
    /// The order follows the table's columns from Face onward, so RowSlots can be compared with a
    /// row's cells after ID and Gender.
    /// </summary>
    private static readonly ESuitItemType[] s_rowSlots =
        [ESuitItemType.Face, ESuitItemType.Hair, ESuitItemType.SkinColor, ESuitItemType.Clothes, ESuitItemType.Trousers, ESuitItemType.Shoes];

    /// <summary>
    /// xUnit runs the constructor before InitializeAsync, so the rows are registered before the
    /// host starts and the tables are made.
    /// </summary>
    public SignUpWindowTests() => SignUpRows(s_rows);

    /// <summary>The rows' hair in the hair table, so that the avatars can wear it.</summary>
    private void HairTable() =>
        Tables.Rows("AvatarHair", [.. s_rows.Select(row => row.Split(',')).Select(cells => $"{cells[3]},,{cells[1]},Hair_Long,Hair_Short,Hair_Cap,,1")]);

    private static string[] RowSlots(AvatarSuitData suit) => [.. s_rowSlots.Select(slot => suit.curDressList[(int)slot])];

    [Fact]
    public void Each_gender_offers_its_first_five_rows_and_a_gender_with_fewer_fills_the_rest_with_its_default_outfit()
    {
        var male = AvatarSignUpSuits.Of(EGenderType.Male);
        var female = AvatarSignUpSuits.Of(EGenderType.Female);

        // The slice drops the four letters of "Hair", turning HairM1 into M1. M6 is missing
        // because the sixth male row has no place, and the interleaved female rows do not disturb
        // the order.
        Assert.Equal(["M1", "M2", "M3", "M4", "M5"], male.Select(suit => suit.curDressList[(int)ESuitItemType.Hair][4..]));
        Assert.Equal(["FaceM1", "HairM1", "SkinM1", "ShirtM1", "PantsM1", "ShoesM1"], RowSlots(male[0]));
        var defaultMale = AvatarUtil.GetAvatarDefaultMaleSuit();
        // The table has no Head column, so that slot comes from the gender's default outfit.
        Assert.Equal(defaultMale.curDressList[(int)ESuitItemType.Head], male[0].curDressList[(int)ESuitItemType.Head]);
        Assert.All(male, suit => Assert.Equal(1, suit.gender));
        var defaultFemale = AvatarUtil.GetAvatarDefaultFemaleSuit();
        // Two female rows leave three of the five places to the default outfit.
        Assert.Equal(["HairF1", "HairF2", .. Enumerable.Repeat(defaultFemale.curDressList[(int)ESuitItemType.Hair], 3)],
            female.Select(suit => suit.curDressList[(int)ESuitItemType.Hair]));
        Assert.All(female[2..], suit => Assert.Equal(defaultFemale.curDressList, suit.curDressList));
        Assert.All(female, suit => Assert.Equal(2, suit.gender));
    }

    [Fact]
    public void Switching_to_a_gender_with_two_rows_redresses_the_same_five_avatars_in_it()
    {
        HairTable();
        var window = OpenWindow();
        Assert.Equal(1, Shell.Started);
        Assert.True(window.m_GenderRoot!.activeSelf);

        window.ClickChooseMale();
        // A copy, so that the later comparison still holds the first avatars even if the window
        // changes its own array.
        var avatars = window.m_Avatars.ToArray();
        Assert.False(window.m_GenderRoot.activeSelf);
        Assert.True(window.m_ChooseSuitRoot!.activeSelf);
        // The button shown is the one for the gender not chosen.
        Assert.Equal((false, true), (window.m_BtnMalePage2!.sceneObject.activeSelf, window.m_BtnFemalePage2!.sceneObject.activeSelf));
        window.m_BtnFemalePage2.Click();
        Headless.RunFrames(2);

        // The same instances in the same order prove that the avatars are redressed and not made
        // anew.
        Assert.Equal(avatars, window.m_Avatars);
        Assert.All(window.m_Avatars, avatar => Assert.Equal(EGenderType.Female, avatar!.GetCurGender()));
        Assert.Equal(["HairF1", "HairF2"], window.m_Avatars[..2].Select(avatar => avatar!.GetCurrentDress().curDressList[(int)ESuitItemType.Hair]));
        // The avatars stand 2 units apart, at x = 0, 2, 4, 6 and 8, which are the places the
        // carousel snaps to.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => new System.Numerics.Vector3(2 * i, 0, 0)), window.m_Avatars.Select(avatar => avatar!.transform.localPosition));
        Assert.All(window.m_Avatars, avatar => Assert.Equal(16, avatar!.sceneObject.layer));
        Assert.Equal((true, false), (window.m_BtnMalePage2.sceneObject.activeSelf, window.m_BtnFemalePage2.sceneObject.activeSelf));
    }

    [Fact]
    public void The_arrows_ignore_clicks_for_half_a_second_after_a_click()
    {
        var window = OpenWindow();
        window.ClickChooseMale();

        window.ClickChangeAniBtnR();
        // No frame has passed since the first click, so this one is ignored; otherwise the index
        // would be 2.
        window.ClickChangeAniBtnR();
        Assert.Equal(1, window.m_FocusedAvatarObjIdx);
        // Rounding up to whole frames makes sure that at least 0.55 s pass, beyond the half second
        // in which clicks are ignored.
        Headless.RunFrames((int)Math.Ceiling(0.55 / Headless.step));
        window.ClickChangeAniBtnL();
        window.ClickChangeAniBtnL();

        Assert.Equal(0, window.m_FocusedAvatarObjIdx);
    }

    [Fact]
    public void Next_sends_both_pictures_then_the_list_once_even_when_pressed_again_and_reports_the_uploaded_list()
    {
        HairTable();
        var window = OpenWindow();
        window.ClickChooseFemale();
        window.ClickChangeAniBtnR();
        RunUntil(() => !window.m_avatarFisrtLoginDragMove!.isMoving, "the carousel's arrival at place 1");
        // Place 1 holds the second female row, which is why the uploaded hair must be HairF2.
        Assert.Equal(1, window.m_FocusedAvatarObjIdx);

        window.m_BtnNext!.Click();
        Assert.False(window.m_BtnNext.interactable);
        // Calling the handler directly goes past the disabled button, so this checks that the
        // handler itself refuses a second upload.
        window.ClickNext();
        RunUntil(() => BackEvents.Count > 0, "the result of the upload");
        // The extra frames give a wrongly started second upload time to show up among the calls.
        Headless.RunFrames(10);

        var list = Platform.Database.SuitList(Dana);
        Assert.Equal(["UploadAvatarHeadSnapshot", "UploadAvatarBodySnapshot", "list " + list], Uploads());
        // The event must carry the very text that the platform stored, not merely an equal outfit.
        Assert.Equal([(true, list!)], BackEvents);
        using var uploaded = JsonDocument.Parse(list!);
        var worn = Assert.Single(uploaded.RootElement.GetProperty("suitsDatas").EnumerateArray());
        Assert.Equal(("CurrentDress", 2, "HairF2"), (worn.GetProperty("name").GetString(), worn.GetProperty("gender").GetInt32(),
            worn.GetProperty("curDressList")[(int)ESuitItemType.Hair].GetString()));
        Assert.NotNull(Platform.Database.Snapshot(Dana, "head"));
        Assert.NotNull(Platform.Database.Snapshot(Dana, "body"));
        Assert.Equal((1, 0), (Shell.Finished, Shell.Dialogs.Count));
    }

    [Fact]
    public void A_failed_upload_offers_a_retry_whose_cancel_reports_nothing_and_keeps_the_outfit_and_whose_retry_replaces_it()
    {
        HairTable();
        var window = OpenWindow();
        window.ClickChooseMale();
        // The fault makes the list upload answer with status 500. It is never disarmed here, yet
        // the retry succeeds, so it spends itself on the first request.
        Platform.Faults.Arm(DevPlatform.AvatarRoutes.SuitsPath, new Fault(FaultKind.Status, 500));

        window.ClickNext();
        RunUntil(() => Shell.Dialogs.Count > 0, "the retry dialog");
        var (message, confirm, retry, cancel) = Assert.Single(Shell.Dialogs);
        Assert.Equal(("upload suit failed.", "Retry"), (message, confirm));
        // Cancel and retry come from the same dialog: cancelling first shows that it leaves the
        // outfit in place, and the retry can then still use it.
        cancel?.Invoke();
        Headless.RunFrames(10);

        Assert.Empty(BackEvents);
        Assert.Equal(0, Shell.Finished);
        Assert.Null(Platform.Database.SuitList(Dana));
        Assert.True(window.m_BtnNext!.interactable);
        Assert.True(window.sceneObject.activeInHierarchy);
        Assert.Equal("HairM1", window.m_SuitListData.Find("CurrentDress")!.curDressList[(int)ESuitItemType.Hair]);

        retry!();
        RunUntil(() => BackEvents.Count > 0, "the result of the retried upload");
        var list = Platform.Database.SuitList(Dana)!;
        Assert.Equal([(true, list)], BackEvents);
        // One list upload is the failed one and the other is the retry.
        Assert.Equal(2, Uploads().Count(upload => upload.StartsWith("list ", StringComparison.Ordinal)));
        using var uploaded = JsonDocument.Parse(list);
        // A single outfit shows that the retry replaced CurrentDress and did not add a second
        // entry.
        Assert.Single(uploaded.RootElement.GetProperty("suitsDatas").EnumerateArray());
    }

    [Fact]
    public void Closing_hides_the_window_destroys_the_stage_at_once_and_the_window_shortly_after()
    {
        HairTable();
        var window = OpenWindow();
        window.ClickChooseMale();
        // Held in a local so that its destruction can be checked after DestroyUI.
        var stage = window.m_RenderAvatarObj!;

        window.DestroyUI();

        Assert.False(window.sceneObject.activeSelf);
        // The window is inactive as soon as DestroyUI returns, while the stage is checked after
        // one frame and the window after a further 0.1 s.
        Headless.RunFrames(1);
        Assert.False(Engine.Scenes.Objects.IsAlive(stage));
        Headless.RunFrames((int)Math.Ceiling(0.1 / Headless.step));
        Assert.False(Engine.Scenes.Objects.IsAlive(window));
    }
}
