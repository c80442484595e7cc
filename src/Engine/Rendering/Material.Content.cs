namespace Engine.Rendering;

/// <summary>
/// What a material draws like, for the back end to draw many materials as one. A crowd's avatars each wear their
/// own copies of a few materials, which mostly differ only in what every instance carries for itself
/// (<see cref="InstanceValues"/>): copies of one material sort next to each other, and neighbours that draw alike
/// go in one instanced draw.
/// </summary>
public sealed partial class Material
{
    /// <summary>The material this one was copied from (through any chain of copies), else itself.</summary>
    internal Material contentSource { get; private init; }

    // The last material found to draw alike with this one, and both property versions then. A run's first draw is
    // asked about every draw after it, every frame, so each of those keeps the answer: one slot each holds it.
    private Material? _drawsLike;
    private int _drawsLikeVersion;
    private int _drawsLikeOtherVersion;

    // The textures' fold and the property version it was made at.
    private int _texturesKey;
    private int _texturesKeyVersion = -1;

    /// <summary>
    /// The textures this material samples, folded into one number. Copies that sample other textures can never draw
    /// as one, so the list sorts copies by it too: a crowd's shirts of one colour lie side by side.
    /// </summary>
    internal int texturesKey
    {
        get
        {
            if (_texturesKeyVersion != _properties.version)
                (_texturesKey, _texturesKeyVersion) = (_properties.TexturesHash(), _properties.version);
            return _texturesKey;
        }
    }

    /// <summary>
    /// True when one draw may show both: the same shader, render state, keywords, tags and passes, and the same
    /// property values but for those each instance carries.
    /// </summary>
    internal bool DrawsLike(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_shader != other._shader || renderQueue != other.renderQueue || blendMode != other.blendMode
            || zWrite != other.zWrite || cull != other.cull || enableInstancing != other.enableInstancing
            || !_keywords.SetEquals(other._keywords) || !SameTagsAs(other))
            return false;
        if (other.RemembersAlike(this) || RemembersAlike(other)) return true;
        if (!_properties.SameValuesAs(other._properties, InstanceValues.Has)) return false;
        (other._drawsLike, other._drawsLikeVersion, other._drawsLikeOtherVersion) = (this, other._properties.version, _properties.version);
        return true;
    }

    /// <summary>True when this material last found <paramref name="other"/> alike and neither has changed a value since.</summary>
    private bool RemembersAlike(Material other) =>
        _drawsLike == other && _drawsLikeVersion == _properties.version && _drawsLikeOtherVersion == other._properties.version;
}
