using System.Diagnostics;
using PemiLumo.Base;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Audio;

/// <summary>A command-line program (espeak-ng, lame, fc-match) found on the search path and run without a shell (arguments are passed as a list).</summary>
public sealed class ExternalTool
{
    public string Name { get; }
    public string Path { get; }

    private ExternalTool(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>Finds <paramref name="name"/> on <paramref name="searchPath"/> (PATH when null); a missing program is a clear error naming its package.</summary>
    public static ExternalTool Find(string name, string package, string? searchPath = null)
    {
        if (ExecutableSearch.Find(name, searchPath) is { } path) return new ExternalTool(name, path);
        throw new BuildException($"{name} is missing; install the {package} package (scripts/setup does this)");
    }

    /// <summary>Runs the program, feeds <paramref name="input"/> to its standard input and returns its standard output.</summary>
    public byte[] Run(IEnumerable<string> arguments, byte[]? input = null)
    {
        var psi = new ProcessStartInfo(Path)
        {
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new BuildException($"cannot start {Name}");
        var stderr = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        if (input is not null)
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        }
        copy.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new BuildException($"{Name} failed (exit code {process.ExitCode}): {stderr.Result.Trim()}");
        return output.ToArray();
    }

    /// <summary>The first line the program prints for <paramref name="versionArgument"/>, part of the build stamp.</summary>
    public string Version(string versionArgument)
    {
        var text = System.Text.Encoding.UTF8.GetString(Run([versionArgument]));
        return text.Split('\n', 2)[0].Trim();
    }
}
