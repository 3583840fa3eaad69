using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Calls a public method by name on an object whose concrete class the caller does not know
/// (the page manager's OnInit, OnShow and Dispose). Holds the one shared controller.
/// </summary>
public class ReflectionHolder : Component
{
    public static ReflectionController control = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> with <paramref name="parameters"/> on
    /// <paramref name="classObject"/>; failures are thrown to the caller.
    /// <paramref name="nameSpace"/> and <paramref name="className"/> are carried for callers
    /// that pass them and play no part in the lookup.
    /// </summary>
    public static void doReflection(string? nameSpace, object? classObject, string? className, string methodName, object?[]? parameters) =>
        control.Execute(nameSpace, classObject, className, methodName, parameters);
}
