using System.Reflection;

namespace Orvik;

/// <summary>
/// Loads the framework's settings records from the engine's resources by name; null when there is none.
/// </summary>
internal static class SettingsResources
{
    private static readonly MethodInfo? s_load = typeof(Plinth.Scene).Assembly
        .GetType("Plinth.ResourceStore")?
        .GetMethod("Load", BindingFlags.Public | BindingFlags.Static);

    public static T? Load<T>(string name) where T : class
    {
        // The resource store is looked up at run time so the framework builds before it is part of the engine.
        if (s_load is null) return null;
        try
        {
            return s_load.MakeGenericMethod(typeof(T)).Invoke(null, [name]) as T;
        }
        catch (TargetInvocationException e)
        {
            Plinth.Log.Warning($"Settings \"{name}\" could not be loaded ({e.InnerException?.Message}); defaults are used.");
            return null;
        }
    }
}
