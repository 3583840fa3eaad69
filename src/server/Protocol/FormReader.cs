using Microsoft.AspNetCore.Http;

namespace Kelvane.Server.Protocol;

/// <summary>
/// Reads the fields of one request and remembers the first problem, so a handler reads
/// every field it needs and then answers 400 naming the field, without storing anything.
/// </summary>
public sealed class FormReader
{
    private readonly IFormCollection _form;

    public FormReader(IFormCollection form) => _form = form;

    /// <summary>The first field that failed and why; null while every field was good.</summary>
    public string? Error { get; private set; }

    public bool Has(string name) => _form.ContainsKey(name);

    /// <summary>A field that must be present, non-empty, within the length and of the allowed characters.</summary>
    public string Token(string name, int maxLength)
    {
        string value = Text(name, maxLength);
        if (Error == null && value.Length == 0) Fail(name, "is empty");
        foreach (char c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-')
            {
                Fail(name, "has a character other than letters, digits, '.', '_' and '-'");
                break;
            }
        }
        return value;
    }

    /// <summary>Free text: may be empty (or missing when optional), no control characters, within the length.</summary>
    public string Text(string name, int maxLength, bool optional = false)
    {
        if (!_form.TryGetValue(name, out var values))
        {
            if (!optional) Fail(name, "is missing");
            return "";
        }
        if (values.Count != 1)
        {
            Fail(name, "is given more than once");
            return "";
        }
        string value = values[0] ?? "";
        if (value.Length > maxLength) Fail(name, $"is longer than {maxLength} characters");
        foreach (char c in value)
        {
            if (char.IsControl(c))
            {
                Fail(name, "has a control character");
                break;
            }
        }
        return Error == null ? value : "";
    }

    public int Int(string name, int min, int max)
    {
        string value = Text(name, 11);
        if (Error != null) return 0;
        if (!int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v)
            || v < min || v > max)
        {
            Fail(name, $"is not a whole number from {min} to {max}");
            return 0;
        }
        return v;
    }

    public string OneOf(string name, params string[] allowed)
    {
        string value = Text(name, 32);
        if (Error == null && Array.IndexOf(allowed, value) < 0) Fail(name, $"is not one of {string.Join(", ", allowed)}");
        return value;
    }

    /// <summary>A level string; <paramref name="allowEmpty"/> lets "" through (the game sends no stars).</summary>
    public string Levels(string name, bool allowEmpty)
    {
        string value = Text(name, LevelString.MaxEntries * (LevelString.MaxDigits + 1));
        if (Error != null) return "";
        if (value.Length == 0 && allowEmpty) return "";
        if (!LevelString.IsValid(value)) Fail(name, "is not a level string (6 to 200 decimal entries joined by '|')");
        return value;
    }

    private void Fail(string name, string why) => Error ??= $"field \"{name}\" {why}";
}
