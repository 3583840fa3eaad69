/*
 * Builds JSON answers: Ok sends an object as it stands, and Error packs a code and message into a
 * Refusal, which writes status, headers and body when ASP.NET Core executes it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Server.Online;

/// <summary>The JSON replies of the online protocol: a success, or a refusal with its code.</summary>
public static class ApiReply
{
    public static IResult Ok(JsonObject reply) => Results.Text(reply.ToJsonString(), "application/json", Encoding.UTF8);

    public static IResult Error(int status, string code, string message, string? reason = null, int retryAfter = 0)
    {
        var body = new JsonObject { ["ok"] = false, ["error"] = code, ["message"] = message };
        if (reason != null) body["reason"] = reason;
        return new Refusal(status, body.ToJsonString(), retryAfter);
    }

    /// <summary>
    /// Milliseconds are cut, not rounded: 1999 gives 1970-01-01T00:00:01Z.
    /// </summary>
    public static string Date(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Refusal(int status, string body, int retryAfter) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            // Status and headers must be set before WriteAsync, which starts the response and
            // fixes them. A retryAfter of 0 sends no Retry-After header.
            httpContext.Response.StatusCode = status;
            if (retryAfter > 0) httpContext.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            httpContext.Response.ContentType = "application/json; charset=utf-8";
            await httpContext.Response.WriteAsync(body, Encoding.UTF8);
        }
    }
}
