using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Helpers on the direct children and descendants of a scene object.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Destroys every direct child, last first; at once, or at the end of the frame.</summary>
    public static void DestroyChildren(this Transform root, bool immediate)
    {
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).gameObject;
            if (immediate) EngineObject.DestroyImmediate(child);
            else EngineObject.Destroy(child);
        }
    }

    public static void DestroyChildren(this GameObject root, bool immediate) => root.transform.DestroyChildren(immediate);

    public static void ActivateChildren(this Transform root, bool newActiveStatus)
    {
        for (int i = 0; i < root.childCount; i++) root.GetChild(i).gameObject.SetActive(newActiveStatus);
    }

    public static void ActivateChildren(this GameObject root, bool newActiveStatus) => root.transform.ActivateChildren(newActiveStatus);

    /// <summary>The first descendant with the name, depth-first in child order, each child before its own children.</summary>
    public static Transform? FindInChildren(this Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            var found = child.FindInChildren(name);
            if (found != null) return found;
        }
        return null;
    }

    public static GameObject? FindInChildren(this GameObject root, string name) => root.transform.FindInChildren(name)?.gameObject;
}
