/*
 * Pauses and resumes behaviours together, by layer or singly, and keeps the registry that decides
 * which ones get frame calls; only the whole-game calls change the coarse state.
 */
using Plinth;

namespace Orvik;

/// <summary>The frame loop manager: pausing and the registry of behaviours. Main thread only.</summary>
public interface IGameManager
{
    void StartGame();
    void PauseGame();
    /// <summary>
    /// Also resumes behaviours that were paused by layer or singly.
    /// </summary>
    void ResumeGame();
    void PauseLayer(int layerIndex);
    void PauseMultipleLayers(int[] layerIndexes);
    void VPauseBehaviour(PausableBehaviour behaviour);
    void VResumeLayer(int layerIndex);
    void VResumeMultipleLayers(int[] layerIndexes);
    void VResumeBehaviour(PausableBehaviour behaviour);
    void TogglePause();
    /// <summary>
    /// Skips behaviours already registered, so their awake and start do not run again.
    /// </summary>
    void RegisterBehaviour(SceneObject obj, bool deepLook = true, bool callAwake = true, bool callStart = true);
    void RegisterBehaviour(GameBehaviour gameBehaviour, bool callAwake = true, bool callStart = true);
    void UnregisterBehaviour(SceneObject obj, bool deepLook = true);
    /// <summary>
    /// Does nothing for a behaviour that is not registered, but throws on null.
    /// </summary>
    void UnregisterBehaviour(GameBehaviour gameBehaviour);
}
