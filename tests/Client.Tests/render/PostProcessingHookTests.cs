/*
 * Calls each post-processing callback for a null object, which must log nothing, and then for a
 * real one in the same scene, which must log one error about the manager.
 */
using vantor.sandbox.binding;
using Client.Tests.Host.Control;

namespace Client.Tests.Render;

public class PostProcessingHookTests : RenderTest
{
    // The scene has no post-processing manager: any call that reached it would fail and be logged.
    [Theory]
    [InlineData("createPostProcessing", true)]
    [InlineData("deletePostProcessing", false)]
    [InlineData("updatePostProcessing", false)]
    public void A_post_processing_callback_for_no_object_never_reaches_the_manager(string callback, bool takesCamera)
    {
        using var args = new CallbackArgs().Add((nint)0);
        if (takesCamera)
            args.Add(1);
        Call(callback, args);
        Assert.Empty(Errors());

        // The control case: without it, a callback that did nothing at all would pass the check
        // above.
        var (effect, _) = EngineObject(eSandboxType.kType_cPostProcessing);
        using var real = new CallbackArgs().Add(effect);
        if (takesCamera)
            real.Add(Primitive());
        Call(callback, real);
        Assert.Contains("post-processing manager", Assert.Single(Errors()));
    }
}
