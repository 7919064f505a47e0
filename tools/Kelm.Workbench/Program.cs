using System.CommandLine;
using Kelm.Workbench;

var commands = new RootCommand("Tools for Kelm's developers.")
{
    PreviewCommand.Create(),
    SimulateCommand.Create(),
    PlayCommand.Create(),
};
return commands.Parse(args).Invoke();
