using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// Null-safe shortcuts for the scene objects the menu and the driving scene wire up from their templates:
/// a missing object or child is skipped instead of stopping the flow.
/// </summary>
public static class SceneObjects
{
    public static void Show(GameObject? go) => go?.SetActive(true);
    public static void Hide(GameObject? go) => go?.SetActive(false);
    public static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);

    /// <summary>Switches off an object's box collider, so a trigger volume that has done its work fires no more.</summary>
    public static void DisableBox(GameObject? go)
    {
        if (go?.GetComponent<BoxCollider>() is { } box) box.enabled = false;
    }

    /// <summary>Child <paramref name="index"/> of an object, or null when the object or the child is missing.</summary>
    public static GameObject? Child(GameObject? go, int index)
        => go is not null && index >= 0 && index < go.transform.childCount ? go.transform.GetChild(index).gameObject : null;
}
