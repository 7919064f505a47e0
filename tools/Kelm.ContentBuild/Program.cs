/*
 * Reads two required folder options, hands them to ContentBuilder.Build and prints each mistake
 * that comes back to standard error. The exit code is 0 only when there are no mistakes, so a
 * calling script can tell a failed build.
 */
using System.CommandLine;
using Kelm.ContentBuild;

var source = new Option<DirectoryInfo>("--source") { Description = "The folder of text sources.", Required = true };
var output = new Option<DirectoryInfo>("--out")
{
    Description = "The folder that receives the bundles.",
    Required = true,
};
var command = new RootCommand("Turns Kelm's text sources into checked bundles.")
{
    source.AcceptExistingOnly(),
    output,
};
command.SetAction(arguments =>
{
    var mistakes = ContentBuilder.Build(
        arguments.GetRequiredValue(source).ToString(),
        arguments.GetRequiredValue(output).FullName
    );
    foreach (var mistake in mistakes)
    {
        Console.Error.WriteLine(mistake);
    }

    return mistakes.Count == 0 ? 0 : 1;
});
return command.Parse(args).Invoke();
