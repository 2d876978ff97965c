using System.Net;
using System.Net.Sockets;

namespace Delve.Testing;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder (initdb, pg_ctl), on a free port of the
/// loopback address, removed afterwards. As root the server runs as the postgres user, as it must.
/// The programs are found through DELVE_PG_BIN, the PATH, or Debian's /usr/lib/postgresql/N/bin.
/// </summary>
public sealed class TemporaryPostgres : IDisposable
{
    private readonly string folder;
    private readonly string bin;
    private int databases;

    private TemporaryPostgres(string bin)
    {
        this.bin = bin;
        folder = Directory.CreateTempSubdirectory("delve-pg-").FullName;
        Port = FreePort();
        var data = Path.Combine(folder, "data");
        if (IsRoot)
        {
            Run("chown", "-R", "postgres:postgres", folder);
        }

        AsServerUser("initdb", "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        AsServerUser(
            "pg_ctl",
            "-D",
            data,
            "-l",
            Path.Combine(folder, "server.log"),
            "-w",
            "-o",
            $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200",
            "start");
    }

    /// <summary>Where initdb and pg_ctl are, or null when PostgreSQL is not installed.</summary>
    public static string? Programs { get; } = FindPrograms();

    public int Port { get; }

    /// <summary>Connection string to the cluster's default database.</summary>
    public string ConnectionString => Connection("postgres");

    private static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Starts a cluster; fails with what PostgreSQL said when it cannot.</summary>
    public static TemporaryPostgres Start() =>
        new(Programs ?? throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql), or set DELVE_PG_BIN to the folder of initdb and pg_ctl."));

    public string Connection(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=50;Timeout=15";

    /// <summary>A fresh empty database in the cluster; its connection string.</summary>
    public string NewDatabase()
    {
        var name = $"delve_{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}"[..30];
        Run(Path.Combine(bin, "psql"), "-h", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", "postgres", "-d", "postgres", "-v", "ON_ERROR_STOP=1", "-c", $"CREATE DATABASE {name}");
        return Connection(name);
    }

    public void Dispose()
    {
        try
        {
            AsServerUser("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already gone; the folder goes all the same.
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindPrograms()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        var set = Environment.GetEnvironmentVariable("DELVE_PG_BIN");
        if (!string.IsNullOrWhiteSpace(set))
        {
            return File.Exists(Path.Combine(set, "initdb")) ? set : null;
        }

        // Debian keeps the server's programs out of the PATH, one folder a major version.
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            var newest = Directory.GetDirectories(debian)
                .Select(static d => (Dir: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
                .Where(static d => File.Exists(Path.Combine(d.Dir, "initdb")) && File.Exists(Path.Combine(d.Dir, "pg_ctl")))
                .OrderByDescending(static d => d.Version)
                .Select(static d => d.Dir)
                .FirstOrDefault();
            if (newest is not null)
            {
                return newest;
            }
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(static d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private void AsServerUser(string program, params string[] args)
    {
        var path = Path.Combine(bin, program);
        if (IsRoot)
        {
            Run("runuser", ["-u", "postgres", "--", path, .. args]);
        }
        else
        {
            Run(path, args);
        }
    }

    private static void Run(string program, params string[] args)
    {
        // From the root folder, where the postgres user may stand.
        var run = ProcessRun.Run("/bin/sh", ["-c", "cd / && exec \"$0\" \"$@\"", program, .. args], limit: TimeSpan.FromSeconds(60));
        if (run.Code != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({run.Code}): {run.Output}");
        }
    }
}
