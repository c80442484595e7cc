namespace Engine.Scenes;

public sealed partial class Transform
{
    // The followers on this object, linked through the followers themselves: a change here reaches them without
    // any search.
    private ITransformFollower? _firstFollower;

    internal void Link(ITransformFollower follower)
    {
        follower.followed = this;
        follower.nextFollower = _firstFollower;
        _firstFollower = follower;
        FindLoneFollowerMarks();
    }

    internal void Unlink(ITransformFollower follower)
    {
        if (_firstFollower == follower) _firstFollower = follower.nextFollower;
        else
        {
            var before = _firstFollower;
            while (before is not null && before.nextFollower != follower) before = before.nextFollower;
            if (before is not null) before.nextFollower = follower.nextFollower;
        }
        follower.followed = null;
        follower.nextFollower = null;
        FindLoneFollowerMarks();
    }

    /// <summary>
    /// Tells the components following this object (its renderers) that it moved and nothing else changed, when no
    /// lone follower takes its moves as a mark from the entry.
    /// </summary>
    private void CallFollowersMoved()
    {
        for (var follower = _firstFollower; follower is not null; follower = follower.nextFollower)
            follower.FollowedMoved();
    }

    /// <summary>Tells the components following this object (its renderers) that what they show may have changed.</summary>
    internal void MarkFollowersChanged()
    {
        for (var follower = _firstFollower; follower is not null; follower = follower.nextFollower)
            follower.FollowedChanged();
    }

    /// <summary>
    /// A lone follower that takes its moves as a mark is marked from the entry without being reached: most moving
    /// objects have one renderer, and reaching it for every move costs a trip to memory of its own.
    /// </summary>
    private void FindLoneFollowerMarks()
    {
        var lone = _firstFollower is { nextFollower: null } ? _firstFollower : null;
        ref var entry = ref state;
        entry.loneFollowerMarks = lone?.moveMarks;
        entry.loneFollowerMark = lone?.moveMark ?? -1;
        entry.Set(TransformFlags.CallsFollowers, _firstFollower is not null && entry.loneFollowerMarks is null);
    }
}
