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

    void FollowedChanged();

    /// <summary>The followed object moved (or its parent did); what it shows is the same, only placed elsewhere.</summary>
    void FollowedMoved();
}
