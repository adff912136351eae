using System.ComponentModel;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Makes the world around the towers: at start it plants trees and bushes along the ground and picks the
/// backdrops; while a round runs, each rise of its height level may release clouds, birds, balloons, a
/// paraglider or a plane just above the visible area, by the table of spawn rules. Main thread only.
/// </summary>
public class EnvironmentSpawner : GameBehaviour
{
    /// <summary>The ground line, relative to the spawner, world units.</summary>
    public const float GROUND_Y = -6.68f;

    private Halvane? _model;

    /// <summary>Parent of the <see cref="DepthLevel.Background"/> elements (set on the object).</summary>
    internal Transform? _backgroundLevel;

    /// <summary>Parent of the <see cref="DepthLevel.Tower"/> elements (set on the object).</summary>
    internal Transform? _towerLevel;

    /// <summary>The planted tree (set on the object).</summary>
    internal Template? _treeElement;

    /// <summary>The planted bush (set on the object).</summary>
    internal Template? _bushElement;

    /// <summary>The spawn rules, in the order they are tested (set on the object).</summary>
    internal EnvironmentElementDefinition[] _elements = [];

    /// <summary>Holder of the far backdrop (set on the object).</summary>
    internal Transform? _farMidground;

    /// <summary>Candidates for the far backdrop (set on the object).</summary>
    internal Template[] _farMidgrounds = [];

    /// <summary>Holder of the near backdrop (set on the object).</summary>
    internal Transform? _nearMidground;

    /// <summary>Candidates for the near backdrop (set on the object).</summary>
    internal Template[] _nearMidgrounds = [];

    /// <summary>Holder of the foreground (set on the object).</summary>
    internal Transform? _foreground;

    /// <summary>Candidates for the foreground (set on the object).</summary>
    internal Template[] _foregrounds = [];

    private IGame? _game;
    private IRound? _round;
    private HalvaneCtrl? _root;

