using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>A height threshold of a tower, with the block appearance used from there on.</summary>
public class Level : Model
{
    private float _requiredHeight;
    private int _number;
    private object? _blockPrefab;

    /// <summary>A level reached at <paramref name="requiredHeight"/> world units.</summary>
    public Level(float requiredHeight, int number, object? blockPrefab)
    {
        RequiredHeight = requiredHeight;
        Number = number;
        BlockPrefab = blockPrefab;
    }

    /// <summary>Height of the stack at which this level is reached, in world units.</summary>
    public float RequiredHeight { get => _requiredHeight; set => SetField(ref _requiredHeight, value); }

    /// <summary>Level number as the scene sets it.</summary>
    public int Number { get => _number; set => SetField(ref _number, value); }

    /// <summary>The block appearance spawned while this level is current; opaque to the model.</summary>
    public object? BlockPrefab { get => _blockPrefab; set => SetField(ref _blockPrefab, value); }
}
