using System.Collections;
using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

public static partial class UtilityHelp
{
    /// <summary>A callback on one scene object of a walk.</summary>
    public delegate void EventHandler(GameObject obj);

    /// <summary>Called with the finished request of <see cref="PostWWW"/>; read its text and error.</summary>
    public delegate void OnPostWWWFinish(WebRequest request);

    /// <summary>The component of type T on the object, added first when it has none; none for a missing object.</summary>
    public static T? GetOrAddComponent<T>(GameObject? obj) where T : Component, new() =>
        EngineObject.IsAlive(obj) ? obj!.GetOrAddComponent<T>() : null;

    /// <summary>
    /// The first descendant named exactly <paramref name="name"/>, depth first: each child is compared before its
    /// own subtree is searched. The parent itself is not compared; none for a missing parent.
    /// </summary>
    public static Transform? FindInChildren(Transform? parent, string name)
    {
        if (!EngineObject.IsAlive(parent)) return null;
        for (int i = 0; i < parent!.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!EngineObject.IsAlive(child)) continue;
            if (child.name == name) return child;
            var found = FindInChildren(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The object of <see cref="FindInChildren"/>, searched below the parent object.</summary>
    public static GameObject? FindObjectInChildren(GameObject? parent, string name) =>
        EngineObject.IsAlive(parent) ? FindInChildren(parent!.transform, name)?.gameObject : null;

    /// <summary>Calls the handler on the object, then on every descendant depth first; a missing object is logged.</summary>
    public static void ForeachChildDo(GameObject? obj, EventHandler? handler)
    {
        if (!EngineObject.IsAlive(obj))
        {
            Debug.LogError("ForeachChildDo");
            return;
        }
        Walk(obj!, handler);
    }

    /// <summary>Switches the object and every descendant on or off; a missing object is logged.</summary>
    public static void SetChildrenActive(GameObject? obj, bool active)
    {
        if (!EngineObject.IsAlive(obj))
        {
            Debug.LogError("SetChildrenActive");
            return;
        }
        Walk(obj!, o => o.SetActive(active));
    }

    /// <summary>
    /// A task for a hosting behaviour: posts one form field per entry (the value's text form) to the URL, waits
    /// for the answer frame by frame, logs the response or the error, then calls <paramref name="onFinish"/>.
    /// Only absolute http(s) URLs are sent; any other URL ends the request unsent, as a failure.
    /// </summary>
    public static IEnumerator PostWWW(string url, IDictionary<string, object?>? postData, OnPostWWWFinish? onFinish)
    {
        var form = new List<KeyValuePair<string, string>>();
        if (postData != null)
            foreach (var (key, value) in postData)
                form.Add(new(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
        var request = WebRequest.Post(url, form);
        if (Application.TryParseWebUrl(url, out _))
            yield return request.SendWebRequest();
        else
        {
            Debug.LogWarning("PostWWW refused a URL that is not absolute http(s): " + url);
            request.Abort();
        }
        if (request.result == WebRequestResult.Success) Debug.Log("request result :" + request.text);
        else Debug.Log("error is :" + request.error);
        onFinish?.Invoke(request);
    }

    /// <summary>The object, then its descendants depth first; each object's children are listed before any of them is visited.</summary>
    private static void Walk(GameObject obj, EventHandler? handler)
    {
        handler?.Invoke(obj);
        var children = new Transform[obj.transform.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = obj.transform.GetChild(i);
        foreach (var child in children)
            if (EngineObject.IsAlive(child)) Walk(child.gameObject, handler);
    }
}
