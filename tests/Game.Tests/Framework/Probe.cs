/*
 * Supplies two recording behaviours for framework tests. Each override appends its label and a
 * fixed suffix to one static list, so calls made on several objects can be read back as a single
 * sequence. Nothing here empties that list, so entries from an earlier test stay in it until a
 * test clears them.
 */
using Orvik;

namespace GameTests.Framework;

/// <summary>A pausable behaviour that writes every framework call it receives to a shared journal.</summary>
internal class Probe : PausableBehaviour
{
    public static readonly List<string> Journal = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnUpdate { get; set; }

    public override void VAwake() { base.VAwake(); Journal.Add(Label + ".awake"); }
    public override void VStart() => Journal.Add(Label + ".start");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook journals comes after this
    /// probe's own update.
    /// </summary>
    public override void VUpdate() { Journal.Add(Label + ".update"); OnUpdate?.Invoke(this); }
    public override void VFixedUpdate() => Journal.Add(Label + ".fixed");
    public override void VLateUpdate() => Journal.Add(Label + ".late");
    public override void VPause() => Journal.Add(Label + ".pause");
    public override void VResume() => Journal.Add(Label + ".resume");
}

/// <summary>A plain behaviour with the same journal.</summary>
internal sealed class PlainProbe : GameBehaviour
{
    public string Label { get; set; } = "";

    public override void VAwake() => Probe.Journal.Add(Label + ".awake");
    public override void VStart() => Probe.Journal.Add(Label + ".start");
    public override void VUpdate() => Probe.Journal.Add(Label + ".update");
}
