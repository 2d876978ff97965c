using Delve.Desktop.Cli;
using Delve.Desktop.Host;

// The probe's first mark is as early as our own code runs.
var probe = StartupProbe.From(Environment.GetEnvironmentVariable, Console.Out);
return DelveCommandLine.Run(args, Console.Out, Console.Error, probe: probe);
