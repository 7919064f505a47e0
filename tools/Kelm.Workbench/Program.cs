/*
 * Gathers the subcommands under one root command and returns the chosen one's result as the exit
 * code.
 */
using System.CommandLine;
using Kelm.Engine.Raylib;
using Kelm.Workbench;

NativeHeap.ReturnFreedMemory();

var commands = new RootCommand("Tools for Kelm's developers.")
{
    PreviewCommand.Create(),
    SimulateCommand.Create(),
    PlayCommand.Create(),
    MisbehaveCommand.Create(),
};
return commands.Parse(args).Invoke();
