namespace Fusemaze.Engine.Core;

/// <summary>Reaching into a built object's children by position, as scene content is wired.</summary>
public static class Children
{
    /// <summary>The child at <paramref name="index"/>, or null when the parent is missing or has fewer children.</summary>
    public static GameObject? At(GameObject? parent, int index) =>
        parent != null && index >= 0 && index < parent.transform.childCount ? parent.transform.GetChild(index).gameObject : null;
}
