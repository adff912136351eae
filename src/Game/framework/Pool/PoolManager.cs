using System.Globalization;
using Orvik;
using Plinth;

namespace Lib.GameEngine.Pool;

/// <summary>Holds named pools of inactive copies made from templates. Main thread only.</summary>
public class PoolManager : GameBehaviour, IPoolManager
{
    /// <summary>The pools by name; made at awake.</summary>
    protected Dictionary<string, Pool>? pools;

    private Dictionary<string, Pool> Pools => pools ??= new Dictionary<string, Pool>();

    /// <summary>Gathers references and starts with no pool.</summary>
    public override void VAwake()
    {
        base.VAwake();
        pools = new Dictionary<string, Pool>();
    }

    /// <summary>
    /// A pool named <paramref name="poolName"/> under this manager holding <paramref name="numberOfCopies"/> copies of each
    /// template, copy j named after its template with "#j".
    /// </summary>
    /// <exception cref="ArgumentException">A pool of that name exists already.</exception>
    public virtual Pool RegisterPool(string poolName, PoolObjectProperties[] prefabs, int numberOfCopies)
    {
        ArgumentNullException.ThrowIfNull(prefabs);
        var pool = SceneObject.Create(poolName, Transform).AddComponent<Pool>();
        pool.Initialize(poolName);
        if (Pools.ContainsKey(poolName)) throw new ArgumentException("Pool with name {" + poolName + "} already exists !");
        Pools.Add(poolName, pool);
        foreach (var prefab in prefabs)
        {
            for (int j = 0; j < numberOfCopies; j++)
            {
                if (prefab is null) { pool.AddObject(null); continue; }
                var copy = Scene.Instantiate(prefab.Object);
                copy.Name = prefab.Object.Name + "#" + j.ToString(CultureInfo.InvariantCulture);
                pool.AddObject(copy.GetComponent<PoolObjectProperties>());
            }
            pool.numberOfTypes += 1;
        }
        return pool;
    }

    /// <summary>An object of <paramref name="objectType"/> from the named pool; null when there is no such pool.</summary>
    public virtual SceneObject? TakeOutFrom(string poolName, int objectType) =>
        Pools.TryGetValue(poolName, out var pool) ? pool.TakeOutObjectOfType(objectType) : null;

    /// <summary>Adds <paramref name="poolObj"/> to the named pool; nothing when there is no such pool.</summary>
    public virtual void AddObjectInPool(string poolName, PoolObjectProperties poolObj)
    {
        if (Pools.TryGetValue(poolName, out var pool)) pool.AddObject(poolObj);
    }

    /// <summary>The named pool.</summary>
    /// <exception cref="KeyNotFoundException">There is no such pool.</exception>
    public virtual Pool GetPool(string poolName) => Pools[poolName];

    /// <summary>Whether a pool of that name is registered.</summary>
    public virtual bool IsPoolActive(string key) => Pools.ContainsKey(key);
}
