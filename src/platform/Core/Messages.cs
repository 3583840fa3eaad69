using System.Reflection;

namespace Kelvane.Platform;

/// <summary>
/// Calls by method name on the components of an object, as the game's timers, tweens and
/// host callbacks use them. Lookups are cached per component type and name.
/// </summary>
public static class Messages
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> on every component of <paramref name="target"/>.
    /// With an argument, a one-parameter method that accepts it is preferred and a
    /// parameterless one is the fallback. Returns the number of receivers; none is logged.
    /// </summary>
    public static int Send(SceneObject target, string methodName, object? argument, bool hasArgument)
    {
        int received = 0;
        if (!target.IsDestroyed)
        {
            foreach (var c in target.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                var m = Pick(c.GetType(), methodName, argument, hasArgument);
                if (m == null) continue;
                received++;
                m.Invoke(c, m.GetParameters().Length == 1 ? new[] { argument } : null);
            }
        }
        if (received == 0)
            Log.Warn($"SendMessage {methodName} has no receiver on {target.name}");
        return received;
    }

    private static MethodInfo? Pick(Type type, string name, object? argument, bool hasArgument)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    .OrderBy(m => m.DeclaringType == type ? 0 : 1)
                    .ToArray();
                Cache[(type, name)] = candidates;
            }
        }
        if (hasArgument)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                if (argument == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(argument))
                    return m;
            }
        }
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}
