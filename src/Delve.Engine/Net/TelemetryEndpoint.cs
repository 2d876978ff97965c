using System.Globalization;

namespace Delve.Engine.Net;

/// <summary>
/// Where telemetry goes, if anywhere: a collection host from the command line, else
/// DELVE_TELEMETRY_HOST, else the settings file; DO_NOT_TRACK=1 turns it off whatever is set.
/// Plain HTTP to the root path, on port 5000 unless the host names another.
/// </summary>
public static class TelemetryEndpoint
{
    public const int DefaultPort = 5000;

    /// <summary>The address to post to, or null when telemetry is off; problem says why a host was refused.</summary>
    public static Uri? Resolve(string? commandLine, Func<string, string?> environment, string? settingsHost, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(environment);
        problem = null;
        if (DoNotTrack(environment))
        {
            return null;
        }

        var host = FirstSet(commandLine, environment("DELVE_TELEMETRY_HOST"), settingsHost);
        if (host is null)
        {
            return null;
        }

        var endpoint = Parse(host);
        if (endpoint is null)
        {
            problem = $"the telemetry host \"{host}\" is not a host name or address with an optional port; telemetry is off";
        }

        return endpoint;
    }

    /// <summary>DO_NOT_TRACK=1: nothing is posted, whatever else is set.</summary>
    public static bool DoNotTrack(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return environment("DO_NOT_TRACK")?.Trim() == "1";
    }

    /// <summary>"host", "host:port", "[v6]" or "[v6]:port" as http://host:port/; anything else is refused.</summary>
    public static Uri? Parse(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host = host.Trim();
        if (host.Length == 0 || host.IndexOfAny(['/', '\\', '@', '?', '#', ' ', '%']) >= 0)
        {
            return null;
        }

        var name = host;
        var port = DefaultPort;
        var colon = host.LastIndexOf(':');
        var closing = host.LastIndexOf(']');
        if (colon > closing && (host[0] == '[' || host.IndexOf(':') == colon))
        {
            name = host[..colon];
            if (!int.TryParse(host[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                return null;
            }
        }

        var kind = Uri.CheckHostName(name.Trim('[', ']'));
        if (kind == UriHostNameType.Unknown)
        {
            return null;
        }

        if (kind == UriHostNameType.IPv6 && name[0] != '[')
        {
            name = "[" + name + "]";
        }

        return Uri.TryCreate($"http://{name}:{port.ToString(CultureInfo.InvariantCulture)}/", UriKind.Absolute, out var uri) ? uri : null;
    }

    private static string? FirstSet(params string?[] values)
    {
        foreach (var v in values)
        {
            if (!string.IsNullOrWhiteSpace(v))
            {
                return v.Trim();
            }
        }

        return null;
    }
}
