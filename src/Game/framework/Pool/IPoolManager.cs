using Plinth;

namespace Lib.GameEngine.Pool;

/// <summary>Named pools of pre-made scene objects. Main thread only.</summary>
public interface IPoolManager
{
    Pool RegisterPool(string poolName, PoolObjectProperties[] prefabs, int numberOfCopies);
    SceneObject? TakeOutFrom(string poolName, int objectType);
    void AddObjectInPool(string poolName, PoolObjectProperties poolObj);
    Pool GetPool(string poolName);
    bool IsPoolActive(string key);
}
