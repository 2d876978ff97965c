using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Delve.Collector.Reports;

/// <summary>
/// The report's door: the token from the settings, given as a bearer token or as the password of
/// HTTP basic authentication (so a browser asks for it), compared in constant time. Without a token
/// set the report is off.
/// </summary>
public sealed class ReportAccess
{
    public const string Realm = "delve-collect report";

    private readonly byte[]? expected;

    public ReportAccess(string? token)
    {
        // Hashed, so the comparison takes as long whatever the lengths.
        expected = string.IsNullOrEmpty(token) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));
    }

    public bool IsOn => expected is not null;

    /// <summary>Whether the request carries the token.</summary>
    public bool Allows(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (expected is null)
        {
            return false;
        }

        var header = request.Headers.Authorization.ToString();
        string? given = null;
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            given = header["Bearer ".Length..].Trim();
        }
        else if (header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            given = BasicPassword(header["Basic ".Length..].Trim());
        }

        return given is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), expected);
    }

    /// <summary>Answers a request that cannot see the report; the browser is asked for the token.</summary>
    public IResult Refuse(HttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (!IsOn)
        {
            return Results.Text("The report is off: no report token is set on the server.\n", "text/plain", statusCode: StatusCodes.Status404NotFound);
        }

        response.Headers[HeaderNames.WWWAuthenticate] = $"Basic realm=\"{Realm}\", charset=\"UTF-8\"";
        return Results.Text("The report needs the report token, as a bearer token or as the password of basic authentication.\n", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
    }

    private static string? BasicPassword(string encoded)
    {
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(encoded));
            var colon = pair.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? null : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
