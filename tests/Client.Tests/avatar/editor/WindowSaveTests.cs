/*
 * Follows Save from the button to the report handed to the shell. The window compares its list
 * with the text it received: equal text closes it at once, a changed one is uploaded, and after a
 * successful answer the head and body pictures are sent before it closes. A failed upload keeps
 * the window open and offers a retry. SavedBack collects the reports as a changed flag with the
 * list's text, and Uploads collects the texts sent.
 */
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Tests.Host;
using Engine;
using static Client.Avatar.Editor.AvatarMainUIBase;

namespace Client.Tests.Avatar.Editor;

/// <summary>Save: the upload only of a changed list, its pictures, the retry after a failure, and what goes back to the shell.</summary>
public sealed class WindowSaveTests : AvatarEditorTest
{
    /// <summary>The list the window uploads once the model is dressed as <paramref name="gender"/>'s default: the serialiser's own text.</summary>
    private string UploadedWearing(EGenderType gender)
    {
        // Lets a first window upload, keeps that text, then closes the window and clears both
        // records, so that the caller's own checks start from nothing. The frames in between let
        // the destruction finish.
        var window = Open(null);
        DeliverList(ListWearing(gender));
        window.SaveBtnClick();
        var uploaded = Assert.Single(Uploads());
        window.DestroyAvatar();
        Headless.RunFrames(5);
        StandInHost.ClearSent();
        SavedBack.Clear();
        return uploaded;
    }

    [Fact]
    public void Save_without_a_change_sends_nothing_and_goes_back_unchanged()
    {
        // The text has to be what the window itself would write; ListWearing's own text leads to
        // an upload even with no edit, as the helper relies on.
        var received = UploadedWearing(EGenderType.Male);
        var window = Open(null);
        DeliverList(received);

        window.SaveBtnClick();
        Headless.RunFrames(5);

        Assert.Empty(Uploads());
        Assert.Equal([(false, received)], SavedBack);
        Assert.False(Engine.Scenes.Objects.IsAlive(window));
    }

    [Fact]
    public void A_changed_list_is_uploaded_once_then_the_head_and_the_body_follow_003_s_apart_and_the_window_goes_back_changed()
    {
        var window = Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        window.m_avatarVarians!.ResetModelBySuit(AvatarUtil.GetAvatarDefaultFemaleSuit());

        window.SaveBtnClick();
        var uploaded = Assert.Single(Uploads());
        Assert.Equal((int)EGenderType.Female, AvatarSuitsListData.FromJson(uploaded)!.Find(AvatarUtil.s_CurDressName)!.gender);
        // Nothing may be reported before the upload is answered, because it could still fail.
        Assert.Empty(SavedBack);
        AnswerUpload(true);
        var answeredAt = Headless.clock.now;
        Assert.Equal(IdleClip, window.m_animator!.currentState);

        var sentAt = new Dictionary<string, double>();
        // The condition is evaluated as frames pass, and TryAdd keeps the first time at which each
        // request was seen. Times are therefore only exact to a frame, which the ranges below
        // allow for.
        Headless.RunUntil(() =>
        {
            foreach (var call in StandInHost.Sent())
                sentAt.TryAdd(call.Name, Headless.clock.now);
            return SavedBack.Count > 0;
        }, maxFrames: 60);

        string[] saving = [Upload, HeadPicture, BodyPicture];
        // Other requests are filtered out, so this fixes the order and the number of the three
        // saving calls alone.
        Assert.Equal(saving, StandInHost.Sent().Select(call => call.Name).Where(saving.Contains));
        Assert.InRange(sentAt[HeadPicture] - answeredAt, 0.03, 0.03 + 2 * Headless.step);
        Assert.InRange(sentAt[BodyPicture] - sentAt[HeadPicture], 0.03 - Headless.step, 0.03 + 2 * Headless.step);
        Assert.Equal([(true, uploaded)], SavedBack);
        Assert.Single(Uploads());
        Headless.RunFrames(5);
        Assert.False(Engine.Scenes.Objects.IsAlive(window));
    }

    [Fact]
    public void While_an_upload_is_in_flight_Save_is_disabled_and_a_second_press_sends_nothing()
    {
        var window = Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        window.m_avatarVarians!.ResetModelBySuit(AvatarUtil.GetAvatarDefaultFemaleSuit());

        window.SaveBtnClick();
        Assert.False(window.m_saveBtn!.interactable);
        // Presses again in two ways, through the handler and through the button's event, since
        // neither may get past an upload in flight. Disabling the button alone would not stop the
        // direct call.
        window.SaveBtnClick();
        window.m_saveBtn.onClick.Invoke();

        Assert.Single(Uploads());
        AnswerUpload(false);
        Assert.True(window.m_saveBtn.interactable);
    }

    [Fact]
    public void A_failed_upload_offers_a_retry_that_sends_the_same_list_and_Cancel_keeps_the_edit_without_reporting_a_change()
    {
        var received = ListWearing(EGenderType.Male);
        var window = Open(null);
        DeliverList(received);
        window.m_avatarVarians!.ResetModelBySuit(AvatarUtil.GetAvatarDefaultFemaleSuit());
        window.SaveBtnClick();

        AnswerUpload(false);
        var (message, confirm, retry, cancel) = Assert.Single(Shell.Dialogs);
        Assert.Equal(("upload suit failed.", "Retry"), (message, confirm));
        // Retrying must send the identical text, not a newly built one that could differ.
        retry!();
        Assert.Equal(2, Uploads().Length);
        Assert.Equal(Uploads()[0], Uploads()[1]);

        AnswerUpload(false);
        Assert.Equal(2, Shell.Dialogs.Count);
        // Cancel may be null, and the outcome must be the same: the window stays, and both the
        // list and the model keep the female outfit.
        cancel?.Invoke();
        Headless.RunFrames(3);
        Assert.True(Engine.Scenes.Objects.IsAlive(window));
        Assert.Equal((int)EGenderType.Female, window.GetSuitsList()!.Find(AvatarUtil.s_CurDressName)!.gender);
        Assert.Equal(EGenderType.Female, window.m_avatarVarians.GetCurGender());

        window.BackBtnClick();
        // Back after a failed save reports the text first received with the flag false, so the
        // shell does not take the unsaved edit for a stored one.
        Assert.Equal([(false, received)], SavedBack);
        Assert.Equal(2, Uploads().Length);
    }

    [Theory]
    [InlineData(eAvatarMode.kShowingMyself)]
    [InlineData(eAvatarMode.kShowingOther)]
    public void Save_while_showing_acts_as_Back_and_uploads_nothing(eAvatarMode mode)
    {
        var shown = ListWearing(EGenderType.Female);
        var window = Open(shown, mode);
        // Only the player's own view has a list request to answer; showing another player sends
        // none.
        if (mode == eAvatarMode.kShowingMyself)
            DeliverList(shown);

        window.SaveBtnClick();
        Headless.RunFrames(5);

        Assert.Empty(Uploads());
        Assert.Equal([(false, shown)], SavedBack);
        Assert.False(Engine.Scenes.Objects.IsAlive(window));
    }
}