    /// <summary>How many rules the table holds.</summary>
    public int DefinitionCount => _elements.Length;

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        _root = HalvaneCtrl.Instance ?? Scene.FindFirst<HalvaneCtrl>();
        if (_root != null) _root.ModelReady += OnRootModelReadyHandler;
    }

    /// <inheritdoc />
    public override void VStart()
    {
        base.VStart();
        PlantTrees();
        PlantBushes();
        SetupGrounds();
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        if (!Input.GetKeyDown(Key.Space) || GameSetup.Environment != EnvironmentType.DEVELOPMENT) return;
        foreach (var e in Object.GetComponentsInChildren<EnvironmentElement>(includeInactive: true))
        {
            if (e.Object.IsDestroyed) continue;
            GameManager.instance?.UnregisterBehaviour(e.Object, true);
            e.Transform.SetParent(null, keepWorld: true);
            Scene.Destroy(e.Object);
        }

        PlantTrees();
        PlantBushes();
        SetupGrounds();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_root != null && !_root.IsDestroyed) _root.ModelReady -= OnRootModelReadyHandler;
        if (_model != null) _model.GameCreated -= OnModelGameCreatedHandler;
        if (_game != null) _game.RoundCreated -= OnGameRoundCreatedHandler;
        if (_round != null) _round.PropertyChanged -= OnRoundPropertyChangedHandler;
        base.OnDestroy();
    }

    /// <summary>A copy of rule <paramref name="index"/>; a rule with every field zero when the index is past the end.</summary>
    public EnvironmentElementDefinition GetDefinitionAt(int index) =>
        index >= 0 && index < _elements.Length ? _elements[index] : default;

    /// <summary>Replaces rule <paramref name="index"/>; an index past the end changes nothing.</summary>
    public void ChangeDefinition(int index, EnvironmentElementDefinition definition)
    {
        if (index >= 0 && index < _elements.Length) _elements[index] = definition;
    }

    /// <summary>Registers a spawned or planted element with the frame loop, awake and start included.</summary>
    public void RegisterElement(EnvironmentElement element) => GameManager.instance?.RegisterBehaviour(element, true, true);

    /// <summary>Tests every rule, in order, against the round's height level.</summary>
    public void TrySpawn(float towerHeight)
    {
        for (var i = 0; i < _elements.Length; i++)
        {
            ref var rule = ref _elements[i];
            if (towerHeight < rule.minHeight || towerHeight > rule.maxHeight) continue;
            if (rule.lastCheckedAt != 0f && rule.lastCheckedAt + rule.frequency > towerHeight) continue;
            rule.lastCheckedAt = towerHeight;
            if (Rng.Value <= rule.chanceToSpawn) Spawn(rule);
        }
    }

    /// <summary>Spawns the rule's element just above the camera's view, in the rule's layer.</summary>
    public EnvironmentElement? Spawn(EnvironmentElementDefinition rule)
    {
        if (rule.element == null) return null;
        var x = Rng.Range(rule.xRange.X, rule.xRange.Y);
        var parent = rule.depth switch
        {
            DepthLevel.Tower => _towerLevel ?? Transform,
            DepthLevel.Background => _backgroundLevel ?? Transform,
            _ => Transform,
        };
        var o = Scene.Instantiate(rule.element, parent: parent);
        var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
        var z = parent.Position.Z + Rng.Range(rule.zRange.X, rule.zRange.Y);
        o.Transform.Position = new Vector3(x + cam.X, Transform.Position.Y + cam.Y + rule.safeMargin, z);
        var element = o.GetComponent<EnvironmentElement>();
        if (element == null) return null;
        RegisterElement(element);
        element.Generate();
        return element;
    }

    /// <summary>Plants 0 to 15 trees at random places along the ground.</summary>
    public void PlantTrees()
    {
        BigTree.spriteIndex = 0;
        if (_treeElement == null) return;
        var n = Rng.Range(0, 16);
        for (var i = 0; i < n; i++)
        {
            var o = Scene.Instantiate(_treeElement, parent: Transform);
            var tree = o.GetComponent<EnvironmentElement>();
            tree?.Generate();
            var p = Transform.Position;
            o.Transform.Position = new Vector3(Rng.Range(-20f, 20f), p.Y + GROUND_Y, p.Z + Rng.Range(-1f, 1f));
            if (tree != null) RegisterElement(tree);
        }
    }

    /// <summary>Plants bushes on 15 evenly spaced slots from x = −20, about seven in ten of them taken.</summary>
    public void PlantBushes()
    {
        Bush.spriteIndex = 0;
        if (_bushElement == null) return;
        for (var i = 0; i < 15; i++)
        {
            if (Rng.Value < 0.3f) continue;
            var o = Scene.Instantiate(_bushElement, parent: Transform);
            var bush = o.GetComponent<EnvironmentElement>();
            bush?.Generate();
            var p = Transform.Position;
            o.Transform.Position = new Vector3(i * 40f / 15f - 20f, p.Y + GROUND_Y - Rng.Range(0f, 1f), p.Z);
            if (bush != null) RegisterElement(bush);
        }
    }

    /// <summary>Empties the far and near holders and puts one backdrop of each kind, and a foreground, in place.</summary>
    public void SetupGrounds()
    {
        Empty(_farMidground);
        Empty(_nearMidground);
        Place(_farMidground, _farMidgrounds);
        Place(_nearMidground, _nearMidgrounds);
        Place(_foreground, _foregrounds);
    }

    private static void Empty(Transform? holder)
    {
        if (holder == null) return;
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).Object;
            GameManager.instance?.UnregisterBehaviour(child, true);
            child.Transform.SetParent(null, keepWorld: true);
            Scene.Destroy(child);
        }
    }

    private static void Place(Transform? holder, Template[] candidates)
    {
        if (holder == null || candidates.Length == 0) return;
        var o = Scene.Instantiate(candidates[Rng.Range(0, candidates.Length)], parent: holder);
        o.Transform.LocalPosition = Vector3.Zero;
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
    }

    private void OnRootModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        _model = e.Model;
        if (_model.CurrentGame is { } game) Watch(game);
        else _model.GameCreated += OnModelGameCreatedHandler;
    }

    private void OnModelGameCreatedHandler(object? sender, GameCreatedEventArgs e) => Watch(e.Game);

    private void Watch(IGame game)
    {
        _game = game;
        if (game.CurrentRound is { } round)
        {
            _round = round;
            round.PropertyChanged += OnRoundPropertyChangedHandler;
        }
        else
        {
            game.RoundCreated += OnGameRoundCreatedHandler;
        }
    }

    private void OnGameRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        _round = e.Round;
        _round.PropertyChanged += OnRoundPropertyChangedHandler;
    }

    private void OnRoundPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(IRound.HeightLevel) && sender is IRound round) TrySpawn(round.HeightLevel);
    }
}
