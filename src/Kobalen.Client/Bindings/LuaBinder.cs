/*
 * Fills a Lua state with the tables through which scripts reach C# types. Bind opens the root
 * module, registers entry after entry into whichever module is open at that moment, and closes the
 * root at the end, so a line's place decides the table it lands in. BeginModule and EndModule nest
 * like brackets and must balance. Entries that extend a class table (events, a nested type,
 * delegate constructors) come after the entry of that class. CompileAhead concerns speed only; the
 * body of Bind does not call it.
 */
using System.Diagnostics;
using System.Globalization;
using Kobalen.Lua;
using static Kobalen.Client.Bindings.LuaRegistrations;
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
    /// Starts compiling the registration code on a helper thread (once per process), for a bind made later: most of
    /// a process's first bind is compiling the code it runs.
    /// </summary>
    public static void CompileAhead() => RegistrationCompiler.Start();

    /// <summary>Registers everything into <paramref name="state"/>; call once per state, before any script runs.</summary>
    /// <remarks>
    /// Each line registers one entry of the manifest by its number; the registration calls of all entries are in one
    /// generated method, which compiles far faster than a method per entry.
    /// </remarks>
    public static void Bind(LuaState state)
    {
        // Starts before the root opens, so the figure logged at the end covers all the
        // registrations. In a process's first bind it can also take in the compiling of
        // registration code, so first and later binds are not comparable.
        var clock = Stopwatch.StartNew();
        // The null name opens the root rather than a named table, and the entries up to the
        // Kobalen module go straight into it. It stays open until the last EndModule of this
        // method, so the other modules are all nested inside it.
        state.BeginModule(null);

        // The binding layer's profiling hooks, then the root registrations.
        Register(state, LuaProfilerWrap.Entry);
        // Battle classes sit in the root although their C# namespace is Kobalen.Client.Battle, so
        // scripts name this one without a prefix. Compare Kobalen_Engine_DebugWrap, whose name
        // spells out the two modules it is registered in.
        Register(state, TestBattleWrap.Entry);
        Register(state, CameraModuleWrap.Entry);
        // Has to stay ahead of BattleStageEngineModuleWrap near the end of the method, which
        // reopens the class table made here to add delegate constructors.
        Register(state, BattleStageEngineWrap.Entry);
        // The class keeps its data in static fields, so the positions belong to the process and
        // not to a Lua state: what a script of one state stores is still there for a state bound
        // later, unless ResetState has run in between.
        Register(state, BattleStageFormationWrap.Entry);
        Register(state, StageActorCtrlWrap.Entry);
        Register(state, HpBarFollow3DGameObjectWrap.Entry);
        Register(state, DelayTimeRemoveWrap.Entry);
        Register(state, BattleCountDownWrap.Entry);
        Register(state, SmoothTranslateSortObjWrap.Entry);
        // Registering the class makes no pools. SetPoolItemData has to run on a controller before
        // its Display methods are used; until then they log an error and show nothing.
        Register(state, TextHPValueCtrlWrap.Entry);
        Register(state, UIToolsWrap.Entry);
        Register(state, HPBarFollowWrap.Entry);
        Register(state, RootTypeWrap.Entry);
        Register(state, AnimTypeWrap.Entry);
        Register(state, LuaPlayerWrap.Entry);
        Register(state, LuaGuildWrap.Entry);
        Register(state, LuaActorWrap.Entry);
        Register(state, ScrollViewLayoutWrap.Entry);
        Register(state, LongPressEventTriggerWrap.Entry);
        Register(state, CameraPreviewWrap.Entry);
        Register(state, PointerTriggerWrap.Entry);
        Register(state, GameTownShaderControlWrap.Entry);
        Register(state, TextPicWrap.Entry);
        Register(state, SceneDollBaseWrap.Entry);
        Register(state, GameTownSceneControlWrap.Entry);
        Register(state, AdventureLevelCtrlWrap.Entry);
        Register(state, SceneSchedulerNativeWrap.Entry);
        // The underscores are part of the class's own name here, not a module path: only the root
        // is open, so this does not go into a UI table. The engine's UI module is opened
        // separately, inside Kobalen.Engine.
        Register(state, UI_FadeInOut_ManagerWrap.Entry);
        Register(state, FloatTypeWrap.Entry);
        Register(state, UI_Waiting_Panel_ManagerWrap.Entry);
        Register(state, UI_MessageInfo_UpdateWrap.Entry);
        Register(state, UIWarpContentWrap.Entry);
        Register(state, UIGroupWarpContentWrap.Entry);
        Register(state, UIRingWrapContentWrap.Entry);
        Register(state, TextTypeWrap.Entry);
        Register(state, LanguageServiceWrap.Entry);
        Register(state, StageCmdTimeLineCtrlWrap.Entry);
        Register(state, FriendChatToolsWrap.Entry);
        Register(state, HighLightHelperWrap.Entry);
        Register(state, UIDiffSizeWarpContentWrap.Entry);
        Register(state, DramaWordPlayWrap.Entry);
        Register(state, ShowCharacterModelWrap.Entry);
        Register(state, PageScrollToolWrap.Entry);
        Register(state, CaretPosRecorderWrap.Entry);
        Register(state, CountDownTimerWrap.Entry);
        Register(state, ReScrollRectWrap.Entry);
        Register(state, PrefabHelperWrap.Entry);
        Register(state, EffectPlayerWrap.Entry);
        Register(state, CarouselScrollViewWrap.Entry);
        Register(state, CarouselScrollView2DWrap.Entry);
        Register(state, UIScreenAdapterWrap.Entry);
        Register(state, UI_Joystick_CtrlWrap.Entry);
        Register(state, SlideTypeWrap.Entry);
        Register(state, SortingLayerControllerWrap.Entry);
        Register(state, FileCacheManagerWrap.Entry);
        Register(state, DropDownHelperWrap.Entry);
        Register(state, AnimationCurveHelperWrap.Entry);
        Register(state, GameHomeSceneControlWrap.Entry);
        Register(state, GameGuildSceneControlWrap.Entry);
        // A drop needs this class and the next together: DropHandCard calls its callbacks only
        // when the dragged object has a DragHandCard whose icon exists, and passes them that
        // card's DragParam and DropParam.
        Register(state, DropHandCardWrap.Entry);
        Register(state, DragHandCardWrap.Entry);
        Register(state, ClickHandCardWrap.Entry);
        Register(state, GradientWrap.Entry);
        Register(state, SDKPushMgrWrap.Entry);
        Register(state, AudioManagerWrap.Entry);
        Register(state, SoundTypeWrap.Entry);
        Register(state, AnimationCtrlWrap.Entry);
        Register(state, TouchGestureForLuaWrap.Entry);
        Register(state, PlayTimeLineModeWrap.Entry);
        Register(state, CameraAnimModeWrap.Entry);
        Register(state, KobalenRotateControllerWrap.Entry);
        Register(state, IsleOfConquestSceneControlWrap.Entry);
        Register(state, BlurShotManagerWrap.Entry);
        Register(state, DialogueMgrWrap.Entry);
        Register(state, DStepInfoWrap.Entry);
        Register(state, DialogueActionWrap.Entry);
        Register(state, ShowUIModelWrap.Entry);
        Register(state, BubbleInfoWrap.Entry);
        Register(state, NodeRangeWrap.Entry);
        Register(state, AdventureMapCtrlWrap.Entry);
        Register(state, DungeonMapPectWrap.Entry);
        Register(state, TalProfilerWrap.Entry);
        Register(state, PlayerPrefsXWrap.Entry);
        Register(state, ClientWrap.Entry);
        Register(state, LoginManagerWrap.Entry);
        // Must come before LanguageMgr_ConfigWrap, the nested type registered after the tween
        // library, because that entry opens the table made here as a module around itself.
        Register(state, LanguageMgrWrap.Entry);
        Register(state, TutorialHelperWrap.Entry);
        Register(state, ElementSideWrap.Entry);
        Register(state, TutorialLookAtWrap.Entry);
        Register(state, TutorialNavWrap.Entry);
        Register(state, UI_MaskScreenSwitch_UpdateWrap.Entry);
        Register(state, NoDrawBlockWrap.Entry);
        Register(state, DeviceToolWrap.Entry);
        Register(state, AdvChallengeCtrlWrap.Entry);
        Register(state, LerpMoveCameraWrap.Entry);
        Register(state, RoleControllerWrap.Entry);
        Register(state, ShrinkTextWrap.Entry);
        Register(state, UIIsleCtrlWrap.Entry);
        Register(state, UIReplaceDisplayItemWrap.Entry);
        Register(state, UIDisplayOneByOneWrap.Entry);
        Register(state, ShadowProjectorWrap.Entry);
        Register(state, GenericMapSceneCtrlWrap.Entry);
        Register(state, MapCameraCtrlWrap.Entry);
        Register(state, UIImageTextWrap.Entry);
        Register(state, MaterialToolWrap.Entry);
        Register(state, MaterialHolderWrap.Entry);
        Register(state, DeviceLevelWrap.Entry);
        Register(state, PlayerMoveControllerWrap.Entry);
        Register(state, PoolRootTypeWrap.Entry);
        Register(state, DelayLuaFunWrap.Entry);
        Register(state, EmojiTextWrap.Entry);
        Register(state, FTPToolWrap.Entry);
        Register(state, DailyFlagWrap.Entry);
        Register(state, HeadLookCameraConfigObjWrap.Entry);
        Register(state, HeadLookCameraConfigWrap.Entry);
        Register(state, RTCameraCtrlWrap.Entry);
        Register(state, DebugConfigWrap.Entry);
        Register(state, VoiceTypeWrap.Entry);
        Register(state, UICharLimitWrap.Entry);
        Register(state, ClientConfigWrap.Entry);
        Register(state, UIDragCtrlWrap.Entry);
        // An empty array from GetPathFileList can mean a refused path, a folder that does not
        // exist or a folder without files, so a script cannot tell these apart by the result.
        Register(state, BattleStageVersionWrap.Entry);
        Register(state, DynamicResolutionWrap.Entry);
        Register(state, DESHelperWrap.Entry);
        Register(state, ViewWrap.Entry);
        Register(state, BaseWrap.Entry);
        Register(state, ManagerWrap.Entry);
        Register(state, GameModuleWrap.Entry);
        Register(state, SceneCharCtrlWrap.Entry);
        // Ends the first run of root entries. A new root class can be added here or wherever the
        // nesting has returned to the root; placed after the next BeginModule, it would land in
        // the Kobalen table instead.
        Register(state, JsonConfigBaseWrap.Entry);

        // The engine module and its sub-modules.
        state.BeginModule("Kobalen");
        // Nesting takes one call per level: Kobalen is open already, so this makes Kobalen.Engine,
        // and GameObject registered inside it is Kobalen.Engine.GameObject to scripts. The
        // indentation is only a reading aid; the calls alone decide which module is open.
        state.BeginModule("Engine");
            Register(state, Kobalen_Engine_DebugWrap.Entry);
            Register(state, Kobalen_Engine_ComponentWrap.Entry);
            Register(state, Kobalen_Engine_RigidbodyWrap.Entry);
            // Base of TestBattle, TextHPValueCtrl and the three hand card classes, all registered
            // above in the root. The list thus does not run base class first, and a class's
            // position says nothing about what it derives from.
            Register(state, Kobalen_Engine_BehaviourWrap.Entry);
            Register(state, Kobalen_Engine_GameObjectWrap.Entry);
            Register(state, Kobalen_Engine_TrackedReferenceWrap.Entry);
            Register(state, Kobalen_Engine_ApplicationWrap.Entry);
            Register(state, Kobalen_Engine_PhysicsWrap.Entry);
            Register(state, Kobalen_Engine_InputWrap.Entry);
            Register(state, Kobalen_Engine_ColliderWrap.Entry);
            Register(state, Kobalen_Engine_TimeWrap.Entry);
            Register(state, Kobalen_Engine_TextureWrap.Entry);
            Register(state, Kobalen_Engine_Texture2DWrap.Entry);
            Register(state, Kobalen_Engine_ShaderWrap.Entry);
            Register(state, Kobalen_Engine_RendererWrap.Entry);
            Register(state, Kobalen_Engine_WebRequestWrap.Entry);
            Register(state, Kobalen_Engine_ScreenWrap.Entry);
            Register(state, Kobalen_Engine_CameraClearFlagsWrap.Entry);
            Register(state, Kobalen_Engine_AudioClipWrap.Entry);
            Register(state, Kobalen_Engine_AssetBundleWrap.Entry);
            Register(state, Kobalen_Engine_ParticleSystemWrap.Entry);
            Register(state, Kobalen_Engine_AsyncOperationWrap.Entry);
            Register(state, Kobalen_Engine_LightTypeWrap.Entry);
            Register(state, Kobalen_Engine_SleepTimeoutWrap.Entry);
            Register(state, Kobalen_Engine_AnimatorWrap.Entry);
            Register(state, Kobalen_Engine_KeyCodeWrap.Entry);
            Register(state, Kobalen_Engine_SkinnedMeshRendererWrap.Entry);
            Register(state, Kobalen_Engine_SpaceWrap.Entry);
            Register(state, Kobalen_Engine_MeshRendererWrap.Entry);
            Register(state, Kobalen_Engine_BoxColliderWrap.Entry);
            Register(state, Kobalen_Engine_BoxCollider2DWrap.Entry);
            Register(state, Kobalen_Engine_MeshColliderWrap.Entry);
            Register(state, Kobalen_Engine_SphereColliderWrap.Entry);
            Register(state, Kobalen_Engine_CharacterControllerWrap.Entry);
            Register(state, Kobalen_Engine_CapsuleColliderWrap.Entry);
            Register(state, Kobalen_Engine_AnimationWrap.Entry);
            Register(state, Kobalen_Engine_AnimationClipWrap.Entry);
            Register(state, Kobalen_Engine_AnimationStateWrap.Entry);
            Register(state, Kobalen_Engine_AnimationBlendModeWrap.Entry);
            Register(state, Kobalen_Engine_QueueModeWrap.Entry);
            Register(state, Kobalen_Engine_PlayModeWrap.Entry);
            Register(state, Kobalen_Engine_WrapModeWrap.Entry);
            Register(state, Kobalen_Engine_QualitySettingsWrap.Entry);
            Register(state, Kobalen_Engine_RenderSettingsWrap.Entry);
            Register(state, Kobalen_Engine_BlendWeightsWrap.Entry);
            Register(state, Kobalen_Engine_RenderTextureWrap.Entry);
            Register(state, Kobalen_Engine_TextAnchorWrap.Entry);
            Register(state, Kobalen_Engine_RectOffsetWrap.Entry);
            Register(state, Kobalen_Engine_CanvasWrap.Entry);
            Register(state, Kobalen_Engine_SpriteWrap.Entry);
            Register(state, Kobalen_Engine_RectWrap.Entry);
            Register(state, Kobalen_Engine_FontStyleWrap.Entry);
            Register(state, Kobalen_Engine_TransformWrap.Entry);
            Register(state, Kobalen_Engine_SpriteRendererWrap.Entry);
            Register(state, Kobalen_Engine_MaterialWrap.Entry);
            Register(state, Kobalen_Engine_AudioSourceWrap.Entry);
            Register(state, Kobalen_Engine_CameraWrap.Entry);
            Register(state, Kobalen_Engine_RectTransformWrap.Entry);
            Register(state, Kobalen_Engine_LightWrap.Entry);
            Register(state, Kobalen_Engine_RectTransformUtilityWrap.Entry);
            Register(state, Kobalen_Engine_RuntimePlatformWrap.Entry);
            Register(state, Kobalen_Engine_Collider2DWrap.Entry);
            Register(state, Kobalen_Engine_AudioBehaviourWrap.Entry);
            Register(state, Kobalen_Engine_ScriptableObjectWrap.Entry);
            state.BeginModule("SceneManagement");
                Register(state, Kobalen_Engine_SceneManagement_SceneManagerWrap.Entry);
                Register(state, Kobalen_Engine_SceneManagement_SceneWrap.Entry);
            // EndModule takes no name and closes the innermost open module, here SceneManagement,
            // which makes Engine current again. Leaving it out would put the UI module inside
            // SceneManagement and shift each later close by one level.
            state.EndModule();
            state.BeginModule("UI");
                Register(state, Kobalen_Engine_UI_ButtonWrap.Entry);
                Register(state, Kobalen_Engine_UI_ToggleWrap.Entry);
                Register(state, Kobalen_Engine_UI_ToggleGroupWrap.Entry);
                Register(state, Kobalen_Engine_UI_LayoutGroupWrap.Entry);
                Register(state, Kobalen_Engine_UI_LayoutElementWrap.Entry);
                Register(state, Kobalen_Engine_UI_VerticalLayoutGroupWrap.Entry);
                Register(state, Kobalen_Engine_UI_SliderWrap.Entry);
                Register(state, Kobalen_Engine_UI_CanvasScalerWrap.Entry);
                Register(state, Kobalen_Engine_UI_InputFieldWrap.Entry);
                Register(state, Kobalen_Engine_UI_ScrollbarWrap.Entry);
                Register(state, Kobalen_Engine_UI_ImageWrap.Entry);
                Register(state, Kobalen_Engine_UI_ScrollRectWrap.Entry);
                Register(state, Kobalen_Engine_UI_TextWrap.Entry);
                Register(state, Kobalen_Engine_UI_OutlineWrap.Entry);
                Register(state, Kobalen_Engine_UI_GridLayoutGroupWrap.Entry);
                Register(state, Kobalen_Engine_UI_RawImageWrap.Entry);
                Register(state, Kobalen_Engine_UI_HollowOutMaskWrap.Entry);
                Register(state, Kobalen_Engine_UI_SelectableWrap.Entry);
                Register(state, Kobalen_Engine_UI_HorizontalOrVerticalLayoutGroupWrap.Entry);
                Register(state, Kobalen_Engine_UI_MaskableGraphicWrap.Entry);
                Register(state, Kobalen_Engine_UI_GraphicWrap.Entry);
                Register(state, Kobalen_Engine_UI_ShadowWrap.Entry);
                Register(state, Kobalen_Engine_UI_BaseMeshEffectWrap.Entry);
                // The events of the button, toggle and scrollbar, each registered inside its class table.
                Register(state, Kobalen_Engine_UI_Button_ButtonClickedEventWrap.Entry);
                // ToggleEvent is nested in Toggle, so the Toggle entry above has to have run
                // first; the button and scrollbar events depend on their classes in the same way.
                // A new nested event belongs in this group, after its class.
                Register(state, Kobalen_Engine_UI_Toggle_ToggleEventWrap.Entry);
                Register(state, Kobalen_Engine_UI_Scrollbar_ScrollEventWrap.Entry);
                Register(state, Kobalen_Engine_UI_InputFieldModuleWrap.Entry);
            state.EndModule();
            state.BeginModule("Events");
                Register(state, Kobalen_Engine_Events_EngineEventWrap.Entry);
                Register(state, Kobalen_Engine_Events_EngineEventBaseWrap.Entry);
                // Each closed form of a generic type is an entry of its own, with the argument in
                // its name: this is the bool form, the next the float form. Another argument type
                // would need its own wrap and its own line.
                Register(state, Kobalen_Engine_Events_EngineEvent_boolWrap.Entry);
                Register(state, Kobalen_Engine_Events_EngineEvent_floatWrap.Entry);
                Register(state, Kobalen_Engine_Events_DelegatesWrap.Entry);
            state.EndModule();
            state.BeginModule("AI");
                Register(state, Kobalen_Engine_AI_NavMeshObstacleWrap.Entry);
                Register(state, Kobalen_Engine_AI_NavMeshAgentWrap.Entry);
                Register(state, Kobalen_Engine_AI_NavMeshPathWrap.Entry);
                Register(state, Kobalen_Engine_AI_NavMeshWrap.Entry);
            state.EndModule();
            // Pointer event data is not among the entries: a card such as ClickHandCard takes the
            // event in C# and hands its callback two integers set beforehand in its fields.
            state.BeginModule("EventSystems");
                Register(state, Kobalen_Engine_EventSystems_UIBehaviourWrap.Entry);
            state.EndModule();
            // With the five sub-modules closed, Engine is current again. This and the next four
            // entries extend classes registered earlier in it (Application, AudioClip, Canvas,
            // Camera, RectTransform), so they have to follow those and precede Engine's close.
            Register(state, Kobalen_Engine_ApplicationModuleWrap.Entry);
            Register(state, Kobalen_Engine_AudioClipModuleWrap.Entry);
            Register(state, Kobalen_Engine_CanvasModuleWrap.Entry);
            // Not the CameraModule of the root, registered near the start: this one is inside
            // Kobalen.Engine, and the full wrap name tells the two entries apart.
            Register(state, Kobalen_Engine_CameraModuleWrap.Entry);
            Register(state, Kobalen_Engine_RectTransformModuleWrap.Entry);
        // Closes Engine, and the next call closes Kobalen. With only one of them, System and the
        // modules after it would be built inside Kobalen rather than beside it.
        state.EndModule();
        state.EndModule();

        // The runtime library: its date-time type, delegate constructors and generic collections.
        state.BeginModule("System");
            Register(state, System_DateTimeWrap.Entry);
            Register(state, System_DelegatesWrap.Entry);
            // Collections has no entries of its own. It is opened only to carry Generic, because
            // each level of System.Collections.Generic needs its own BeginModule and EndModule.
            state.BeginModule("Collections");
                state.BeginModule("Generic");
                    Register(state, System_Collections_Generic_List_intWrap.Entry);
                    Register(state, System_Collections_Generic_List_stringWrap.Entry);
                state.EndModule();
            state.EndModule();
        state.EndModule();

        // The framework module.
        state.BeginModule("AppShell");
            Register(state, AppShell_UtilWrap.Entry);
            Register(state, AppShell_AppConstWrap.Entry);
            Register(state, AppShell_LuaHelperWrap.Entry);
            Register(state, AppShell_LuaBehaviourWrap.Entry);
            Register(state, AppShell_GameManagerWrap.Entry);
            Register(state, AppShell_LuaManagerWrap.Entry);
            Register(state, AppShell_PanelManagerWrap.Entry);
            Register(state, AppShell_ThreadManagerWrap.Entry);
            Register(state, AppShell_ResourceManagerWrap.Entry);
            Register(state, AppShell_DownloadManagerWrap.Entry);
        state.EndModule();

        // PoolCtrl, then its delegate constructors in the module that reopens its class table.
        state.BeginModule("GameBase");
            Register(state, GameBase_PoolCtrlWrap.Entry);
            Register(state, GameBase_PoolCtrlModuleWrap.Entry);
        state.EndModule();

        // The tween components.
        state.BeginModule("TweenKit");
            Register(state, TweenKit_MyDragObjectWrap.Entry);
            Register(state, TweenKit_TweenFloatWrap.Entry);
            Register(state, TweenKit_TweenTextWrap.Entry);
            Register(state, TweenKit_TweenImageWrap.Entry);
            Register(state, TweenKit_TweenPositionWrap.Entry);
            Register(state, TweenKit_TweenRectWrap.Entry);
            Register(state, TweenKit_TweenSliderExtWrap.Entry);
            Register(state, TweenKit_TweenWorldPositionWrap.Entry);
            Register(state, TweenKit_TweenLocalPositionWrap.Entry);
            Register(state, TweenKit_TweenGameObjectTranslateWrap.Entry);
            Register(state, TweenKit_TweenGameObjectTranslatePosToScreenWrap.Entry);
            Register(state, TweenKit_TweenPathWrap.Entry);
            Register(state, TweenKit_TweenBezierWrap.Entry);
            // Kinetic.Tweening registers an EaseType too. The two are separate entries in separate
            // modules, so a script has to name the module that belongs to the tween it sets up.
            Register(state, TweenKit_EaseTypeWrap.Entry);
            Register(state, TweenKit_TweenScaleWrap.Entry);
            Register(state, TweenKit_TweenAlphaWrap.Entry);
            Register(state, TweenKit_TweenScrollbarWrap.Entry);
            Register(state, TweenKit_TweenShakeWrap.Entry);
            Register(state, TweenKit_Tween_floatWrap.Entry);
            Register(state, TweenKit_TweenerWrap.Entry);
            // System_Numerics_Vector3 is the type argument of Tween, not a module path: the class
            // lands directly in TweenKit, beside the float form above. A Lua identifier may hold
            // underscores but no dots.
            Register(state, TweenKit_Tween_System_Numerics_Vector3Wrap.Entry);
            Register(state, TweenKit_Tween_System_Numerics_Vector2Wrap.Entry);
            Register(state, TweenKit_Tween_Kobalen_Engine_GameObjectWrap.Entry);
        state.EndModule();

        // The tween library, in the module of its publisher and its name.
        state.BeginModule("Kinetic");
            state.BeginModule("Tweening");
                Register(state, Kinetic_Tweening_IntTweenWrap.Entry);
                Register(state, Kinetic_Tweening_FloatTweenWrap.Entry);
                Register(state, Kinetic_Tweening_Vector2TweenWrap.Entry);
                Register(state, Kinetic_Tweening_Vector3TweenWrap.Entry);
                Register(state, Kinetic_Tweening_Vector4TweenWrap.Entry);
                Register(state, Kinetic_Tweening_QuaternionTweenWrap.Entry);
                Register(state, Kinetic_Tweening_ColorTweenWrap.Entry);
                Register(state, Kinetic_Tweening_Color32TweenWrap.Entry);
                Register(state, Kinetic_Tweening_RectTweenWrap.Entry);
                Register(state, Kinetic_Tweening_TweenChainWrap.Entry);
                Register(state, Kinetic_Tweening_EaseTypeWrap.Entry);
                Register(state, Kinetic_Tweening_ActionTaskWrap.Entry);
                Register(state, Kinetic_Tweening_PropertyTweenWrap.Entry);
                // From here to the Rect form the generic Tween is listed once per value type, nine
                // in all. The nine classes at the top of the module, IntTween to RectTween, name
                // the same types in the same order, so a new value type calls for a look at both
                // runs.
                Register(state, Kinetic_Tweening_Tween_intWrap.Entry);
                Register(state, Kinetic_Tweening_Tween_floatWrap.Entry);
                Register(state, Kinetic_Tweening_Tween_System_Numerics_Vector2Wrap.Entry);
                Register(state, Kinetic_Tweening_Tween_System_Numerics_Vector3Wrap.Entry);
                Register(state, Kinetic_Tweening_Tween_System_Numerics_Vector4Wrap.Entry);
                Register(state, Kinetic_Tweening_Tween_System_Numerics_QuaternionWrap.Entry);
                Register(state, Kinetic_Tweening_Tween_Kobalen_Engine_ColorWrap.Entry);
                Register(state, Kinetic_Tweening_Tween_Kobalen_Engine_Color32Wrap.Entry);
                Register(state, Kinetic_Tweening_Tween_Kobalen_Engine_RectWrap.Entry);
                Register(state, Kinetic_Tweening_TweenableWrap.Entry);
            state.EndModule();
        // Closes Kinetic, which has to happen before the Config entry below: that entry opens
        // LanguageMgr, which was registered in the root, so the root must be the current module.
        state.EndModule();

        // The nested Config; its registration opens the LanguageMgr class table as a module around it.
        Register(state, LanguageMgr_ConfigWrap.Entry);

        // The joystick package.
        state.BeginModule("Joystick");
            Register(state, Joystick_SimpleJoystickWrap.Entry);
            Register(state, Joystick_KobalenJoystickWrap.Entry);
        state.EndModule();

        // Delegate constructors of own classes, each module reopening the class table of its name.
        Register(state, BattleStageEngineModuleWrap.Entry);
        Register(state, UIWarpContentModuleWrap.Entry);
        Register(state, UIGroupWarpContentModuleWrap.Entry);
        Register(state, UIRingWrapContentModuleWrap.Entry);
        Register(state, UIDiffSizeWarpContentModuleWrap.Entry);
        // Like the five entries before it, this is tied to a class entry in the first run of the
        // root, here ReScrollRect. Placed above its class, it would find no class table to reopen.
        Register(state, ReScrollRectModuleWrap.Entry);

        // Closes the root opened by BeginModule(null). The method makes 17 BeginModule and 17
        // EndModule calls, and a change has to keep the two equal: one close too few leaves a
        // module open when Bind returns.
        state.EndModule();
        // Read without stopping the clock, so writing the log line is not counted. The value is in
        // seconds: 250 ms gives 0.25. An exception from a registration skips this, so the log line
        // also shows that the list ran to its end.
        var seconds = (float)clock.Elapsed.TotalSeconds;
        // InvariantCulture keeps the decimal point on any device: 0.25, where a German culture
        // would write 0,25. Debug is the engine's class only through the alias at the top, since
        // System.Diagnostics, imported for Stopwatch, has a Debug too.
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Register lua type cost time: {0}", seconds));
    }
}
