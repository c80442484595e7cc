using Client.Avatar;
using Client.Callbacks;
using Client.Tests.Host;

namespace Client.Tests.Avatar;

/// <summary>The engine's three avatar questions reach it back as texts through its avatar-answer entry.</summary>
public sealed class RenderAvatarAnswersTests : HostTest
{
    private readonly AvatarTables _tables = new();
    private readonly RenderAvatarHandler _handler = new();

    [Fact]
    public void The_defaults_and_the_key_list_are_answered_through_the_avatar_answer_entry()
    {
        // The 2 in the third cell is the gender, which puts HairF in the second of the two key
        // groups.
        _tables.Rows("AvatarHair", "HairF,,2,,,,,1");

        _handler.getAvatarMaleDefaultSetting(null!);
        _handler.getAvatarFemaleDefaultSetting(null!);
        _handler.getAvatarSettingKeysListJsonStr(null!);

        var answers = StandInHost.Sent("getAvatarStringCallBack").Select(call => Assert.Single(call.Args)).ToArray();
        Assert.Equal(3, answers.Length);
        Assert.Equal(AvatarUtil.GetAvatarDefaultMaleSuit().curDressList, AvatarSuitData.FromJson(answers[0])!.curDressList);
        Assert.Equal(("DefaultFemale", 2), (AvatarSuitData.FromJson(answers[1])!.name, AvatarSuitData.FromJson(answers[1])!.gender));
        var slots = string.Join(',', Enumerable.Repeat("[]", 20));
        // Each group has 21 lists. Cutting the first three characters, "[],", from the 20 empty
        // ones leaves 19, which follow the leading empty list and the HairF list.
        Assert.Equal($"{{\"keys\":[[[],{slots}],[[],[\"HairF\"],{slots[3..]}]]}}", answers[2]);
    }
}
