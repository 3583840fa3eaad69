using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kelvane.Core.Display;

/// <summary>
/// Finds a public method by name and exact argument types on an object's actual class (a
/// method declared in a derived class hides a base-class one of the same signature) and
/// calls it. Any failure — no object, an absent argument whose type cannot be taken, no such
/// method, or an exception of the method itself — is thrown to the caller, and in the first
/// three cases nothing is called.
/// </summary>
public class ReflectionController
{
    public delegate void EventHandler(string? nameSpace, object? classObject, string? className, string functionName, object?[]? parameters);

    public EventHandler? eventHandler;

    private static readonly Dictionary<(Type, string, string), MethodInfo?> Cache = new();

    public void Execute(string? nameSpace, object? classObject, string? className, string functionName, object?[]? parameters)
    {
        eventHandler = EventMethod;
        eventHandler(nameSpace, classObject, className, functionName, parameters);
    }

    public void EventMethod(string? nameSpace, object? classObject, string? className, string functionName, object?[]? parameters) =>
        _ = ExecuteMethod(nameSpace, classObject, className, functionName, parameters);

    public object? ExecuteMethod(string? Namespace, object? classObject, string? className, string MethodName, object?[]? parameters)
    {
        _ = Namespace;
        _ = className;
        ArgumentNullException.ThrowIfNull(classObject);
        ArgumentNullException.ThrowIfNull(MethodName);
        var args = parameters ?? Array.Empty<object?>();
        var types = new Type[args.Length];
        for (int i = 0; i < args.Length; i++)
            types[i] = args[i]?.GetType() ?? throw new ArgumentException($"Argument {i} of {MethodName} is absent; its type cannot be taken.", nameof(parameters));

        var type = classObject.GetType();
        var method = Find(type, MethodName, types)
                     ?? throw new MissingMethodException(type.FullName, MethodName + "(" + Signature(types) + ")");
        try
        {
            return method.Invoke(method.IsStatic ? null : classObject, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The caller should see the method's own failure, not the reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static MethodInfo? Find(Type type, string name, Type[] types)
    {
        var key = (type, name, Signature(types));
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var known)) return known;
        }
        MethodInfo? found = null;
        // Most derived class first, so a redeclared method hides the base one.
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length != types.Length) continue;
                bool same = true;
                for (int i = 0; i < ps.Length && same; i++) same = ps[i].ParameterType == types[i];
                if (!same) continue;
                found = m;
                break;
            }
        }
        lock (Cache) Cache[key] = found;
        return found;
    }

    private static string Signature(Type[] types)
    {
        var names = new string[types.Length];
        for (int i = 0; i < types.Length; i++) names[i] = types[i].FullName ?? types[i].Name;
        return string.Join(",", names);
    }
}
