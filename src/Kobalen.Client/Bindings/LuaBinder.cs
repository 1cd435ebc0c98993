using System.Diagnostics;
using System.Globalization;
using Kobalen.Lua;
using Debug = Kobalen.Engine.Debug;

namespace Kobalen.Client.Bindings;

/// <summary>
/// Builds the module tree of a Lua state: every registered class, static library, enumeration and
/// delegate constructor, in one fixed order, through the registration classes generated from the
/// binding manifest. Registration classes of types not built yet register nothing.
/// </summary>
public static class LuaBinder
{
    /// <summary>
    /// Starts compiling the registration code on helper threads (once per process; <see cref="Bind"/> starts it
    /// too): most of a process's first bind is compiling it, which the helpers do side by side.
    /// </summary>
    public static void CompileAhead() => RegistrationCompiler.Start();

    /// <summary>Registers everything into <paramref name="state"/>; call once per state, before any script runs.</summary>
    public static void Bind(LuaState state)
    {
        var clock = Stopwatch.StartNew();
        CompileAhead();
        state.BeginModule(null);

        // The binding layer's profiling hooks, then the root registrations.
        LuaProfilerWrap.Register(state);
        TestBattleWrap.Register(state);
        CameraModuleWrap.Register(state);
        BattleStageEngineWrap.Register(state);
        BattleStageFormationWrap.Register(state);
        StageActorCtrlWrap.Register(state);
        HpBarFollow3DGameObjectWrap.Register(state);
        DelayTimeRemoveWrap.Register(state);
        BattleCountDownWrap.Register(state);
        SmoothTranslateSortObjWrap.Register(state);
        TextHPValueCtrlWrap.Register(state);
        UIToolsWrap.Register(state);
        HPBarFollowWrap.Register(state);
        RootTypeWrap.Register(state);
        AnimTypeWrap.Register(state);
        LuaPlayerWrap.Register(state);
        LuaGuildWrap.Register(state);
        LuaActorWrap.Register(state);
        ScrollViewLayoutWrap.Register(state);
        LongPressEventTriggerWrap.Register(state);
        CameraPreviewWrap.Register(state);
        PointerTriggerWrap.Register(state);
        GameTownShaderControlWrap.Register(state);
        TextPicWrap.Register(state);
        SceneDollBaseWrap.Register(state);
        GameTownSceneControlWrap.Register(state);
        AdventureLevelCtrlWrap.Register(state);
        SceneSchedulerNativeWrap.Register(state);
        UI_FadeInOut_ManagerWrap.Register(state);
        FloatTypeWrap.Register(state);
        UI_Waiting_Panel_ManagerWrap.Register(state);
        UI_MessageInfo_UpdateWrap.Register(state);
        UIWarpContentWrap.Register(state);
        UIGroupWarpContentWrap.Register(state);
        UIRingWrapContentWrap.Register(state);
        TextTypeWrap.Register(state);
        LanguageServiceWrap.Register(state);
        StageCmdTimeLineCtrlWrap.Register(state);
        FriendChatToolsWrap.Register(state);
        HighLightHelperWrap.Register(state);
        UIDiffSizeWarpContentWrap.Register(state);
        DramaWordPlayWrap.Register(state);
        ShowCharacterModelWrap.Register(state);
        PageScrollToolWrap.Register(state);
        CaretPosRecorderWrap.Register(state);
        CountDownTimerWrap.Register(state);
        ReScrollRectWrap.Register(state);
        PrefabHelperWrap.Register(state);
        EffectPlayerWrap.Register(state);
        CarouselScrollViewWrap.Register(state);
        CarouselScrollView2DWrap.Register(state);
        UIScreenAdapterWrap.Register(state);
        UI_Joystick_CtrlWrap.Register(state);
        SlideTypeWrap.Register(state);
        SortingLayerControllerWrap.Register(state);
        FileCacheManagerWrap.Register(state);
        DropDownHelperWrap.Register(state);
        AnimationCurveHelperWrap.Register(state);
        GameHomeSceneControlWrap.Register(state);
        GameGuildSceneControlWrap.Register(state);
        DropHandCardWrap.Register(state);
        DragHandCardWrap.Register(state);
        ClickHandCardWrap.Register(state);
        GradientWrap.Register(state);
        SDKPushMgrWrap.Register(state);
        AudioManagerWrap.Register(state);
        SoundTypeWrap.Register(state);
        AnimationCtrlWrap.Register(state);
        TouchGestureForLuaWrap.Register(state);
        PlayTimeLineModeWrap.Register(state);
        CameraAnimModeWrap.Register(state);
        KobalenRotateControllerWrap.Register(state);
        IsleOfConquestSceneControlWrap.Register(state);
        BlurShotManagerWrap.Register(state);
        DialogueMgrWrap.Register(state);
        DStepInfoWrap.Register(state);
        DialogueActionWrap.Register(state);
        ShowUIModelWrap.Register(state);
        BubbleInfoWrap.Register(state);
        NodeRangeWrap.Register(state);
        AdventureMapCtrlWrap.Register(state);
        DungeonMapPectWrap.Register(state);
        TalProfilerWrap.Register(state);
        PlayerPrefsXWrap.Register(state);
        ClientWrap.Register(state);
        LoginManagerWrap.Register(state);
        LanguageMgrWrap.Register(state);
        TutorialHelperWrap.Register(state);
        ElementSideWrap.Register(state);
        TutorialLookAtWrap.Register(state);
        TutorialNavWrap.Register(state);
        UI_MaskScreenSwitch_UpdateWrap.Register(state);
        NoDrawBlockWrap.Register(state);
        DeviceToolWrap.Register(state);
        AdvChallengeCtrlWrap.Register(state);
        LerpMoveCameraWrap.Register(state);
        RoleControllerWrap.Register(state);
        ShrinkTextWrap.Register(state);
        UIIsleCtrlWrap.Register(state);
        UIReplaceDisplayItemWrap.Register(state);
        UIDisplayOneByOneWrap.Register(state);
        ShadowProjectorWrap.Register(state);
        GenericMapSceneCtrlWrap.Register(state);
        MapCameraCtrlWrap.Register(state);
        UIImageTextWrap.Register(state);
        MaterialToolWrap.Register(state);
        MaterialHolderWrap.Register(state);
        DeviceLevelWrap.Register(state);
        PlayerMoveControllerWrap.Register(state);
        PoolRootTypeWrap.Register(state);
        DelayLuaFunWrap.Register(state);
        EmojiTextWrap.Register(state);
        FTPToolWrap.Register(state);
        DailyFlagWrap.Register(state);
        HeadLookCameraConfigObjWrap.Register(state);
        HeadLookCameraConfigWrap.Register(state);
        RTCameraCtrlWrap.Register(state);
        DebugConfigWrap.Register(state);
        VoiceTypeWrap.Register(state);
        UICharLimitWrap.Register(state);
        ClientConfigWrap.Register(state);
        UIDragCtrlWrap.Register(state);
        BattleStageVersionWrap.Register(state);
        DynamicResolutionWrap.Register(state);
        DESHelperWrap.Register(state);
        ViewWrap.Register(state);
        BaseWrap.Register(state);
        ManagerWrap.Register(state);
        GameModuleWrap.Register(state);
        SceneCharCtrlWrap.Register(state);
        JsonConfigBaseWrap.Register(state);

        // The engine module and its sub-modules.
        state.BeginModule("Kobalen");
        state.BeginModule("Engine");
            Kobalen_Engine_DebugWrap.Register(state);
            Kobalen_Engine_ComponentWrap.Register(state);
            Kobalen_Engine_RigidbodyWrap.Register(state);
            Kobalen_Engine_BehaviourWrap.Register(state);
            Kobalen_Engine_GameObjectWrap.Register(state);
            Kobalen_Engine_TrackedReferenceWrap.Register(state);
            Kobalen_Engine_ApplicationWrap.Register(state);
            Kobalen_Engine_PhysicsWrap.Register(state);
            Kobalen_Engine_InputWrap.Register(state);
            Kobalen_Engine_ColliderWrap.Register(state);
            Kobalen_Engine_TimeWrap.Register(state);
            Kobalen_Engine_TextureWrap.Register(state);
            Kobalen_Engine_Texture2DWrap.Register(state);
            Kobalen_Engine_ShaderWrap.Register(state);
            Kobalen_Engine_RendererWrap.Register(state);
            Kobalen_Engine_WebRequestWrap.Register(state);
            Kobalen_Engine_ScreenWrap.Register(state);
            Kobalen_Engine_CameraClearFlagsWrap.Register(state);
            Kobalen_Engine_AudioClipWrap.Register(state);
            Kobalen_Engine_AssetBundleWrap.Register(state);
            Kobalen_Engine_ParticleSystemWrap.Register(state);
            Kobalen_Engine_AsyncOperationWrap.Register(state);
            Kobalen_Engine_LightTypeWrap.Register(state);
            Kobalen_Engine_SleepTimeoutWrap.Register(state);
            Kobalen_Engine_AnimatorWrap.Register(state);
            Kobalen_Engine_KeyCodeWrap.Register(state);
            Kobalen_Engine_SkinnedMeshRendererWrap.Register(state);
            Kobalen_Engine_SpaceWrap.Register(state);
            Kobalen_Engine_MeshRendererWrap.Register(state);
            Kobalen_Engine_BoxColliderWrap.Register(state);
            Kobalen_Engine_BoxCollider2DWrap.Register(state);
            Kobalen_Engine_MeshColliderWrap.Register(state);
            Kobalen_Engine_SphereColliderWrap.Register(state);
            Kobalen_Engine_CharacterControllerWrap.Register(state);
            Kobalen_Engine_CapsuleColliderWrap.Register(state);
            Kobalen_Engine_AnimationWrap.Register(state);
            Kobalen_Engine_AnimationClipWrap.Register(state);
            Kobalen_Engine_AnimationStateWrap.Register(state);
            Kobalen_Engine_AnimationBlendModeWrap.Register(state);
            Kobalen_Engine_QueueModeWrap.Register(state);
            Kobalen_Engine_PlayModeWrap.Register(state);
            Kobalen_Engine_WrapModeWrap.Register(state);
            Kobalen_Engine_QualitySettingsWrap.Register(state);
            Kobalen_Engine_RenderSettingsWrap.Register(state);
            Kobalen_Engine_BlendWeightsWrap.Register(state);
            Kobalen_Engine_RenderTextureWrap.Register(state);
            Kobalen_Engine_TextAnchorWrap.Register(state);
            Kobalen_Engine_RectOffsetWrap.Register(state);
            Kobalen_Engine_CanvasWrap.Register(state);
            Kobalen_Engine_SpriteWrap.Register(state);
            Kobalen_Engine_RectWrap.Register(state);
            Kobalen_Engine_FontStyleWrap.Register(state);
            Kobalen_Engine_TransformWrap.Register(state);
            Kobalen_Engine_SpriteRendererWrap.Register(state);
            Kobalen_Engine_MaterialWrap.Register(state);
            Kobalen_Engine_AudioSourceWrap.Register(state);
            Kobalen_Engine_CameraWrap.Register(state);
            Kobalen_Engine_RectTransformWrap.Register(state);
            Kobalen_Engine_LightWrap.Register(state);
            Kobalen_Engine_RectTransformUtilityWrap.Register(state);
            Kobalen_Engine_RuntimePlatformWrap.Register(state);
            Kobalen_Engine_Collider2DWrap.Register(state);
            Kobalen_Engine_AudioBehaviourWrap.Register(state);
            Kobalen_Engine_ScriptableObjectWrap.Register(state);
            state.BeginModule("SceneManagement");
                Kobalen_Engine_SceneManagement_SceneManagerWrap.Register(state);
                Kobalen_Engine_SceneManagement_SceneWrap.Register(state);
            state.EndModule();
            state.BeginModule("UI");
                Kobalen_Engine_UI_ButtonWrap.Register(state);
                Kobalen_Engine_UI_ToggleWrap.Register(state);
                Kobalen_Engine_UI_ToggleGroupWrap.Register(state);
                Kobalen_Engine_UI_LayoutGroupWrap.Register(state);
                Kobalen_Engine_UI_LayoutElementWrap.Register(state);
                Kobalen_Engine_UI_VerticalLayoutGroupWrap.Register(state);
                Kobalen_Engine_UI_SliderWrap.Register(state);
                Kobalen_Engine_UI_CanvasScalerWrap.Register(state);
                Kobalen_Engine_UI_InputFieldWrap.Register(state);
                Kobalen_Engine_UI_ScrollbarWrap.Register(state);
                Kobalen_Engine_UI_ImageWrap.Register(state);
                Kobalen_Engine_UI_ScrollRectWrap.Register(state);
                Kobalen_Engine_UI_TextWrap.Register(state);
                Kobalen_Engine_UI_OutlineWrap.Register(state);
                Kobalen_Engine_UI_GridLayoutGroupWrap.Register(state);
                Kobalen_Engine_UI_RawImageWrap.Register(state);
                Kobalen_Engine_UI_HollowOutMaskWrap.Register(state);
                Kobalen_Engine_UI_SelectableWrap.Register(state);
                Kobalen_Engine_UI_HorizontalOrVerticalLayoutGroupWrap.Register(state);
                Kobalen_Engine_UI_MaskableGraphicWrap.Register(state);
                Kobalen_Engine_UI_GraphicWrap.Register(state);
                Kobalen_Engine_UI_ShadowWrap.Register(state);
                Kobalen_Engine_UI_BaseMeshEffectWrap.Register(state);
                // The events of the button, toggle and scrollbar, each registered inside its class table.
                Kobalen_Engine_UI_Button_ButtonClickedEventWrap.Register(state);
                Kobalen_Engine_UI_Toggle_ToggleEventWrap.Register(state);
                Kobalen_Engine_UI_Scrollbar_ScrollEventWrap.Register(state);
                Kobalen_Engine_UI_InputFieldModuleWrap.Register(state);
            state.EndModule();
            state.BeginModule("Events");
                Kobalen_Engine_Events_EngineEventWrap.Register(state);
                Kobalen_Engine_Events_EngineEventBaseWrap.Register(state);
                Kobalen_Engine_Events_EngineEvent_boolWrap.Register(state);
                Kobalen_Engine_Events_EngineEvent_floatWrap.Register(state);
                Kobalen_Engine_Events_DelegatesWrap.Register(state);
            state.EndModule();
            state.BeginModule("AI");
                Kobalen_Engine_AI_NavMeshObstacleWrap.Register(state);
                Kobalen_Engine_AI_NavMeshAgentWrap.Register(state);
                Kobalen_Engine_AI_NavMeshPathWrap.Register(state);
                Kobalen_Engine_AI_NavMeshWrap.Register(state);
            state.EndModule();
            state.BeginModule("EventSystems");
                Kobalen_Engine_EventSystems_UIBehaviourWrap.Register(state);
            state.EndModule();
            Kobalen_Engine_ApplicationModuleWrap.Register(state);
            Kobalen_Engine_AudioClipModuleWrap.Register(state);
            Kobalen_Engine_CanvasModuleWrap.Register(state);
            Kobalen_Engine_CameraModuleWrap.Register(state);
            Kobalen_Engine_RectTransformModuleWrap.Register(state);
        state.EndModule();
        state.EndModule();

        // The runtime library: its date-time type, delegate constructors and generic collections.
        state.BeginModule("System");
            System_DateTimeWrap.Register(state);
            System_DelegatesWrap.Register(state);
            state.BeginModule("Collections");
                state.BeginModule("Generic");
                    System_Collections_Generic_List_intWrap.Register(state);
                    System_Collections_Generic_List_stringWrap.Register(state);
                state.EndModule();
            state.EndModule();
        state.EndModule();

        // The framework module.
        state.BeginModule("AppShell");
            AppShell_UtilWrap.Register(state);
            AppShell_AppConstWrap.Register(state);
            AppShell_LuaHelperWrap.Register(state);
            AppShell_LuaBehaviourWrap.Register(state);
            AppShell_GameManagerWrap.Register(state);
            AppShell_LuaManagerWrap.Register(state);
            AppShell_PanelManagerWrap.Register(state);
            AppShell_ThreadManagerWrap.Register(state);
            AppShell_ResourceManagerWrap.Register(state);
            AppShell_DownloadManagerWrap.Register(state);
        state.EndModule();

        // PoolCtrl, then its delegate constructors in the module that reopens its class table.
        state.BeginModule("GameBase");
            GameBase_PoolCtrlWrap.Register(state);
            GameBase_PoolCtrlModuleWrap.Register(state);
        state.EndModule();

        // The tween components.
        state.BeginModule("TweenKit");
            TweenKit_MyDragObjectWrap.Register(state);
            TweenKit_TweenFloatWrap.Register(state);
            TweenKit_TweenTextWrap.Register(state);
            TweenKit_TweenImageWrap.Register(state);
            TweenKit_TweenPositionWrap.Register(state);
            TweenKit_TweenRectWrap.Register(state);
            TweenKit_TweenSliderExtWrap.Register(state);
            TweenKit_TweenWorldPositionWrap.Register(state);
            TweenKit_TweenLocalPositionWrap.Register(state);
            TweenKit_TweenGameObjectTranslateWrap.Register(state);
            TweenKit_TweenGameObjectTranslatePosToScreenWrap.Register(state);
            TweenKit_TweenPathWrap.Register(state);
            TweenKit_TweenBezierWrap.Register(state);
            TweenKit_EaseTypeWrap.Register(state);
            TweenKit_TweenScaleWrap.Register(state);
            TweenKit_TweenAlphaWrap.Register(state);
            TweenKit_TweenScrollbarWrap.Register(state);
            TweenKit_TweenShakeWrap.Register(state);
            TweenKit_Tween_floatWrap.Register(state);
            TweenKit_TweenerWrap.Register(state);
            TweenKit_Tween_System_Numerics_Vector3Wrap.Register(state);
            TweenKit_Tween_System_Numerics_Vector2Wrap.Register(state);
            TweenKit_Tween_Kobalen_Engine_GameObjectWrap.Register(state);
        state.EndModule();

        // The tween library, in the module of its publisher and its name.
        state.BeginModule("Kinetic");
            state.BeginModule("Tweening");
                Kinetic_Tweening_IntTweenWrap.Register(state);
                Kinetic_Tweening_FloatTweenWrap.Register(state);
                Kinetic_Tweening_Vector2TweenWrap.Register(state);
                Kinetic_Tweening_Vector3TweenWrap.Register(state);
                Kinetic_Tweening_Vector4TweenWrap.Register(state);
                Kinetic_Tweening_QuaternionTweenWrap.Register(state);
                Kinetic_Tweening_ColorTweenWrap.Register(state);
                Kinetic_Tweening_Color32TweenWrap.Register(state);
                Kinetic_Tweening_RectTweenWrap.Register(state);
                Kinetic_Tweening_TweenChainWrap.Register(state);
                Kinetic_Tweening_EaseTypeWrap.Register(state);
                Kinetic_Tweening_ActionTaskWrap.Register(state);
                Kinetic_Tweening_PropertyTweenWrap.Register(state);
                Kinetic_Tweening_Tween_intWrap.Register(state);
                Kinetic_Tweening_Tween_floatWrap.Register(state);
                Kinetic_Tweening_Tween_System_Numerics_Vector2Wrap.Register(state);
                Kinetic_Tweening_Tween_System_Numerics_Vector3Wrap.Register(state);
                Kinetic_Tweening_Tween_System_Numerics_Vector4Wrap.Register(state);
                Kinetic_Tweening_Tween_System_Numerics_QuaternionWrap.Register(state);
                Kinetic_Tweening_Tween_Kobalen_Engine_ColorWrap.Register(state);
                Kinetic_Tweening_Tween_Kobalen_Engine_Color32Wrap.Register(state);
                Kinetic_Tweening_Tween_Kobalen_Engine_RectWrap.Register(state);
                Kinetic_Tweening_TweenableWrap.Register(state);
            state.EndModule();
        state.EndModule();

        // The nested Config; its registration opens the LanguageMgr class table as a module around it.
        LanguageMgr_ConfigWrap.Register(state);

        // The joystick package.
        state.BeginModule("Joystick");
            Joystick_SimpleJoystickWrap.Register(state);
            Joystick_KobalenJoystickWrap.Register(state);
        state.EndModule();

        // Delegate constructors of own classes, each module reopening the class table of its name.
        BattleStageEngineModuleWrap.Register(state);
        UIWarpContentModuleWrap.Register(state);
        UIGroupWarpContentModuleWrap.Register(state);
        UIRingWrapContentModuleWrap.Register(state);
        UIDiffSizeWarpContentModuleWrap.Register(state);
        ReScrollRectModuleWrap.Register(state);

        state.EndModule();
        var seconds = (float)clock.Elapsed.TotalSeconds;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Register lua type cost time: {0}", seconds));
    }
}
