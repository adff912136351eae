namespace Plinth;

/// <summary>Process-wide registry of templates by name. Main thread only.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_byName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template under its name.</summary>
    public static void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        s_byName[template.Name] = template;
    }

    /// <summary>The template of that name; throws when none is registered.</summary>
    public static Template Get(string name) =>
        s_byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named \"{name}\" is registered; register it with Templates.Register first.");

    /// <summary>Looks a template up by name.</summary>
    public static bool TryGet(string name, out Template template)
    {
        if (s_byName.TryGetValue(name, out var t)) { template = t; return true; }
        template = null!;
        return false;
    }
}
