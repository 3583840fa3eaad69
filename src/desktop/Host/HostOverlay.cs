namespace Kelvane.Desktop.Host;

/// <summary>
/// What the desktop host shows over the game: a toast line and a message window, each for
/// a while. Times are seconds of the program's own clock, passed in; the drawing is the
/// backend's. Texts come from the game and are cleaned of control characters and capped.
/// </summary>
public sealed class HostOverlay
{
    public const float ToastSeconds = 2.5f;
    public const float WindowSeconds = 6f;
    public const int MaxChars = 200;

    private readonly object _lock = new();
    private (string Text, double Until)? _toast;
    private (string Title, string Content, double Until)? _window;

    public void ShowToast(string text, double now)
    {
        lock (_lock) _toast = (Clean(text), now + ToastSeconds);
    }

    public void ShowWindow(string title, string content, double now)
    {
        lock (_lock) _window = (Clean(title), Clean(content), now + WindowSeconds);
    }

    /// <summary>The toast showing at <paramref name="now"/>, or null.</summary>
    public string? Toast(double now)
    {
        lock (_lock) return _toast is { } t && now < t.Until ? t.Text : null;
    }

    /// <summary>The message window showing at <paramref name="now"/>, or null.</summary>
    public (string Title, string Content)? Window(double now)
    {
        lock (_lock) return _window is { } w && now < w.Until ? (w.Title, w.Content) : null;
    }

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = new List<char>(Math.Min(text.Length, MaxChars));
        foreach (char c in text)
        {
            if (chars.Count == MaxChars) break;
            chars.Add(char.IsControl(c) ? ' ' : c);
        }
        return new string(chars.ToArray()).Trim();
    }
}
