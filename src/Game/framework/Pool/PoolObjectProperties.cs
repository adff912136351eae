using Orvik;

namespace Lib.GameEngine.Pool;

/// <summary>Marks a poolable template or copy, and the object type it is pooled under.</summary>
public class PoolObjectProperties : PausableBehaviour
{
    /// <summary>The object type under which this object is pooled.</summary>
    public int typeInPool;
}
