using Delve.Desktop.Cli;
using Delve.Desktop.Host;
using Delve.Game.Content;

var output = new ConsoleWriter(static () => Console.Out);
var error = new ConsoleWriter(static () => Console.Error);
// The probe's first mark is as early as our own code runs.
var probe = StartupProbe.From(Environment.GetEnvironmentVariable, output);
// No tool verb first: the game is starting, so its content is read while the command line is made,
// the methods the last start compiled are compiled again on other cores, and the console is made
// on a thread of its own.
var starting = args.Length == 0 || args[0].StartsWith('-');
if (starting)
{
    StartupJit.Begin(Environment.GetEnvironmentVariable);
    ConsoleWriter.Prepare();
}

var content = starting ? ContentStart.Begin(ContentFolder.Default, probe, ContentStart.Memo(Environment.GetEnvironmentVariable)) : null;
return DelveCommandLine.Run(args, output, error, probe: probe, content: content);
