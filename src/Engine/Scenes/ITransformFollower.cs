namespace Engine.Scenes;

/// <summary>
/// A component that must hear when what its object shows may have changed: the object moved or changed layer, or
/// a component it draws from changed. Renderers follow their transform so, to be listed anew at the next frame.
/// </summary>
internal interface ITransformFollower
{
    /// <summary>The transform this follower is linked into; null while it is in none.</summary>
    Transform? followed { get; set; }

    /// <summary>The next follower linked into the same transform.</summary>
    ITransformFollower? nextFollower { get; set; }

    /// <summary>
    /// Where a move of the followed object may mark this follower without calling it, at <see cref="moveMark"/>;
    /// null when it must hear of every move through <see cref="FollowedMoved"/>. Read when the follower is linked,
    /// so both stay as they are while it is.
    /// </summary>
    TransformMoveMarks? moveMarks { get; }

    int moveMark { get; }

    void FollowedChanged();

    /// <summary>The followed object moved (or its parent did); what it shows is the same, only placed elsewhere.</summary>
    void FollowedMoved();
}
