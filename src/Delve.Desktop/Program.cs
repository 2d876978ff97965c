using Delve.Desktop.Cli;
using Delve.Desktop.Host;
using Delve.Game.Content;

// The probe's first mark is as early as our own code runs.
var probe = StartupProbe.From(Environment.GetEnvironmentVariable, Console.Out);
// No tool verb first: the game is starting, so its content is read while the command line is made,
// and the methods the last start compiled are compiled again on other cores.
var starting = args.Length == 0 || args[0].StartsWith('-');
if (starting)
{
    StartupJit.Begin(Environment.GetEnvironmentVariable);
}

var content = starting ? ContentStart.Begin(ContentFolder.Default, probe) : null;
return DelveCommandLine.Run(args, Console.Out, Console.Error, probe: probe, content: content);
