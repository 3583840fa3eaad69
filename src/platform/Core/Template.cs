namespace Kelvane.Platform;

/// <summary>
/// A scene template: a factory that builds a fresh object tree and returns its main component.
/// Copying a template means calling <see cref="Instantiate"/>; nothing is cloned by reflection.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<T> _build;

    public Template(string name, Func<T> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name, as a scene editor would show it (frame names use it).</summary>
    public string Name { get; }

    public T Instantiate() => _build();

    public override string ToString() => Name;
}
