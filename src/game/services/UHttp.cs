using System.Collections;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// Loads one text or one image for its caller, from the web, from the local cache folder or
/// from the built-in resources, and reports the outcome as "http_locd_comleted" (a
/// <see cref="TxtEvent"/> for text; the image through <see cref="GetTexture"/>) or
/// "http_locd_error". Web downloads are kept in the cache folder "Resources/" of the data
/// folder for later runs. One instance serves one load; the caller disposes it.
///
/// Cache names come from the server (icon names) and from URLs: a name is used only when it
/// is a plain file name (<see cref="IsPlainFileName"/>); otherwise the load is refused with a
/// log line and the error event, so nothing outside the cache folder is ever read or written.
/// </summary>
public class UHttp : EventDispatcher
{
    public static string EVENT_HTTP_LOCDCOMPLTE = "http_locd_comleted";
    public static string EVENT_HTTP_ERROR = "http_locd_error";
    public static int image = 1;
    public static int json = 2;

    /// <summary>The cache folder below the data folder.</summary>
    public const string CacheFolderName = "Resources";

    /// <summary>Longest cache file name accepted.</summary>
    public const int MaxFileNameLength = 128;

    /// <summary>Largest download accepted: promotion icons and level lists are small.</summary>
    public const int MaxDownloadBytes = 4 * 1024 * 1024;

    /// <summary>The image of the last successful image read.</summary>
    public Texture? texture;

    public Texture? GetTexture() => texture;

    /// <summary>Starts one load; the outcome arrives as an event (see the class summary for the routes).</summary>
    public void Read(string FileName, int Type, bool check, bool isResources, string? Path)
    {
        if (isResources)
        {
            if (Type == image) ReadResourcesImage(FileName);
            else if (Type == json) ReadResourcesJSON(FileName);
            return;
        }
        if (check)
        {
            if (Type != image && Type != json) return;
            if (!IsPlainFileName(FileName))
            {
                Refuse(FileName);
                return;
            }
            if (CheckLocalFile(FileName))
                StartCoroutine(Type == image ? ReadLocalImage(FileName) : GetLocalTxt(FileName));
            else
                StartCoroutine(Type == image ? ReadWebImage(Path, FileName) : GetWebTxt(Path, FileName));
            return;
        }
        if (Type != json) return;
        if (Path != null) StartCoroutine(GetWebTxt(Path, FileName));
        else if (IsPlainFileName(FileName)) StartCoroutine(GetLocalTxt(FileName));
        else Refuse(FileName);
    }

    /// <summary>True when the file lies in the cache folder; creates the folder when it is missing.</summary>
    public bool CheckLocalFile(string fileName)
    {
        if (!DataFolder.DirectoryExists(CacheFolderName))
        {
            DataFolder.CreateDirectory(CacheFolderName);
            return false;
        }
        return IsPlainFileName(fileName) && DataFolder.FileExists(CacheName(fileName));
    }

    /// <summary>Type 1: the name without its last extension; type 2: the last path segment; else null.</summary>
    public static string? GetFileName(string Name, int Type)
    {
        if (Type == 1)
        {
            int dot = Name.LastIndexOf('.');
            return dot < 0 ? Name : Name[..dot];
        }
        if (Type == 2)
        {
            int slash = Name.LastIndexOf('/');
            return slash < 0 ? Name : Name[(slash + 1)..];
        }
        return null;
    }

    /// <summary>The cache folder, ending in "/".</summary>
    public static string GetLocalDataPath() => DataFolder.Path + "/" + CacheFolderName + "/";

    /// <summary>
    /// A name usable directly in the cache folder: 1 to 128 characters, no path separator,
    /// no "..", no colon, no control character, not "." and not starting with a dot.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxFileNameLength) return false;
        if (name[0] == '.' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        return !System.IO.Path.IsPathRooted(name);
    }

    /// <summary>Writes a cache text file: the text followed by one line break.</summary>
    public bool SaveTxtToLocal(string fileName, string txt)
    {
        if (!IsPlainFileName(fileName))
        {
            Log.Warn($"UHttp: not cached, \"{Printable(fileName)}\" is not a plain file name");
            return false;
        }
        DataFolder.CreateDirectory(CacheFolderName);
        DataFolder.DeleteFile(CacheName(fileName));
        return DataFolder.WriteAllText(CacheName(fileName), txt + "\n");
    }

