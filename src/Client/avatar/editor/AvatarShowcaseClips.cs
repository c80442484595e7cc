using System.Text;
using Client.Content;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The editor's showcase clips and its "Idle" clip, from the gesture bundle the login downloads. A clip the bundle
/// does not hold (or a bundle not loaded) becomes a still clip of the same name and length, so the showcase still
/// alternates and the hands still take each clip's pose.
/// </summary>
public static class AvatarShowcaseClips
{
    public const string Bundle = "avatarhotfix_gesture";
    public const string ClipFolder = "assets/resources/avatarhotfix/gesture/clips/";
    public const float StillClipSeconds = 2;
    public static readonly string[] ShowcaseNames = ["Wave", "Walk", "Jump", "Dance", "Cheer", "Bow"];

    public static AnimationClip Idle() => Load(AvatarMainUIBase.IdleClip);

    public static AnimationClip[] Showcase() => [.. ShowcaseNames.Select(Load)];

    private static AnimationClip Load(string name)
    {
        var asset = AssetbundleResMgr.AvatarAssetBundles.GetValueOrDefault(Bundle)?.LoadAsset(ClipFolder + name.ToLowerInvariant() + ".clip.json");
        if (asset is null)
            return Still(name);
        try
        {
            var clip = AnimationClip.FromJson(Encoding.UTF8.GetString(asset.Bytes));
            return clip.name == name ? clip : new AnimationClip(name, clip.length, clip.isLooping, clip.curves);
        }
        catch (InvalidDataException exception)
        {
            Log.Warning($"The showcase clip '{name}' of the bundle {Bundle} is not readable; it stands still: {exception.Message}");
            return Still(name);
        }
    }

    private static AnimationClip Still(string name) => new(name, StillClipSeconds, loop: false, []);
}
