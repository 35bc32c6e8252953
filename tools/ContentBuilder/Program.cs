/*
 * Turns the command line into build options, runs the build and reports by exit code: 0 when built
 * or already current, 1 for a build or file failure, 2 for bad arguments.
 */
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Pipeline;

BuildOptions options;
try
{
    options = BuildOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    Console.Error.WriteLine(BuildOptions.Usage);
    return 2;
}

try
{
    ContentBuild.Run(options, Console.Out);
    return 0;
}
catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"ContentBuilder: {e.Message}");
    return 1;
}
