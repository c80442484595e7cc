using vantor.sandbox.binding;
using Client.Avatar;
using Engine;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The render API's callbacks about avatars: made and dressed through <see cref="EffectHooks"/>, their settings answered through the host's requests.</summary>
public sealed class RenderAvatarHandler : IRenderAvatarHandler
{
    // Avatars.
    public int createAvatarInstance(sClientRenderApi service, string? json) => EffectHooks.CreateAvatarInstance(json);
    public void showNewAvatarItems(sClientRenderApi service, string? json) => AvatarUtil.ShowNewAvatarItems(json);
    public void updateAvatarAppearance(sClientRenderApi service, int objId, int layer, string? json) => EffectHooks.UpdateAvatarAppearance(objId, layer, json);

    // The defaults go out as built: the engine receives their stored slot order, not padded or merged by a reader.
    public void getAvatarMaleDefaultSetting(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarUtil.GetAvatarDefaultMaleSuit().ToJson());
    public void getAvatarFemaleDefaultSetting(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarUtil.GetAvatarDefaultFemaleSuit().ToJson());
    public void getAvatarSettingKeysListJsonStr(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarDelegate.getAllAvatarKeys());
    public void changeAvatarPose(sClientRenderApi service, int objId, string? pose) => EffectHooks.ChangeAvatarPose(objId, pose);
    public void randomAvatarSuit(sClientRenderApi service, int objId) => EffectHooks.RandomAvatarSuit(objId);
}
