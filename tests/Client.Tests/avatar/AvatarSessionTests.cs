/*
 * A session holds what the avatar code keeps during one run, such as the tables read, the owned
 * items, the clock and the material copies. The tests fill the current session through AvatarUtil
 * and an avatar, call AvatarSession.Begin, and check that the new session starts empty while the
 * old object keeps its values. The static members work on whichever session is current, so the old
 * one must be fetched before Begin.
 */
using Client.Avatar;

namespace Client.Tests.Avatar;

/// <summary>The avatar system's state belongs to its run: a new session starts from nothing, and the old one keeps its own.</summary>
public sealed class AvatarSessionTests : IDisposable
{
    private readonly AvatarModel _model = new();

    public void Dispose() => _model.Dispose();

    private sealed class StillClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    [Fact]
    public void The_item_tables_are_read_once_a_run_and_again_in_the_next()
    {
        _model.tables.Rows("AvatarFace", "Smile,,0,,,,1");
        Assert.Equal(["Smile"], AvatarDelegate.getKeysListByType(0, 1));
        _model.tables.Rows("AvatarFace", "Wink,,0,,,,1");
        // The table's text has changed, but this session has already read it and keeps answering
        // from those rows.
        Assert.Equal(["Smile"], AvatarDelegate.getKeysListByType(0, 1));

        AvatarSession.Begin();

        Assert.Equal(["Wink"], AvatarDelegate.getKeysListByType(0, 1));
    }

    [Fact]
    public void A_new_session_holds_no_owned_items_editor_box_clock_picture_or_part_copy_of_the_old_one()
    {
        var old = AvatarSession.Current;
        AvatarUtil.PlayerAvatarItemsList = "[]";
        var box = new UserAvatarBox();
        AvatarUtil.EditorAvatarBox = box;
        old.Clock = new StillClock();
        var avatar = _model.Make();
        avatar.ResetModelByJson("");
        var picture = AvatarUtil.takeHeadSnapShot(avatar);
        // Without this, the later check that the texture is gone would also pass for one that had
        // never been created.
        picture.Create(); // as drawing into it does
        var copies = old.PartCopies.liveMaterials;
        // With no copies placed, the zero expected of the new session would prove nothing.
        Assert.True(copies > 0, "the dressed avatar placed no material copy");

        var session = AvatarSession.Begin();

        Assert.Same(session, AvatarSession.Current);
        Assert.Equal((null, null), (AvatarUtil.PlayerAvatarItemsList, AvatarUtil.EditorAvatarBox));
        Assert.Same(TimeProvider.System, session.Clock);
        Assert.Equal(0, session.PartCopies.liveMaterials);
        Assert.False(picture.IsCreated(), "the old run's picture texture outlived its run");
        Assert.NotSame(picture, AvatarUtil.takeHeadSnapShot(_model.Make()));
        // Begin replaces the current session without clearing the old one's items, box or copy
        // count.
        Assert.Equal(("[]", box, copies), (old.PlayerAvatarItemsList, old.EditorAvatarBox, old.PartCopies.liveMaterials));
    }
}
