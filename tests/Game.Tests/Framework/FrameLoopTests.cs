/*
 * Drives GameManager through a headless engine and checks how it registers, dispatches, pauses and
 * destroys behaviours, along with the settings records and hierarchy lookups around it. Behaviours
 * made in the FrameworkHost build callback exist before the manager is added, so Boot registers
 * them; those made after Boot have to be passed to RegisterBehaviour. Probes write "label.call"
 * entries into the static Probe.Journal, and the tests compare that list, order included. Tests
 * that care only about later frames clear the journal after Boot, which drops the awake and start
 * entries.
 */
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;

namespace GameTests.Framework;

public class FrameLoopTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static journal before each
    /// one and keeps entries of an earlier test out of the comparisons.
    /// </summary>
    public FrameLoopTests() => Probe.Journal.Clear();

    private static Probe AddProbe(SceneObject o, string label, int layer = 0)
    {
        // The label and layer are set only after AddComponent, yet awake entries carry the label.
        // The awake call therefore comes from registration with the manager and not from adding
        // the component.
        var p = o.AddComponent<Probe>();
        p.Label = label;
        p.pauseLayer = layer;
        return p;
    }

    /// <summary>
    /// Keeps journal order, so callers can check sequence as well as presence. With ".update" it
    /// returns entries such as "zero.update" and drops "zero.fixed" and "zero.late".
    /// </summary>
    private static List<string> Calls(string suffix) => Probe.Journal.Where(e => e.EndsWith(suffix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Scene_behaviours_are_registered_once_awoken_at_creation_and_started_at_start()
    {
        using var fx = new FrameworkHost(() =>
        {
            // Two probes share one object here, so a walk that registered the whole object once
            // per probe would give more than three entries.
            var twin = SceneObject.Create("Twin");
            AddProbe(twin, "a");
            AddProbe(twin, "b");
            AddProbe(SceneObject.Create("Single"), "c");
        }).Boot();

        Assert.Equal(3, fx.Manager.RegisteredBehaviours.Count);
        // The order shows two full passes: each behaviour is awoken before the first one is
        // started, so a start call can rely on the others being awake.
        Assert.Equal(new[] { "a.awake", "b.awake", "c.awake", "a.start", "b.start", "c.start" }, Probe.Journal);
        Assert.Equal(GameState.INITIALIZED, fx.Manager.State);
    }

    [Fact]
    public void Registering_an_object_again_changes_nothing_and_calls_nothing()
    {
        using var fx = new FrameworkHost().Boot();
        var o = SceneObject.Create("Later");
        AddProbe(o, "x");
        fx.Manager.RegisterBehaviour(o, true, true, true);
        // The second call must find the probe already present. Without that check the journal
        // would hold a second awake and start, and both lists would hold the probe twice.
        fx.Manager.RegisterBehaviour(o, true, true, true);

        Assert.Equal(new[] { "x.awake", "x.start" }, Probe.Journal);
        Assert.Single(fx.Manager.RegisteredBehaviours);
        Assert.Single(fx.Manager.RegisteredPausables);
    }

    [Fact]
    public void Deep_registration_reaches_inactive_children_and_deep_unregistration_removes_them_again()
    {
        using var fx = new FrameworkHost().Boot();
        var root = SceneObject.Create("Root");
        var child = SceneObject.Create("Child", root.Transform);
        // Switched off before registration, so the count of 2 below is reached only if the search
        // includes inactive children.
        child.SetActive(false);
        AddProbe(root, "r");
        AddProbe(child, "c");

        fx.Manager.RegisterBehaviour(root);
        Assert.Equal(2, fx.Manager.RegisteredBehaviours.Count);
        fx.Manager.UnregisterBehaviour(root);
        Assert.Empty(fx.Manager.RegisteredBehaviours);
        // Pausables are kept in a second list beside the behaviours, and unregistering has to
        // empty both, or a later pause would still reach the removed probes.
        Assert.Empty(fx.Manager.RegisteredPausables);
    }

    /// <summary>
    /// Changes the list while the manager is walking it. During its own update "first" removes the
    /// victim behind it and adds "born" at the end. The walk must therefore read the live list: a
    /// copy taken at the start of the frame would update the victim and miss "born".
    /// </summary>
    [Fact]
    public void Dispatch_reaches_entries_added_during_the_walk_and_skips_entries_removed_ahead_of_it()
    {
        Probe? victim = null;
        using var fx = new FrameworkHost(() =>
        {
            var o = SceneObject.Create("Walkers");
            var first = AddProbe(o, "first");
            victim = AddProbe(SceneObject.Create("Victim"), "victim");
            first.OnUpdate = p =>
            {
                // Clears the hook so that it works once; left in place, each further update would
                // create and register another "born".
                p.OnUpdate = null;
                GameManager.instance!.UnregisterBehaviour(victim!);
                var born = SceneObject.Create("Born");
                AddProbe(born, "born");
                // The last argument is false, and accordingly the expected journal has an awake
                // entry for "born" but no start entry.
                GameManager.instance.RegisterBehaviour(born, true, true, false);
            };
        }).Boot();
        Probe.Journal.Clear();

        fx.Host.RunFrames(1);

        // Fixed and late calls are filtered out because only the order inside the update walk
        // matters here.
        Assert.Equal(new[] { "first.update", "born.awake", "born.update" }, Probe.Journal.Where(e => !e.EndsWith(".fixed") && !e.EndsWith(".late")));
        Assert.DoesNotContain(victim!, fx.Manager.RegisteredBehaviours);
    }

    [Fact]
    public void A_behaviour_that_unregisters_itself_during_the_walk_breaks_nothing()
    {
        using var fx = new FrameworkHost(() =>
        {
            var quitter = AddProbe(SceneObject.Create("Quitter"), "quitter");
            quitter.OnUpdate = p => GameManager.instance!.UnregisterBehaviour(p);
            AddProbe(SceneObject.Create("Next"), "next");
            AddProbe(SceneObject.Create("Last"), "last");
        }).Boot();
        Probe.Journal.Clear();

        fx.Host.RunFrames(2);

        // The entry after a removed one moves into its slot and waits for the next frame.
        Assert.Equal(new[] { "quitter.update", "last.update", "next.update", "last.update" }, Calls(".update"));
    }

    /// <summary>
    /// Sets one probe in layer 0, one in layer 2 and a PlainProbe side by side, to show that
    /// PauseLayer picks by pauseLayer and, unlike PauseGame, leaves the game state as it was.
    /// </summary>
    [Fact]
    public void Pausing_a_layer_freezes_only_that_layer_and_leaves_the_state()
    {
        Probe? two = null;
        using var fx = new FrameworkHost(() =>
        {
            AddProbe(SceneObject.Create("Zero"), "zero", layer: 0);
            two = AddProbe(SceneObject.Create("Two"), "two", layer: 2);
            SceneObject.Create("Plain").AddComponent<PlainProbe>().Label = "plain";
        }).Boot();
        Probe.Journal.Clear();

        fx.Manager.PauseLayer(2);
        fx.Host.RunFrames(1);

        Assert.True(two!.m_paused);
        Assert.Equal(GameState.INITIALIZED, fx.Manager.State);
        Assert.Contains("two.pause", Probe.Journal);
        // After the pause call itself, no update, fixed or late entry of the paused probe may
        // appear.
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("two.", StringComparison.Ordinal) && e != "two.pause");
        Assert.Contains("zero.update", Probe.Journal);
        Assert.Contains("zero.fixed", Probe.Journal);
        Assert.Contains("zero.late", Probe.Journal);
        Assert.Contains("plain.update", Probe.Journal);

        Probe.Journal.Clear();
        // Layer 1 has no behaviour in this scene, so the call also shows that an empty layer in
        // the list does no harm to the resuming of layer 2.
        fx.Manager.VResumeMultipleLayers([1, 2]);
        fx.Host.RunFrames(1);
        Assert.Contains("two.resume", Probe.Journal);
        Assert.Contains("two.update", Probe.Journal);
    }

    [Fact]
    public void Pause_game_pauses_every_layer_but_plain_behaviours_keep_running()
    {
        using var fx = new FrameworkHost(() =>
        {
            AddProbe(SceneObject.Create("Zero"), "zero", layer: 0);
            AddProbe(SceneObject.Create("Five"), "five", layer: 5);
            SceneObject.Create("Plain").AddComponent<PlainProbe>().Label = "plain";
        }).Boot();
        Probe.Journal.Clear();

        fx.Manager.PauseGame();
        fx.Host.RunFrames(1);

        Assert.Equal(GameState.PAUSE, fx.Manager.State);
        // PlainProbe has no part in pausing, so its update still runs while the probes of layers 0
        // and 5 stay silent.
        Assert.Equal(new[] { "plain.update" }, Calls(".update"));
        Assert.Empty(Calls(".fixed"));
        Assert.Empty(Calls(".late"));

        fx.Manager.TogglePause();
        // Leaving the pause leads to LEVEL_START even though the state before it was INITIALIZED;
        // the earlier state is not restored.
        Assert.Equal(GameState.LEVEL_START, fx.Manager.State);
        Assert.All(fx.Manager.RegisteredPausables, p => Assert.False(p.m_paused));
    }

    [Fact]
    public void State_changes_are_raised_once_per_change_and_toggle_does_nothing_outside_play_and_pause()
    {
        using var fx = new FrameworkHost().Boot();
        var seen = new List<GameState>();
        fx.Manager.GameStateChanged += (sender, e) => { Assert.Same(fx.Manager, sender); seen.Add(e.State); };

        // The state is still INITIALIZED, so this toggle raises nothing. StartGame then raises
        // LEVEL_START, its repeat raises nothing, and the two last toggles raise PAUSE and
        // LEVEL_START: three events from five calls.
        fx.Manager.TogglePause();
        fx.Manager.StartGame();
        fx.Manager.StartGame();
        fx.Manager.TogglePause();
        fx.Manager.TogglePause();

        Assert.Equal(new[] { GameState.LEVEL_START, GameState.PAUSE, GameState.LEVEL_START }, seen);
    }

    /// <summary>
    /// Pausing overwrites live values: velocity becomes zero, animator speed 0 and the body
    /// kinematic. A second pause that saved these again would lose the real ones, so the saved
    /// record must come from the first pause, and a single resume must restore it.
    /// </summary>
    [Fact]
    public void Pause_twice_resume_once_gives_back_the_first_pause_state_of_bodies_animators_and_particles()
    {
        RigidBody? moving = null, kinematic = null, ground = null;
        Animator? animator = null;
        ParticleSystem? sparks = null;
        Probe? tower = null;
        using var fx = new FrameworkHost(() =>
        {
            var root = SceneObject.Create("Tower");
            tower = AddProbe(root, "tower");
            moving = SceneObject.Create("Falling", root.Transform).AddComponent<RigidBody>();
            moving.Velocity = new Vector2(3f, -4f);
            moving.AngularVelocity = 90f;
            // Placed on the same object as the falling body, so that both kinds of component have
            // to share one saved record.
            animator = moving.Object.AddComponent<Animator>();
            animator.Speed = 0.75f;
            kinematic = SceneObject.Create("Crane", root.Transform).AddComponent<RigidBody>();
            // Kinematic and static bodies are included because resuming must restore each body's
            // own type; setting them all to Dynamic would make the crane and the base fall.
            kinematic.BodyType = BodyType.Kinematic;
            kinematic.Velocity = new Vector2(1f, 0f);
            ground = SceneObject.Create("Base", root.Transform).AddComponent<RigidBody>();
            ground.BodyType = BodyType.Static;
            sparks = root.AddComponent<ParticleSystem>();
            sparks.Play();
        }).Boot();

        // One record serves the body and the animator that share an object.
        Assert.Same(tower!.rigidbodies![0], tower.animators![0]);

        fx.Manager.VPauseBehaviour(tower);
        Assert.All(new[] { moving!, kinematic!, ground! }, b => Assert.True(b.IsKinematic));
        Assert.Equal(Vector2.Zero, moving!.Velocity);
        Assert.Equal(0f, animator!.Speed);
        Assert.False(sparks!.IsPlaying);

        // By now the live velocity is (0, 0) and the speed 0, yet the single resume below must
        // give back (3, -4) and 0.75.
        fx.Manager.VPauseBehaviour(tower);
        fx.Manager.VResumeBehaviour(tower);

        Assert.False(tower.m_paused);
        Assert.Equal(BodyType.Dynamic, moving.BodyType);
        Assert.Equal(new Vector2(3f, -4f), moving.Velocity);
        Assert.Equal(90f, moving.AngularVelocity);
        Assert.Equal(BodyType.Kinematic, kinematic!.BodyType);
        Assert.Equal(new Vector2(1f, 0f), kinematic.Velocity);
        Assert.Equal(BodyType.Static, ground!.BodyType);
        Assert.Equal(0.75f, animator.Speed);
        Assert.True(sparks.IsPlaying);
        // The pause hook runs on both pause calls although the state is saved once, so a hook must
        // tolerate being called again while already paused.
        Assert.Equal(new[] { "tower.pause", "tower.pause", "tower.resume" }, Probe.Journal.Where(e => e.EndsWith("pause") || e.EndsWith("resume")));
    }

    [Fact]
    public void Without_affect_children_only_the_own_object_is_gathered_and_switched_off_kinds_are_left_alone()
    {
        using var fx = new FrameworkHost().Boot();
        var root = SceneObject.Create("Root");
        var own = root.AddComponent<RigidBody>();
        var childBody = SceneObject.Create("Child", root.Transform).AddComponent<RigidBody>();
        var anim = root.AddComponent<Animator>();
        var probe = AddProbe(root, "p");
        // Both switches are set before registration because the components are gathered during the
        // awake step; later changes would not alter lists that are already filled.
        probe.affectChildren = false;
        probe.pauseAnimators = false;
        fx.Manager.RegisterBehaviour(probe);

        fx.Manager.VPauseBehaviour(probe);

        Assert.True(own.IsKinematic);
        Assert.False(childBody.IsKinematic);
        // The list exists but is empty: a kind that is switched off is not gathered at all, which
        // is why the animator keeps its speed of 1.
        Assert.Empty(probe.animators!);
        Assert.Equal(1f, anim.Speed);
    }

    [Fact]
    public void A_pausable_registered_without_awake_pauses_with_empty_lists()
    {
        using var fx = new FrameworkHost().Boot();
        var o = SceneObject.Create("Bare");
        var body = o.AddComponent<RigidBody>();
        var probe = AddProbe(o, "bare");
        // Skipping awake also skips the gathering of bodies, animators and particles. Pausing must
        // cope with that: it sets m_paused and calls the hooks, but the body stays dynamic.
        fx.Manager.RegisterBehaviour(probe, callAwake: false, callStart: false);

        fx.Manager.PauseGame();
        Assert.True(probe.m_paused);
        Assert.False(body.IsKinematic);
        fx.Manager.ResumeGame();
        Assert.False(probe.m_paused);
        Assert.Equal(new[] { "bare.pause", "bare.resume" }, Probe.Journal);
    }

    [Fact]
    public void Destroying_a_behaviour_unregisters_its_whole_object_and_destroys_it_at_the_end_of_the_frame()
    {
        using var fx = new FrameworkHost().Boot();
        var root = SceneObject.Create("Root");
        var top = AddProbe(root, "top");
        AddProbe(SceneObject.Create("Child", root.Transform), "child");
        fx.Manager.RegisterBehaviour(root);

        // Called on the top probe alone, yet the child's probe leaves the list too. Unregistering
        // is immediate, while the object itself is destroyed only once the frame below has run.
        top.VDestroyBehaviour();
        Assert.Empty(fx.Manager.RegisteredBehaviours);
        fx.Host.RunFrames(1);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void Pause_layers_default_to_one_layer_when_there_is_no_resource()
    {
        using var fx = new FrameworkHost();
        // With no settings record set and none in the resources, Environment falls back to
        // DEVELOPMENT. The layers fall back to a single "Default layer" at index 0, and an unknown
        // name gives -1.
        GameSetup.SetInstance(null);
        Assert.Equal(0, PauseLayers.instance.GetLayerIndex("Default layer"));
        Assert.Equal(-1, PauseLayers.instance.GetLayerIndex("Menus"));
        Assert.Equal(EnvironmentType.DEVELOPMENT, GameSetup.Environment);
    }

    [Fact]
    public void Settings_records_come_from_the_resources_when_there_are_some()
    {
        using var fx = new FrameworkHost();
        ResourceStore.Register("PauseLayers", new PauseLayers { layers = ["Play", "Menus"] });
        ResourceStore.Register("GameSetup", new GameSetup(EnvironmentType.TEST));
        try
        {
            Assert.Equal(1, PauseLayers.instance.GetLayerIndex("Menus"));
            // A registered resource replaces the built-in layer instead of adding to it, so
            // "Default layer" is unknown here and "Menus" takes index 1 from its place in the
            // array.
            Assert.Equal(-1, PauseLayers.instance.GetLayerIndex("Default layer"));
            Assert.Equal(EnvironmentType.TEST, GameSetup.Environment);
        }
        finally
        {
            // ResourceStore is reached through static calls, so both records are taken out even
            // when an assertion above fails.
            ResourceStore.Unregister("PauseLayers");
            ResourceStore.Unregister("GameSetup");
        }

        // By default System.Text.Json ignores fields and expects enums as numbers. These options
        // let it read fields and accept PRODUCTION by name.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };
        GameSetup.SetInstance(System.Text.Json.JsonSerializer.Deserialize<GameSetup>("{\"_environment\":\"PRODUCTION\"}", options));
        Assert.Equal(EnvironmentType.PRODUCTION, GameSetup.Environment);
    }

    [Fact]
    public void Lookups_up_the_hierarchy_and_missing_components()
    {
        using var fx = new FrameworkHost().Boot();
        var top = SceneObject.Create("Top");
        // Builds Top, Middle and Leaf in one chain. Middle carries no probe, so finding the one on
        // Top proves that the search climbs past an empty level.
        var leaf = SceneObject.Create("Leaf", SceneObject.Create("Middle", top.Transform).Transform);
        var own = leaf.AddComponent<PlainProbe>();

        Assert.Same(own, GameObjectUtils.FirstOfType<PlainProbe>(leaf));
        // FirstOfType above accepts the object itself, whereas the ancestor search starts at the
        // parent, so the probe on the leaf does not count.
        Assert.Null(GameObjectUtils.FirstAncestorOfType<PlainProbe>(leaf));
        var topProbe = top.AddComponent<PlainProbe>();
        Assert.Same(topProbe, GameObjectUtils.FirstAncestorOfType<PlainProbe>(leaf));
        Assert.Empty(GameObjectUtils.GetComponents<Probe>(leaf));

        // Three outcomes for a missing component: the ancestor search returns null, GetComponents
        // an empty sequence, and GetComponent and FindObjectOfType throw with the full type name,
        // namespace included.
        var e1 = Assert.Throws<MissingComponentException>(() => GameObjectUtils.GetComponent<Probe>(leaf));
        Assert.Equal("GameTests.Framework.Probe missing.", e1.Message);
        var e2 = Assert.Throws<MissingComponentException>(() => GameObjectUtils.FindObjectOfType<Probe>());
        Assert.Equal("GameTests.Framework.Probe missing.", e2.Message);
        Assert.Same(fx.Manager, GameObjectUtils.FindObjectOfType<GameManager>());
    }
}
