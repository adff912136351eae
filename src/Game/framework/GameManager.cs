using Plinth;

namespace Orvik;

/// <summary>
/// The one manager of a scene: it registers every <see cref="GameBehaviour"/> and forwards the engine's per-frame,
/// per-physics-step and late calls to each of them that is not paused; it also pauses by layer. Main thread only.
/// </summary>
public class GameManager : Script, IGameManager
{
    private const string AWAKE_ENDED = "<size=14><b><color=#8FB258>Awake</color></b></size> phase ended!";
    private const string START_ENDED = "<size=14><b><color=#8FB258>Start</color></b></size> phase ended!";

    /// <summary>Raised on every change of <see cref="State"/>; the sender is the manager.</summary>
    public event EventHandler<GameStateChangedEventArgs>? GameStateChanged;

    /// <summary>What kind of scene this is (scene data; nothing reads it).</summary>
    public SceneType _sceneType = SceneType.MENU;

    /// <summary>The registry, in order of registration, without duplicates.</summary>
    protected List<GameBehaviour> gameBehaviours = new();

    /// <summary>The pausable part of the registry, without duplicates.</summary>
    protected List<PausableBehaviour> pausableBehaviours = new();

    private GameState _state = GameState.VOID;

    /// <summary>The live manager, set when its scene object is created.</summary>
    public static GameManager? instance { get; set; }

    /// <summary>The coarse state; setting it to its current value does nothing, any other value raises <see cref="GameStateChanged"/>.</summary>
    public GameState State
    {
        get => _state;
        protected set
        {
            if (_state == value) return;
            _state = value;
            GameStateChanged?.Invoke(this, new GameStateChangedEventArgs(value));
        }
    }

    /// <summary>The registry as it stands (tests and tools).</summary>
    internal IReadOnlyList<GameBehaviour> RegisteredBehaviours => gameBehaviours;

    /// <summary>The pausable part of the registry as it stands (tests and tools).</summary>
    internal IReadOnlyList<PausableBehaviour> RegisteredPausables => pausableBehaviours;

    /// <summary>Creation callback: registers and awakes every behaviour of the scene, then enters <see cref="GameState.INITIALIZED"/>.</summary>
    protected override void Awake()
    {
        instance = this;
        gameBehaviours = new List<GameBehaviour>();
        pausableBehaviours = new List<PausableBehaviour>();
        // An object with several behaviours is visited once per behaviour; the duplicate check keeps each once.
        foreach (var behaviour in GameObjectUtils.FindObjectsOfType<GameBehaviour>())
            RegisterBehaviour(behaviour.Object, false, true, false);
        OrvikLogger.Info(AWAKE_ENDED, this);
        State = GameState.INITIALIZED;
    }

    /// <summary>Start callback: starts every registered behaviour, paused or not, including those registered meanwhile.</summary>
    protected override void Start()
    {
        for (int i = 0; i < gameBehaviours.Count; i++) gameBehaviours[i].VStart();
        OrvikLogger.Info(START_ENDED, this);
    }

    /// <summary>Per-frame callback: <see cref="GameBehaviour.VUpdate"/> on every behaviour not paused.</summary>
    protected override void Update()
    {
        // By index over the live list: removals shift later entries down, additions are reached in this pass.
        for (int i = 0; i < gameBehaviours.Count; i++)
        {
            var b = gameBehaviours[i];
            if (b is PausableBehaviour { m_paused: true }) continue;
            if (AllocationCounter.IsEnabled) Counted(b, Phase.Update);
            else b.VUpdate();
        }
    }

    /// <summary>Per-physics-step callback: <see cref="GameBehaviour.VFixedUpdate"/> on every behaviour not paused.</summary>
    protected override void FixedUpdate()
    {
        for (int i = 0; i < gameBehaviours.Count; i++)
        {
            var b = gameBehaviours[i];
            if (b is PausableBehaviour { m_paused: true }) continue;
            if (AllocationCounter.IsEnabled) Counted(b, Phase.FixedUpdate);
            else b.VFixedUpdate();
        }
    }

    /// <summary>Late callback: <see cref="GameBehaviour.VLateUpdate"/> on every behaviour not paused.</summary>
    protected override void LateUpdate()
    {
        for (int i = 0; i < gameBehaviours.Count; i++)
        {
            var b = gameBehaviours[i];
            if (b is PausableBehaviour { m_paused: true }) continue;
            if (AllocationCounter.IsEnabled) Counted(b, Phase.LateUpdate);
            else b.VLateUpdate();
        }
    }

    private enum Phase { Update, FixedUpdate, LateUpdate }

    private static void Counted(GameBehaviour b, Phase phase)
    {
        long before = AllocationCounter.ThreadBytes;
        switch (phase)
        {
            case Phase.Update: b.VUpdate(); break;
            case Phase.FixedUpdate: b.VFixedUpdate(); break;
            default: b.VLateUpdate(); break;
        }
        AllocationCounter.Add(b.GetType(), AllocationCounter.ThreadBytes - before);
    }

    /// <summary>Asks the engine to load the scene named "state".</summary>
    public virtual void LoadLevel() => Scene.Load("state");

    /// <summary>Enters <see cref="GameState.LEVEL_START"/>.</summary>
    public virtual void StartGame() => State = GameState.LEVEL_START;

    /// <summary>Pauses every registered pausable behaviour, then enters <see cref="GameState.PAUSE"/>.</summary>
    public virtual void PauseGame()
    {
        for (int i = 0; i < pausableBehaviours.Count; i++) VPauseBehaviour(pausableBehaviours[i]);
        State = GameState.PAUSE;
    }

