/*
 * Renders the leaderboard site as HTML under /web. Map registers the routes behind one filter,
 * which settles port and read limit before a handler runs. Each page handler then reads the store,
 * the level library or the API's pack board and writes into its own StringBuilder, so requests
 * share no page state, only the three services held here. Head must come first, then the handler's
 * content, then Page (or NotFound for a 404), because Head opens the tags that the last step
 * closes.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Kelvane.Game.Services;
using Kelvane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kelvane.Server.Online;

/// <summary>
/// The server's web page: the levels and packs, and each board with its times, names, dates
/// and run downloads. Plain HTML rendered here, one small style sheet, no script; every text
/// that came from a player is escaped.
/// </summary>
public sealed class WebPages
{
    private readonly IOnlineStore _store;
    private readonly LevelLibrary _levels;
    private readonly OnlineApi _api;

    public WebPages(IOnlineStore store, LevelLibrary levels, OnlineApi api)
    {
        _store = store;
        _levels = levels;
        _api = api;
    }

    public void Map(IEndpointRouteBuilder app, int port)
    {
        // The port test comes first, so a request on another port gets a plain 404 without
        // reaching ReadLimit. A non-null result from ReadLimit replaces the answer; null lets the
        // handler run. The filter sits on the group, so it covers the style sheet as well as the
        // pages.
        var web = app.MapGroup("/web").AddEndpointFilter(async (c, next) =>
            c.HttpContext.Connection.LocalPort != port ? Results.NotFound() : _api.ReadLimit(c.HttpContext) ?? await next(c));
        // The cast picks the overload that executes a returned IResult. Index takes only an
        // HttpContext and returns a Task, so without the cast it would also fit RequestDelegate,
        // where the result is dropped.
        web.MapGet("/", (Delegate)Index);
        // Route values bind by name: {hash} and {id} must match the handlers' parameter names.
        web.MapGet("/level/{hash}", (Delegate)Level);
        web.MapGet("/pack/{id}", (Delegate)Pack);
        web.MapGet("/style.css", () => Results.Text(Style, "text/css; charset=utf-8"));
    }

    private async Task<IResult> Index(HttpContext ctx)
    {
        var token = ctx.RequestAborted;
        var html = new StringBuilder();
        Head(html, "Trial Ridge leaderboards");
        html.Append("<h1>Trial Ridge leaderboards</h1>\n<p class=\"lead\">Every time here was ridden again by the server before it was listed.</p>\n");
        html.Append("<section><h2>").Append(E(LevelLibrary.BuiltInPackName)).Append("</h2>\n");
        // The word "eight" is literal text, while the Pack page prints the library's count; keep
        // the two in step when the built-in pack changes.
        html.Append("<p><a href=\"/web/pack/").Append(LevelLibrary.BuiltInPack).Append("\">Whole pack: the sum of all eight best times</a></p>\n");
        html.Append("<table><thead><tr><th>#</th><th>Level</th><th>Record</th><th class=\"num\">Players</th></tr></thead><tbody>\n");
        foreach (var level in _levels.BuiltIn)
        {
            // Two awaited store calls per built-in level, one after another, so the page's cost
            // grows with the pack. Only the leading row is asked for; an empty list means no
            // record yet.
            var top = await _store.BoardAsync(level.Hash, 1, 1, token);
            var (players, _) = await _store.CountsAsync(level.Hash, token);
            html.Append("<tr><td>").Append(level.Place).Append("</td><td><a href=\"/web/level/").Append(level.Hash).Append("\">")
                .Append(E(Title(level.Name, level.Place))).Append("</a></td><td>");
            if (top.Count > 0) html.Append("<span class=\"time\">").Append(RideTime.Format(top[0].Run.TimeMs)).Append("</span> ").Append(E(top[0].Run.Name));
            else html.Append("<span class=\"none\">no runs yet</span>");
            html.Append("</td><td class=\"num\">").Append(players).Append("</td></tr>\n");
        }
        html.Append("</tbody></table></section>\n");

        var (shared, total) = await _store.BrowseSharedAsync(false, 0, 50, token);
        html.Append("<section><h2>Shared levels</h2>\n");
        if (shared.Count == 0) html.Append("<p class=\"none\">No shared levels yet.</p>\n");
        else
        {
            html.Append("<table><thead><tr><th>Level</th><th>By</th><th>Shared</th><th class=\"num\">Players</th></tr></thead><tbody>\n");
            // A level without a name is shown by the first 12 characters of its hash, so its link
            // still has text to click.
            foreach (var s in shared)
                html.Append("<tr><td><a href=\"/web/level/").Append(s.Hash).Append("\">").Append(E(s.Name.Length > 0 ? s.Name : s.Hash[..12]))
                    .Append("</a></td><td>").Append(E(s.Uploader)).Append("</td><td>").Append(Day(s.UploadedMs))
                    .Append("</td><td class=\"num\">").Append(s.Players).Append("</td></tr>\n");
            html.Append("</tbody></table>\n");
            // Shown only when the list is cut short: 50 rows of a total of 73 read "The newest 50
            // of 73.", while 7 of 7 print nothing.
            if (total > shared.Count) html.Append("<p>The newest ").Append(shared.Count).Append(" of ").Append(total).Append(".</p>\n");
        }
        html.Append("</section>\n");
        return Page(html);
    }

    private async Task<IResult> Level(string hash, HttpContext ctx)
    {
        // A malformed hash skips the lookup and gets the same 404 as an unknown one. Further down,
        // hash is written into links as it stands and cut at 12 characters, so this check has to
        // stay ahead of that.
        var level = LevelLibrary.IsHash(hash) ? await _levels.FindAsync(hash, ctx.RequestAborted) : null;
        if (level == null) return NotFound("No level has this content hash on this server.");
        var rows = await _store.BoardAsync(hash, 1, OnlineApi.MaxTop, ctx.RequestAborted);
        var (players, runs) = await _store.CountsAsync(hash, ctx.RequestAborted);
        string title = Title(level.Name, level.Place);
        var html = new StringBuilder();
        Head(html, title + " · Trial Ridge");
        html.Append("<p class=\"back\"><a href=\"/web/\">All levels</a></p>\n<h1>").Append(E(title)).Append("</h1>\n");
        // A place above 0 marks a level of the built-in pack; 0 marks a shared one, and only that
        // gets the download link below.
        html.Append("<p class=\"lead\">").Append(level.Place > 0 ? E(LevelLibrary.BuiltInPackName) + ", level " + level.Place : "Shared level")
            .Append(" · ").Append(players).Append(players == 1 ? " player" : " players").Append(" · ").Append(runs).Append(runs == 1 ? " run" : " runs");
        if (level.Place == 0) html.Append(" · <a href=\"/api/v1/shared/").Append(hash).Append("\" download=\"").Append(hash[..12]).Append(".txt\">level file</a>");
        html.Append("</p>\n");
        if (rows.Count == 0) html.Append("<p class=\"none\">No verified runs yet.</p>\n");
        else
        {
            html.Append("<table class=\"board\"><thead><tr><th>#</th><th>Player</th><th class=\"num\">Time</th><th>Date</th><th>Run</th></tr></thead><tbody>\n");
            // The highlight follows the rank, not the row's position, so rows that share rank 1
            // would all be marked.
            foreach (var r in rows)
                html.Append("<tr").Append(r.Rank == 1 ? " class=\"record\"" : "").Append("><td>").Append(r.Rank).Append("</td><td class=\"name\">").Append(E(r.Run.Name))
                    .Append("</td><td class=\"num time\">").Append(RideTime.Format(r.Run.TimeMs)).Append("</td><td>").Append(Day(r.Run.AcceptedMs))
                    .Append("</td><td><a href=\"/api/v1/runs/").Append(r.Run.Id).Append("\" download=\"run-").Append(r.Run.Id).Append(".replay\">replay</a></td></tr>\n");
            html.Append("</tbody></table>\n");
        }
        return Page(html);
    }

    private async Task<IResult> Pack(string id, HttpContext ctx)
    {
        if (id != LevelLibrary.BuiltInPack) return NotFound("The server has no board for this pack.");
        // The board is built from the hashes of all built-in levels, and no row limit is passed,
        // so the cut to MaxTop happens in the loop below.
        var rows = await _api.PackBoardAsync(_levels.BuiltIn.Select(l => l.Hash).ToList(), ctx.RequestAborted);
        var html = new StringBuilder();
        Head(html, LevelLibrary.BuiltInPackName + " · whole pack");
        html.Append("<p class=\"back\"><a href=\"/web/\">All levels</a></p>\n<h1>").Append(E(LevelLibrary.BuiltInPackName)).Append(": whole pack</h1>\n");
        html.Append("<p class=\"lead\">Players with a verified run on all ").Append(_levels.BuiltIn.Count).Append(" levels, by the sum of their best times.</p>\n");
        if (rows.Count == 0) html.Append("<p class=\"none\">Nobody has finished every level yet.</p>\n");
        else
        {
            html.Append("<table class=\"board\"><thead><tr><th>#</th><th>Player</th><th class=\"num\">Total</th><th>Completed</th></tr></thead><tbody>\n");
            // A total is a sum and may exceed what RideTime.Format takes as an int. Capping it at
            // 2,147,483,647 ms (almost 25 days) before the cast keeps a huge sum from wrapping to
            // a negative time.
            foreach (var r in rows.Take(OnlineApi.MaxTop))
                html.Append("<tr").Append(r.Rank == 1 ? " class=\"record\"" : "").Append("><td>").Append(r.Rank).Append("</td><td class=\"name\">").Append(E(r.Name))
                    .Append("</td><td class=\"num time\">").Append(RideTime.Format((int)Math.Min(int.MaxValue, r.TotalMs))).Append("</td><td>").Append(Day(r.CompletedMs)).Append("</td></tr>\n");
            html.Append("</tbody></table>\n");
        }
        return Page(html);
    }

    /// <summary>
    /// Closes the document itself instead of calling Page, because Page sets no status code and
    /// would answer 200.
    /// </summary>
    private static IResult NotFound(string message)
    {
        var html = new StringBuilder();
        Head(html, "Not found · Trial Ridge");
        html.Append("<p class=\"back\"><a href=\"/web/\">All levels</a></p>\n<h1>Not found</h1>\n<p>").Append(E(message)).Append("</p>\n");
        html.Append("</main></body></html>\n");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, 404);
    }

    /// <summary>
    /// Falls back from name to place: an empty name gives "Level 3" for place 3 and "Untitled
    /// level" for place 0. The result is plain text, so a caller writing it into the body must pass
    /// it through E.
    /// </summary>
    private static string Title(string name, int place) => name.Length > 0 ? name : place > 0 ? $"Level {place}" : "Untitled level";

    // The hour is left out on a phone's narrow table (the style sheet hides it).
    private static string Day(long unixMs)
    {
        // UTC and the invariant culture make the output independent of the server's time zone and
        // locale: 0 gives 1970-01-01 and 00:00 UTC. The result is markup and must not go through
        // E. The space before the hour sits inside the second span, so it vanishes along with the
        // hour.
        var at = DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;
        return "<span class=\"day\">" + at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "</span><span class=\"hm\"> " + at.ToString("HH:mm", CultureInfo.InvariantCulture) + " UTC</span>";
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands. Apply it once per text: a second
    /// pass would show the entities themselves to the reader.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Escapes the title itself, so callers pass plain text; an already escaped title would be
    /// encoded twice.
    /// </summary>
    private static void Head(StringBuilder html, string title) =>
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(E(title)).Append("</title>\n<link rel=\"stylesheet\" href=\"/web/style.css\">\n</head><body><main>\n");

    /// <summary>
    /// Appends to the builder it is given, so call it once, as the last step.
    /// </summary>
    private static IResult Page(StringBuilder html)
    {
        html.Append("</main></body></html>\n");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8);
    }

    /// <summary>
    /// The selectors pair with class names written in the handlers and in Day, such as record, num
    /// and hm; rename them in both places.
    /// </summary>
    private const string Style = """
        :root { color-scheme: light; --ink: #1d2a33; --soft: #5b6b75; --line: #d8e0e4; --sky: #eef5f8; --accent: #c8501e; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink); background: var(--sky); }
        main { max-width: 880px; margin: 0 auto; padding: 16px 14px 40px; }
        h1 { font-size: 1.6rem; margin: 8px 0 4px; }
        h2 { font-size: 1.2rem; margin: 28px 0 8px; }
        .lead, .none { color: var(--soft); margin: 4px 0 14px; }
        .back { margin: 0; font-size: .95rem; }
        a { color: #1f5f8b; }
        table { width: 100%; border-collapse: collapse; background: #fff; border: 1px solid var(--line); border-radius: 8px; overflow: hidden; }
        th, td { text-align: left; padding: 8px 10px; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { font-size: .8rem; text-transform: uppercase; letter-spacing: .04em; color: var(--soft); background: #f7fafb; }
        tr:last-child td { border-bottom: 0; }
        td.num, th.num { text-align: right; }
        .time { font-variant-numeric: tabular-nums; font-weight: 600; }
        td.name { overflow-wrap: anywhere; }
        .day { white-space: nowrap; }
        tr.record td { background: #fff6ec; }
        tr.record .time { color: var(--accent); }
        @media (max-width: 520px) {
          body { font-size: 15px; }
          main { padding: 10px 8px 32px; }
          th, td { padding: 7px 6px; }
          h1 { font-size: 1.35rem; }
          .hm { display: none; }
        }
        """;
}
