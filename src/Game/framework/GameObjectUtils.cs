using Plinth;

namespace Orvik;

/// <summary>Lookups of components over scene objects. Main thread only.</summary>
public static class GameObjectUtils
{
    /// <summary>Every live component of type T in the scene; empty when none.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => Scene.FindObjectsOfType<T>();

    /// <summary>The first live component of type T in the scene.</summary>
    /// <exception cref="MissingComponentException">There is none.</exception>
    public static T FindObjectOfType<T>() where T : class =>
        Scene.FindFirst<T>() ?? throw MissingComponentException.For(typeof(T));

    /// <summary>The component of type T on <paramref name="obj"/>.</summary>
    /// <exception cref="MissingComponentException">The object has none.</exception>
    public static T GetComponent<T>(SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? throw MissingComponentException.For(typeof(T));
    }

    /// <summary>Every component of type T on <paramref name="obj"/>.</summary>
    public static T[] GetComponents<T>(SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponents<T>();
    }

    /// <summary>The first component of type T on <paramref name="obj"/>, else on its parent and so on up to the root; null when none.</summary>
    public static T? FirstOfType<T>(SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<T>(includeSelf: true);
    }

    /// <summary>The same search as <see cref="FirstOfType{T}"/>, starting at the parent: the object itself is not examined.</summary>
    public static T? FirstAncestorOfType<T>(SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<T>(includeSelf: false);
    }
}
