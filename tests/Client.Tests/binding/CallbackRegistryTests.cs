using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;
using Client.Callbacks;

namespace Client.Tests.Binding;

public unsafe class CallbackRegistryTests
{
    // The engine's fixed order: the control interface, the running world, the debug console, the render API.
    private static readonly string[] s_engineOrder =
    [
        "gizmoHover", "debugDrawLine", "changeToUIEditorMode", "changeToScreenUIEditorMode",
        "changeToSurfaceUIEditorMode", "changeToScreenObserveMode", "uiEditorModeSelectObj",
        "uiEditorModeSelectEditUi", "ssIdeClosed", "ssIdeLogout", "editorSelectGizmoMode", "editorTerrainGenerate",
        "editorTerrainClear", "editorTerrainBrush", "editorTerrainBrushShape", "editorTerrainMaterial",
        "editorTerrainPlaneLock", "editorTerrainHitPos", "editorUpdateVolume", "editorTerrainSolid",
        "editorTerrainSolidActive", "editorTerrainWaterActive", "startGame", "stopGame", "pauseGame", "resumeGame",
        "separateGame", "returnGame", "QuitGame", "triggerMenu", "triggerMenuButton", "setFocus", "cleanupMemory",
        "clientUpdate", "clientLateUpdate",
        "switchConsole", "initConsole", "debugLog", "channelLog", "clientUpdateConsole", "stopConsole",
        "getDesktopHeight", "createTexture", "releaseTexture", "updateTexture", "createMesh", "releaseMesh",
        "updateMesh", "createObject", "createObjectFromPrefab", "createBasicPrimitive", "createMeshInstance",
        "releaseObject", "initAnimation", "setObjectMaterial", "setObjectColor", "setObjectShape",
        "setObjectVisible", "setObjectLayer", "setObjectUVParams", "setObjectMesh", "setObjectTexture",
        "updateObjectTransform", "updateUI", "updateCurEditUi", "updateUITree", "updateCurEditUiDictionary",
        "updateMutilSibilingIndex", "updateSingleSibilingIndex", "updateUiImage", "getTextureAverageColor",
        "updateEditUIObject", "updateCamera", "updateParticle", "clearParticle", "particlePlay", "particlePause",
        "particleStop", "particleEmit", "updateObjectBones", "updateDecal", "createAvatarInstance",
        "showNewAvatarItems", "updateAvatarAppearance", "createPostProcessing", "deletePostProcessing",
        "updatePostProcessing", "createGizmo", "deleteGizmo", "updateGizmoColor", "updateRotateRing",
        "updateTextGizmo", "updateGizmoSize", "updateGizmoSize2D", "updateLineGizmo", "updateSkydomeTexture",
        "updateSun", "updateSunColor", "updateEnvironment", "updateShadow", "updateCursorVisible",
        "updateCursorLockState", "startSample", "endSample", "updateObjectsTransforms", "drawPhantomMesh",
        "getMeshSnapshot", "getTextureSnapshot", "getObjectsSnapshot", "batchUpdateTransforms", "updateLightColor",
        "updateLightBrightness", "updateLightDistance", "updateLightAngle", "updateLightCullingMask",
        "updateLightEnable", "changeDirectionalLight", "getAvatarMaleDefaultSetting",
        "getAvatarFemaleDefaultSetting", "getAvatarSettingKeysListJsonStr", "changeAvatarPose", "randomAvatarSuit",
        "createDecal", "updateDecalRenderSort", "updateDecalTransform", "updateDecalMesh", "changeDecalParent",
        "destroyDecal", "updateFog", "updateLODUnit", "destroyLODUnit", "addLOD", "destroyLOD",
    ];

    public CallbackRegistryTests() => StandIn.EnsureEngine();

    [Fact]
    public void All_callbacks_are_registered_and_withdrawn_in_the_engines_order()
    {
        // Withdraws whatever an earlier test left registered, then empties the log, so that the
        // log compared below starts with this registration.
        BindingDelegatesContainer.disposeBindingDelegates();
        StandIn.ClearRegistrationLog();
        EngineCallbacks.Register();
        // The log writes "+" and the name for a registration and "-" for a withdrawal. Comparing
        // whole sequences catches a missing, doubled or misplaced name alike.
        Assert.Equal(s_engineOrder.Select(name => "+" + name), StandIn.RegistrationLog());
        Assert.Equal(s_engineOrder.Length, BindingDelegatesContainer.m_delegates.Count);
        Assert.All(s_engineOrder, name => Assert.True(StandIn.IsRegistered(name), name));

        StandIn.ClearRegistrationLog();
        BindingDelegatesContainer.disposeBindingDelegates();
        // Withdrawal runs in the same forward order as registration, not in reverse.
        Assert.Equal(s_engineOrder.Select(name => "-" + name), StandIn.RegistrationLog());
        Assert.Empty(BindingDelegatesContainer.m_delegates);
        Assert.All(s_engineOrder, name => Assert.False(StandIn.IsRegistered(name), name));
    }

    [Fact]
    public void Withdrawal_without_registration_still_calls_every_unregistrar()
    {
        // This first call only makes sure that nothing is registered. Its log entries are
        // discarded, and the second call is the one measured.
        BindingDelegatesContainer.disposeBindingDelegates();
        StandIn.ClearRegistrationLog();
        BindingDelegatesContainer.disposeBindingDelegates();
        Assert.Equal(s_engineOrder.Select(name => "-" + name), StandIn.RegistrationLog());
    }

