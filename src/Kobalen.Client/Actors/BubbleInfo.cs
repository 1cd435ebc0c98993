using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Actors;

/// <summary>
/// Head bubbles above characters. All of them hang under one shared world-space canvas, made on first use and
/// kept across scene loads, which a process-wide switch allows or forbids showing.
/// </summary>
public partial class BubbleInfo : Behaviour
{
    public const string CanvasRootName = "3DGUINodeRoot";
    public const string CanvasObjName = "3DGUIRoot";
    public const string CanvasLayerName = "Bubble3DUI";

    private static GameObject? s_uiCanvas3DObj;
    private static Canvas? s_uiCanvas3D;
    private static bool s_uiCanvas3DShow = true;

    /// <summary>Whether the shared canvas may be shown.</summary>
    public static bool UICanvas3DShow => s_uiCanvas3DShow;

    /// <summary>The shared world-space canvas object; the first read creates it, shown.</summary>
    public static GameObject UICanvas_3D_Obj
    {
        get
        {
            if (!s_uiCanvas3DObj) s_uiCanvas3DObj = CreateSharedCanvas();
            return s_uiCanvas3DObj!;
        }
    }

    /// <summary>The shared canvas, or none before it exists.</summary>
    public static Canvas? UICanvas3D => s_uiCanvas3DObj ? s_uiCanvas3D : null;

    /// <summary>Allows or forbids showing the shared canvas, and applies it when the canvas exists; never creates it.</summary>
    public static void SetUICanvas3DObjShow(bool show)
    {
        s_uiCanvas3DShow = show;
        if (s_uiCanvas3DObj) s_uiCanvas3DObj!.SetActive(show);
    }

    private static GameObject CreateSharedCanvas()
    {
        var root = new GameObject(CanvasRootName);
        EngineObject.DontDestroyOnLoad(root);
        var obj = new GameObject(CanvasObjName) { layer = LayerMask.NameToLayer(CanvasLayerName) };
        obj.transform.SetParent(root.transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.localPosition = Vector3.Zero;
        rect.localScale = new Vector3(0.02f, 0.02f, 0.02f);
        s_uiCanvas3D = obj.AddComponent<Canvas>();
        s_uiCanvas3D.renderMode = RenderMode.WorldSpace;
        s_uiCanvas3D.worldCamera = null;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1334f, 750f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 1f;
        scaler.referencePixelsPerUnit = 100f;
        obj.AddComponent<GraphicRaycaster>();
        return obj;
    }
}
