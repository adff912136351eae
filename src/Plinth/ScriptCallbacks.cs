using System.Reflection;

namespace Plinth;

/// <summary>
/// Which of the engine's callbacks a script type really has: a callback the type leaves as the engine's own empty one,
/// or overrides with an empty body (a base class that seals a callback away), is never called. Found once per type.
/// Main thread only.
/// </summary>
internal sealed class ScriptCallbacks
{
    private static readonly Dictionary<Type, ScriptCallbacks> s_byType = new();

    private ScriptCallbacks(Type type)
    {
        HasFixedUpdate = Has(type, nameof(Script.FixedUpdate), Type.EmptyTypes);
        HasUpdate = Has(type, nameof(Script.Update), Type.EmptyTypes);
        HasLateUpdate = Has(type, nameof(Script.LateUpdate), Type.EmptyTypes);
        HearsStays = Has(type, nameof(Script.OnTriggerStay), [typeof(Physics.Collider)]);
    }

    /// <summary>The type has a fixed-step callback that does something.</summary>
    public bool HasFixedUpdate { get; }

    /// <summary>The type has a per-frame callback that does something.</summary>
    public bool HasUpdate { get; }

    /// <summary>The type has a late callback that does something.</summary>
    public bool HasLateUpdate { get; }

    /// <summary>The type hears a trigger's stays.</summary>
    public bool HearsStays { get; }

    public static ScriptCallbacks Of(Type type)
    {
        if (!s_byType.TryGetValue(type, out var found)) s_byType[type] = found = new ScriptCallbacks(type);
        return found;
    }

    private static bool Has(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        if (method is null || method.DeclaringType == typeof(Script)) return false;
        return !IsEmpty(method);
    }

    // A body of nothing but no-ops and the return.
    private static bool IsEmpty(MethodInfo method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { return false; }
        catch (NotSupportedException) { return false; }
        if (il is null || il.Length == 0) return false;
        const byte NOP = 0x00, RET = 0x2A;
        if (il[^1] != RET) return false;
        for (int i = 0; i < il.Length - 1; i++)
            if (il[i] != NOP) return false;
        return true;
    }
}