    /// <summary>Writes a cache image file, replacing earlier content.</summary>
    public bool SaveImageToLocal(string fileName, byte[] pngData)
    {
        if (!IsPlainFileName(fileName))
        {
            Log.Warn($"UHttp: not cached, \"{Printable(fileName)}\" is not a plain file name");
            return false;
        }
        DataFolder.CreateDirectory(CacheFolderName);
        return DataFolder.WriteAllBytes(CacheName(fileName), pngData);
    }

    /// <summary>The built-in image named by the URL without its extension; completes at once.</summary>
    public void ReadResourcesImage(string Url)
    {
        texture = Resources.LoadTexture(GetFileName(Url, 1) ?? "");
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    /// <summary>The built-in text named by the URL without its extension; a missing one ends in the error event.</summary>
    public void ReadResourcesJSON(string Url)
    {
        string? text = Resources.LoadText(GetFileName(Url, 1) ?? "");
        if (text == null)
        {
            Log.Warn($"UHttp: no built-in text \"{Printable(Url)}\"");
            dispatchEvent(EVENT_HTTP_ERROR);
            return;
        }
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(text));
    }

    // ---- stepwise tasks ----

    public IEnumerator GetWebTxt(string? Path, string FileName)
    {
        string url = WebUrl(Path, FileName, json);
        var request = Http.Get(url);
        yield return request;
        if (!Succeeded(request, url))
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        string text = request.text;
        string cacheName = GetFileName(StripQuery(url), 2) ?? "";
        SaveTxtToLocal(cacheName, text);
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(text));
    }

    public IEnumerator GetLocalTxt(string fileName)
    {
        var request = LocalRequest(fileName);
        yield return request;
        if (!Succeeded(request, fileName))
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(request.text));
    }

    public IEnumerator ReadWebImage(string? Path, string FileName)
    {
        string url = WebUrl(Path, FileName, image);
        var request = Http.GetBytes(url);
        yield return request;
        var loaded = Succeeded(request, url) ? request.texture : null;
        if (loaded == null)
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        var png = PngCodec.Encode(loaded);
        if (png != null) SaveImageToLocal(FileName, png);
        texture = loaded;
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    public IEnumerator ReadLocalImage(string fileName)
    {
        var request = LocalRequest(fileName);
        yield return request;
        var loaded = Succeeded(request, fileName) ? request.texture : null;
        if (loaded == null)
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        texture = loaded;
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    /// <summary>Clears the image and destroys the loader's scene object (which ends a load in flight).</summary>
    public override void Dispose()
    {
        texture = null;
        clearEvents();
        if (IsAttached && !sceneObject.IsDestroyed) SceneObject.Destroy(sceneObject);
    }

    // ---- helpers ----

    private static string WebUrl(string? path, string fileName, int type)
    {
        if (path != null) return path + fileName;
        if (fileName.Contains("http", StringComparison.Ordinal)) return fileName;
        var d = GameData.getInstance();
        return type == json
            ? Constant.TxtServiceHost + d.ConfigFilePath + fileName
            : Constant.ImageServiceHost + d.ImagesFilePath + fileName;
    }

    private static HttpRequest LocalRequest(string fileName)
    {
        DataFolder.CreateDirectory(CacheFolderName);
        string full = GetLocalDataPath() + fileName;
        return Http.GetBytes(new Uri(full).AbsoluteUri);
    }

    private static bool Succeeded(HttpRequest request, string what)
    {
        if (request.error != null || request.progress < 1f) return false;
        if (request.bytes.Length > MaxDownloadBytes)
        {
            Log.Warn($"UHttp: {what} is {request.bytes.Length} bytes, over the {MaxDownloadBytes} cap");
            return false;
        }
        return true;
    }

    private void Refuse(string fileName)
    {
        Log.Warn($"UHttp: refused \"{Printable(fileName)}\": not a plain file name for the cache");
        dispatchEvent(EVENT_HTTP_ERROR);
    }

    private static string CacheName(string fileName) => CacheFolderName + "/" + fileName;

    private static string StripQuery(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    // A hostile name must not put control characters into the log either.
    private static string Printable(string? s)
    {
        if (s == null) return "";
        var chars = s.Length > 160 ? s[..160].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
