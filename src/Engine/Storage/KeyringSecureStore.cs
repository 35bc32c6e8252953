using System.Diagnostics;

namespace PemiLumo.Engine;

/// <summary>
/// Secrets in the desktop keyring through libsecret's command-line client; secrets travel over stdin/stdout,
/// never on a command line. Used only when a Secret Service on the session bus really answers.
/// </summary>
public sealed class KeyringSecureStore : SecureStore
{
    private const string Service = "com.pemilumo.app";
    private readonly string _tool;
    private readonly string _scope;

    private readonly TimeSpan _timeout;

    internal KeyringSecureStore(string tool, string scope, TimeSpan? timeout = null)
    {
        _tool = tool;
        _scope = scope;
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    public override string Location => "keyring";

    /// <summary>The keyring store, or null when no Secret Service is reachable.</summary>
    public static KeyringSecureStore? TryOpen(string dataFolder)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return null;
        var tool = FindOnPath("secret-tool");
        if (tool == null) return null;
        // Items are scoped by data folder so two installations (or tests) do not share secrets.
        var store = new KeyringSecureStore(tool, Path.GetFullPath(dataFolder));
        const string probe = "__probe__";
        try
        {
            store.Set(probe, "1");
            var ok = store.Get(probe) == "1";
            store.Delete(probe);
            return ok ? store : null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or TimeoutException)
        {
            return null;
        }
    }

    public override string? Get(string key)
    {
        var (code, output) = Run(["lookup", "service", Service, "scope", _scope, "key", key], null);
        return code == 0 ? output : null;
    }

    public override void Set(string key, string value)
    {
        var (code, _) = Run(["store", "--label", $"PemiLumo {key}", "service", Service, "scope", _scope, "key", key], value);
        if (code != 0) throw new InvalidOperationException($"keyring refused to store '{key}'");
    }

    public override void Delete(string key) => Run(["clear", "service", Service, "scope", _scope, "key", key], null);

    private (int Code, string Output) Run(string[] args, string? stdin)
    {
        var psi = new ProcessStartInfo(_tool)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("secret-tool did not start");
        // Read while waiting: a helper that hangs (a locked keyring asking for a password nobody sees) must not
        // hold the caller beyond the time-out, and one that writes a lot must not block on a full pipe.
        var watch = Stopwatch.StartNew();
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            if (stdin != null) p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        catch (IOException)
        {
            // It ended (or closed its input) before reading the secret; its exit code says what happened.
        }
        if (!p.WaitForExit(_timeout) || !output.Wait(Remaining(watch)))
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            throw new TimeoutException($"secret-tool did not answer within {_timeout.TotalSeconds:0.#} s");
        }
        return (p.ExitCode, output.GetAwaiter().GetResult());
    }

    private TimeSpan Remaining(Stopwatch watch) => _timeout > watch.Elapsed ? _timeout - watch.Elapsed : TimeSpan.Zero;

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
