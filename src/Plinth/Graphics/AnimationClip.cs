namespace Plinth.Graphics;

/// <summary>
/// A clip authored in code: <paramref name="Sample"/> poses the animated object at a time in seconds,
/// always within [0, <paramref name="Length"/>].
/// </summary>
/// <param name="Length">Length of one pass of the clip, in seconds (greater than 0).</param>
/// <param name="Loop">A looping clip starts over at its end; a non-looping clip holds its last pose.</param>
/// <param name="Sample">Writes the pose at the given clip time (seconds) onto the animator's object. Main thread.</param>
public sealed record AnimationClip(float Length, bool Loop, Action<SceneObject, float> Sample);
