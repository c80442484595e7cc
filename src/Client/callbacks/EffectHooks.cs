using Client.Avatar;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Core;

namespace Client.Callbacks;

/// <summary>Avatars, particle effects and post-processing: render-object ids turned into scene objects and handed to their owners.</summary>
public static class EffectHooks
{
    /// <summary>Refuses (-1, no id taken) when the avatar model is not built in, so no id stands for nothing.</summary>
    public static int CreateAvatarInstance(string? json)
    {
        if (MakeAvatarModel() is not { } model)
            return -1;
        Dress(model, json);
        return RenderBackend.Current.Register(model);
    }

    /// <summary>A living avatar is re-dressed and keeps its layer; a destroyed one is made again on the given layer.</summary>
    public static void UpdateAvatarAppearance(int objId, int layer, string? json)
    {
        if (!RenderBackend.Current.objects.TryGet(objId, out var node))
            return;
        if (!Objects.IsAlive(node))
        {
            if (MakeAvatarModel() is not { } model)
                return;
            node = model;
            RenderObjectFactory.SetLayerRecursive(node, layer);
        }
        Dress(node, json);
        RenderBackend.Current.objects.Register(objId, node);
    }

    public static void ChangeAvatarPose(int objId, string? pose) => AvatarOf(objId)?.ChangePose(pose);

    public static void RandomAvatarSuit(int objId) => AvatarOf(objId)?.RandomSuit();

    public static void WithHolder(int objId, Action<SceneObject> action)
    {
        if (RenderBackend.Current.objects.TryGet(objId, out var holder))
            action(holder);
    }

    public static void CreatePostProcessing(nint nativeptr, int cameraId)
    {
        if (nativeptr == 0 || !RenderBackend.Current.objects.TryGet(cameraId, out var node))
            return;
        Manager.CreatePostProcessing(cPostProcessing.createInstance(nativeptr, false), node.GetComponent<Camera>());
    }

    public static void DeletePostProcessing(nint nativeptr)
    {
        if (nativeptr != 0)
            Manager.DeletePostProcessing(cPostProcessing.createInstance(nativeptr, false));
    }

    public static void UpdatePostProcessing(nint nativeptr)
    {
        if (nativeptr != 0)
            Manager.UpdatePostProcessing(cPostProcessing.createInstance(nativeptr, false));
    }

    private static PostProcessingManager Manager => PostProcessingManager.Instance
        ?? throw new InvalidOperationException("The scene has no post-processing manager.");

    /// <summary>A fresh copy of the built-in avatar model, or null when the package has none.</summary>
    private static SceneObject? MakeAvatarModel() => BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath);

    private static void Dress(SceneObject model, string? json)
    {
        if (model.GetComponent<AvatarVariationsNew>() is not { } avatar)
            return;
        if (!avatar.IsInited)
            avatar.Init();
        avatar.ResetModelByJson(json);
    }

    private static AvatarVariationsNew? AvatarOf(int objId) =>
        RenderBackend.Current.TryGetLive(objId, out var node) ? node.GetComponent<AvatarVariationsNew>() : null;
}
