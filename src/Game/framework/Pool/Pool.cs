using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;

namespace Lib.GameEngine.Pool;

/// <summary>
/// Inactive copies kept per object type under one inactive object. Taking out hands over the last copy of the type;
/// the final copy stays as the model and fresh copies of it are made instead. Main thread only.
/// </summary>
public class Pool : GameBehaviour
{
    private Dictionary<int, List<PoolObjectProperties>> objects = new();

    /// <summary>How many templates were registered in this pool.</summary>
    public int numberOfTypes;

    private List<int> typesInPool = new();

    /// <summary>The object types, in order of first appearance.</summary>
    public IReadOnlyList<int> TypesInPool => typesInPool;

    /// <summary>Empties the pool, names its object <paramref name="name"/> and deactivates it.</summary>
    public void Initialize(string name)
    {
        numberOfTypes = 0;
        Object.Name = name;
        objects = new Dictionary<int, List<PoolObjectProperties>>();
        typesInPool = new List<int>();
        Object.SetActive(false);
    }

    /// <summary>Keeps <paramref name="props"/>'s object in the pool under its type.</summary>
    /// <exception cref="ArgumentNullException">The object is null.</exception>
    public void AddObject(PoolObjectProperties? props)
    {
        if (props is null) throw new ArgumentNullException("original", "Pool object cannot be null.");
        if (!objects.TryGetValue(props.typeInPool, out var list))
        {
            list = new List<PoolObjectProperties>();
            objects.Add(props.typeInPool, list);
            typesInPool.Add(props.typeInPool);
        }
        list.Add(props);
        props.Transform.SetParent(Transform, keepWorld: false);
        props.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// An object of <paramref name="objectType"/>: the last pooled one, detached and inactive until the caller activates
    /// it, or a new copy of it when it is the only one left.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The pool has no such type.</exception>
    public SceneObject TakeOutObjectOfType(int objectType)
    {
        if (!objects.TryGetValue(objectType, out var list) || list.Count == 0)
            throw new ArgumentOutOfRangeException(null, "Pool " + Object.Name + " does not have any type :" + objectType.ToString(CultureInfo.InvariantCulture));
        var last = list[^1];
        if (list.Count < 2) return Scene.Instantiate(last.Object);
        list.RemoveAt(list.Count - 1);
        // Its own flag goes off before it leaves the inactive pool, so it does not come alive on the way out.
        last.Object.SetActive(false);
        last.Transform.SetParent(null);
        return last.Object;
    }

    /// <summary>The pooled objects by type.</summary>
    public Dictionary<int, List<PoolObjectProperties>> GetObjects() => objects;
}
