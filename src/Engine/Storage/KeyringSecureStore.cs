using System.Diagnostics;

namespace PemiLumo.Engine;

/// <summary>
/// Secrets in the desktop keyring through libsecret's command-line client; secrets travel over stdin/stdout,
/// never on a command line. Used only when a Secret Service on the session bus really answers.
/// </summary>
public sealed class KeyringSecureStore : SecureStore
{
    private readonly string _tool;
    private readonly string _scope;
    private readonly string _service;
    private readonly string _label;

    private readonly TimeSpan _timeout;

    internal KeyringSecureStore(string tool, string scope, string service, string label, TimeSpan? timeout = null)
    {
        _tool = tool;
        _scope = scope;
        _service = service;
        _label = label;
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    public override string Location => "keyring";

    /// <summary>The keyring store filing secrets under <paramref name="service"/>, or null when no Secret Service is reachable.</summary>
    /// <param name="label">What the keyring shows before each key (the app's name).</param>
    public static KeyringSecureStore? TryOpen(string dataFolder, string service, string label)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return null;
        var tool = PemiLumo.Base.ExecutableSearch.Find("secret-tool");
        if (tool == null) return null;
        // Items are scoped by data folder so two installations (or tests) do not share secrets.
        var store = new KeyringSecureStore(tool, Path.GetFullPath(dataFolder), service, label);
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
        var (code, output) = Run(["lookup", "service", _service, "scope", _scope, "key", key], null);
        return code == 0 ? output : null;
    }

    public override void Set(string key, string value)
    {
        var (code, _) = Run(["store", "--label", $"{_label} {key}", "service", _service, "scope", _scope, "key", key], value);
        if (code != 0) throw new InvalidOperationException($"keyring refused to store '{key}'");
    }

    public override void Delete(string key) => Run(["clear", "service", _service, "scope", _scope, "key", key], null);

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
}
