/*
 * Opens the hub layout in setting mode with a male outfit and calls its gender switch twice, using
 * a body height of 1.2 as a marker that any change of outfit would wipe out.
 */
using Client.Avatar;
using Client.Avatar.Editor;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>The hub layout's own gender switch.</summary>
public sealed class WindowHubTests : AvatarEditorTest
{
    [Fact]
    public void Switching_to_the_gender_shown_does_nothing_and_the_other_gender_dresses_its_default_outfit()
    {
        var made = Engine.Scenes.Objects.Instantiate(AvatarWindowTemplates.PlayerHub(), parent: Canvas);
        var window = made.GetComponent<AvatarMainUIPlayerHub>()!;
        window.SetAvatarSuitsListData(null, AvatarMainUIBase.eAvatarMode.kSetting);
        made.SetActive(true);
        Headless.RunFrames(1);
        DeliverList(ListWearing(EGenderType.Male));
        var model = window.m_avatarVarians!;
        // The default height is 1, so 1.2 surviving the first call proves that the model was not
        // dressed again, and its return to 1 after the second proves that the whole default outfit
        // was applied.
        model.UpdateBoneSize(1.2f, EAvatarBoneSizeType.height);

        window.GenderChanged((int)EGenderType.Male);
        Assert.Equal(1.2f, model.GetCurrentDress().boneSizeList[(int)EAvatarBoneSizeType.height], 3);

        window.GenderChanged((int)EGenderType.Female);
        Assert.Equal(EGenderType.Female, model.GetCurGender());
        Assert.Equal(1f, model.GetCurrentDress().boneSizeList[(int)EAvatarBoneSizeType.height], 3);
    }
}
