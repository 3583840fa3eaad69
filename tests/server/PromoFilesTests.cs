/*
 * Checks which symbolic links PromoFiles serves, using a temporary tree with a promo folder and a
 * sibling folder outside it. Links that resolve within the promo folder yield a file; those that
 * lead out yield NotFound.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kelvane.Server.Tests;

public sealed class PromoFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvane-promo-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void Symbolic_links_are_served_only_while_they_stay_inside_the_folder()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        string promo = Path.Combine(_folder, "promo");
        string outside = Path.Combine(_folder, "outside");
        Directory.CreateDirectory(Path.Combine(promo, "images"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(promo, "news.txt"), "news");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        // A relative target is resolved from the link's own directory, so this one stays inside
        // promo.
        File.CreateSymbolicLink(Path.Combine(promo, "alias.txt"), "news.txt");
        File.CreateSymbolicLink(Path.Combine(promo, "leak.txt"), Path.Combine(outside, "secret.txt"));
        // Here the file requested is an ordinary one and the link is a directory on the way to it,
        // so checking only the last path component would miss it.
        Directory.CreateSymbolicLink(Path.Combine(promo, "images", "icon"), outside);
        var files = new PromoFiles(promo);

        Assert.IsType<PhysicalFileHttpResult>(files.Serve("", "news.txt"));
        Assert.IsType<PhysicalFileHttpResult>(files.Serve("", "alias.txt"));
        Assert.IsType<NotFound>(files.Serve("", "leak.txt"));
        Assert.IsType<NotFound>(files.Serve("images/icon", "secret.txt"));
    }
}