    /// <summary>Resumes every registered pausable behaviour, then enters <see cref="GameState.LEVEL_START"/>.</summary>
    public virtual void ResumeGame()
    {
        for (int i = 0; i < pausableBehaviours.Count; i++) VResumeBehaviour(pausableBehaviours[i]);
        State = GameState.LEVEL_START;
    }

    /// <summary>Pauses the behaviours of one layer; the state does not change.</summary>
    public virtual void PauseLayer(int layerIndex) => PauseMultipleLayers([layerIndex]);

    /// <summary>Pauses, in registry order, every pausable behaviour whose layer is in <paramref name="layerIndexes"/>; the state does not change.</summary>
    public virtual void PauseMultipleLayers(int[] layerIndexes)
    {
        ArgumentNullException.ThrowIfNull(layerIndexes);
        for (int i = 0; i < pausableBehaviours.Count; i++)
        {
            var b = pausableBehaviours[i];
            if (Array.IndexOf(layerIndexes, b.pauseLayer) >= 0) VPauseBehaviour(b);
        }
    }

    /// <summary>Freezes what <paramref name="behaviour"/> holds (unless already paused), then calls its <see cref="PausableBehaviour.VPause"/>.</summary>
    public virtual void VPauseBehaviour(PausableBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviour.FreezeTargets();
        behaviour.VPause();
    }

    /// <summary>Resumes the behaviours of one layer; the state does not change.</summary>
    public virtual void VResumeLayer(int layerIndex) => VResumeMultipleLayers([layerIndex]);

    /// <summary>Resumes, in registry order, every pausable behaviour whose layer is in <paramref name="layerIndexes"/>.</summary>
    public virtual void VResumeMultipleLayers(int[] layerIndexes)
    {
        ArgumentNullException.ThrowIfNull(layerIndexes);
        for (int i = 0; i < pausableBehaviours.Count; i++)
        {
            var b = pausableBehaviours[i];
            if (Array.IndexOf(layerIndexes, b.pauseLayer) >= 0) VResumeBehaviour(b);
        }
    }

    /// <summary>Gives back what <paramref name="behaviour"/> holds (if paused), then calls its <see cref="PausableBehaviour.VResume"/>.</summary>
    public virtual void VResumeBehaviour(PausableBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviour.ThawTargets();
        behaviour.VResume();
    }

    /// <summary>Resumes in <see cref="GameState.PAUSE"/>, pauses in <see cref="GameState.LEVEL_START"/>, otherwise does nothing.</summary>
    public virtual void TogglePause()
    {
        if (_state == GameState.PAUSE) ResumeGame();
        else if (_state == GameState.LEVEL_START) PauseGame();
    }

    /// <summary>Registers every behaviour on <paramref name="obj"/> (and its whole subtree with <paramref name="deepLook"/>), in component order.</summary>
    public virtual void RegisterBehaviour(SceneObject obj, bool deepLook = true, bool callAwake = true, bool callStart = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var found = deepLook ? obj.GetComponentsInChildren<GameBehaviour>(true) : obj.GetComponents<GameBehaviour>();
        foreach (var b in found) AddBehaviourToLists(b, callAwake, callStart);
    }

    /// <summary>Registers one behaviour.</summary>
    public virtual void RegisterBehaviour(GameBehaviour gameBehaviour, bool callAwake = true, bool callStart = true) =>
        AddBehaviourToLists(gameBehaviour, callAwake, callStart);

    /// <summary>Adds <paramref name="gameBehaviour"/> to the registry and calls its awake and start as asked; an already registered one is left alone.</summary>
    public virtual void AddBehaviourToLists(GameBehaviour gameBehaviour, bool callAwake, bool callStart)
    {
        ArgumentNullException.ThrowIfNull(gameBehaviour);
        if (gameBehaviours.Contains(gameBehaviour)) return;
        gameBehaviours.Add(gameBehaviour);
        if (callAwake) gameBehaviour.VAwake();
        if (callStart) gameBehaviour.VStart();
        if (gameBehaviour is PausableBehaviour pausable && !pausableBehaviours.Contains(pausable))
        {
            if (callAwake) pausable.GatherPauseTargets();
            pausableBehaviours.Add(pausable);
        }
    }

    /// <summary>Unregisters every behaviour on <paramref name="obj"/> (and its whole subtree with <paramref name="deepLook"/>).</summary>
    public virtual void UnregisterBehaviour(SceneObject obj, bool deepLook = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var found = deepLook ? obj.GetComponentsInChildren<GameBehaviour>(true) : obj.GetComponents<GameBehaviour>();
        foreach (var b in found) RemoveBehaviourFromLists(b);
    }

    /// <summary>Unregisters one behaviour; one that is not registered is ignored.</summary>
    public virtual void UnregisterBehaviour(GameBehaviour gameBehaviour) => RemoveBehaviourFromLists(gameBehaviour);

    /// <summary>Takes <paramref name="gameBehaviour"/> out of the registry; no virtual call is made.</summary>
    public virtual void RemoveBehaviourFromLists(GameBehaviour gameBehaviour)
    {
        ArgumentNullException.ThrowIfNull(gameBehaviour);
        if (!gameBehaviours.Remove(gameBehaviour)) return;
        if (gameBehaviour is PausableBehaviour pausable) pausableBehaviours.Remove(pausable);
    }
}