    [Fact]
    public void First_callback_on_a_service_makes_its_proxy_and_later_ones_reuse_it()
    {
        EnsureCallbacks();
        var render = StandIn.ServiceRecord(eSandboxType.kType_sClientRenderApi);
        // Puts a proxy of the wrong type at the address, so the callback has to check the type it
        // finds and not just whether an entry exists.
        cObject.createInstance(render, false); // an unrelated proxy registered for the service's address

        StandIn.InvokeCallback("endSample");
        // The first callback has replaced the plain proxy with one of the service's own type. The
        // next callback must leave that same object in the map, and it is also the one that
        // instance gives.
        var proxy = Assert.IsType<sClientRenderApi>(sBindingBase.NativeToManagedMap[render]);
        StandIn.InvokeCallback("startSample", 0, Packed((nint)0));
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[render]);
        Assert.Same(proxy, sClientRenderApi.instance);
    }

    [Fact]
    public void A_refused_creation_answers_minus_one()
    {
        EnsureCallbacks();
        Assert.Equal(-1, StandIn.InvokeCallback("createTexture", 0, Packed(StandIn.NewGuid())));
    }

    // The id-making render callbacks answer -1 on failure (0 is a valid texture or mesh id), the others 0.
    [Theory]
    [InlineData("createTexture", -1)]
    [InlineData("getDesktopHeight", 0)]
    public void Int_callback_whose_entry_fails_answers_its_failure_value_and_logs_the_error_whole(string callback, int failure)
    {
        EnsureCallbacks();
        var logged = new List<(LogLevel Level, string Text)>();
        // SetSink returns the sink it replaces; the finally block needs it to restore logging for
        // the other tests.
        var previous = Log.SetSink((level, text) => logged.Add((level, text)));
        var notARecord = (nint)NativeMemory.AllocZeroed(24); // no table: the entry cannot hook it
        try
        {
            // The exception must not cross into the calling engine, so the entry catches it, logs
            // it and returns the failure value for its callback.
            Assert.Equal(failure, StandIn.InvokeCallback(callback, notARecord, Packed(StandIn.NewGuid())));
            StandIn.InvokeCallback("releaseTexture", notARecord, Packed(3)); // a void one returns normally
        }
        finally
        {
            Log.SetSink(previous);
            NativeMemory.Free((void*)notARecord);
        }

        // One entry comes from the callback under test and one from releaseTexture, in that order,
        // so logged[0] belongs to the callback named in the test data.
        Assert.Equal(2, logged.Count);
        Assert.All(logged, entry => Assert.Equal(LogLevel.Error, entry.Level));
        Assert.Contains(nameof(InvalidOperationException), logged[0].Text);
        Assert.Contains("bindingDelegateFunction_" + callback, logged[0].Text); // the stack comes with it
        // A failed hook must leave no entry for the address; the memory is freed by now and the
        // address may be used again for something else.
        Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(notARecord));
    }

    [Fact]
    public void Without_a_handler_a_callback_answers_its_failure_value_and_warns()
    {
        BindingDelegatesContainer.disposeBindingDelegates(); // withdraws the handlers too
        var render = StandIn.ServiceRecord(eSandboxType.kType_sClientRenderApi);
        var logged = new List<(LogLevel Level, string Text)>();
        var previous = Log.SetSink((level, text) => logged.Add((level, text)));
        try
        {
            Assert.Null(sClientRenderApi.objectHandler);
            // Calls the entry through an unmanaged function pointer, as native code would, because
            // C# does not let managed code call such a method directly. Going through the pointer
            // also reaches the entry while its callback is withdrawn from the engine.
            Assert.Equal(-1, ((delegate* unmanaged<nint, sGuid, int>)&sClientRenderApi.bindingDelegateFunction_createMesh)(render, StandIn.NewGuid()));
            ((delegate* unmanaged<nint, int, void>)&sClientRenderApi.bindingDelegateFunction_releaseMesh)(render, 3);
        }
        finally
        {
            Log.SetSink(previous);
        }

        // The texts are compared exactly: a callback with a result names the value it answers, and
        // a void one says only that nobody takes it.
        Assert.Equal(
            [
                (LogLevel.Warning, "No handler takes the engine's sClientRenderApi::createMesh callback; it answers -1."),
                (LogLevel.Warning, "No handler takes the engine's sClientRenderApi::releaseMesh callback."),
            ],
            logged);
    }

    [Fact]
    public void Per_frame_callbacks_reach_the_running_world()
    {
        EnsureCallbacks();
        var world = StandIn.ServiceRecord(eSandboxType.kType_sSandbox);
        // Runs the engine's update entry rather than invoking a callback by name. The proxy for
        // the world's address then shows that a callback arrived.
        PlainEntries.updateSandboxes();
        Assert.IsType<sSandbox>(sBindingBase.NativeToManagedMap[world]);
    }

    /// <summary>
    /// One name stands for the whole set, because Register and disposeBindingDelegates handle all
    /// callbacks together. Skipping the call when it is present avoids a second registration.
    /// </summary>
    private static void EnsureCallbacks()
    {
        if (!StandIn.IsRegistered("endSample"))
            EngineCallbacks.Register();
    }

    /// <summary>One argument in its 8-byte slot (records take their size rounded up to 8).</summary>
    private static byte[] Packed<T>(T value) where T : unmanaged
    {
        // Integer division rounds the size up to a multiple of 8: a 4 byte int gives 11 / 8 * 8 =
        // 8 and a 16 byte record stays 16. The value is written at the start and the rest stays
        // zero.
        var bytes = new byte[(sizeof(T) + 7) / 8 * 8];
        MemoryMarshal.Write(bytes, in value);
        return bytes;
    }
}
