/*
 * Journals script callbacks so that tests can compare their order across objects, while the
 * per-frame callbacks only raise counters on the instance. Awake and Update also run an optional
 * hook, which lets a test act from inside a callback.
 */
using Plinth;

namespace PlinthTests.Core;

/// <summary>A script that writes every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Script
{
    /// <summary>
    /// Static, so entries outlive a scene and a test; SceneLifecycleTests empties it in its
    /// constructor.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Action<Recorder>? OnAwake, OnUpdate;
    public int Updates, FixedUpdates, Lates;

    private string Who => Object.Name;
    protected internal override void Awake() { Journal.Add("awake " + Who); OnAwake?.Invoke(this); }
    protected internal override void Start() => Journal.Add("start " + Who);
    protected internal override void Update() { Updates++; OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void LateUpdate() => Lates++;
    protected internal override void OnEnable() => Journal.Add("enable " + Who);
    protected internal override void OnDisable() => Journal.Add("disable " + Who);
    protected internal override void OnDestroy() => Journal.Add("destroy " + Who);
}
