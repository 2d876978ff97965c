using Delve.Desktop.Cli;

return DelveCommandLine.Run(args, Console.Out, Console.Error);
