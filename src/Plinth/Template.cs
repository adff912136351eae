namespace Plinth;

/// <summary>A code-built template: <see cref="Build"/> creates a fresh object tree each time it is instantiated.</summary>
/// <param name="Name">The name templates are found by.</param>
/// <param name="Build">Creates the root object (and its children) and returns the root.</param>
public sealed record Template(string Name, Func<SceneObject> Build);
