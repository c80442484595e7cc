namespace Client.Avatar;

/// <summary>
/// The scene component of an avatar model. Until the avatar system is built whole it keeps the outfit
/// text it was last dressed with and its pose.
/// </summary>
public sealed class AvatarVariationsNew : Behaviour
{
    public const string ModelPath = "Avatar/Models/Avatar";

    public bool IsInited { get; private set; }

    public string? currentSuitJson { get; private set; }

    public string? currentPose { get; private set; }

    /// <summary>How many times the hands were rebuilt for a new pose.</summary>
    public int handsRebuilt { get; private set; }

    public int randomSuits { get; private set; }

    public void Init() => IsInited = true;

    public void ResetModelByJson(string? jsonData) => currentSuitJson = jsonData;

    public void ChangePose(string? pose)
    {
        if (pose == currentPose)
            return;
        currentPose = pose;
        handsRebuilt++;
    }

    public void RandomSuit() => randomSuits++;
}
