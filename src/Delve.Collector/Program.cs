using System.Data.Common;
using Delve.Collector;

if (args.Any(static a => a is "--help" or "-h"))
{
    Console.WriteLine(CollectorOptions.Usage);
    return 0;
}

CollectorServer server;
try
{
    server = CollectorServer.Create(args, Environment.GetEnvironmentVariable);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"delve-collect: {e.Message}");
    Console.Error.WriteLine(CollectorOptions.Usage);
    return 2;
}

try
{
    await server.RunAsync();
    return 0;
}
catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or ArgumentException)
{
    // A database that cannot be reached or opened, or an address that cannot be listened on.
    Console.Error.WriteLine($"delve-collect: could not start with {server.Store.Describe}: {e.Message}");
    await server.DisposeAsync();
    return 1;
}
