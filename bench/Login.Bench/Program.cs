using Container.NetworkSystem;
using Microsoft.Extensions.Logging;
using PemiLumo.Login.Bench;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;

// Benchmarks of the road from a cold start to a signed-in parent. Figures go to bench/README.md.
// Usage: Login.Bench [startup|login|webview|all] [runs]
string which = args.Length > 0 ? args[0] : "all";
int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 5;

if (which is "startup" or "all")
{
    string appDll = Path.Combine(AppContext.BaseDirectory, "PemiLumo.dll");
    Console.WriteLine(StartupBench.Run(appDll, Math.Min(runs, 3)));
}
if (which is "login" or "all")
{
    Console.WriteLine(LoginBench.Run(runs, "default hashing, Argon2id 19 MiB x2"));
    Console.WriteLine(LoginBench.Run(runs, "PBKDF2-SHA256 with 600,000 iterations", s => s.PasswordScheme = PasswordScheme.Pbkdf2Name));
    // Cheap hashing shows what the app itself adds on top of the server's password check.
    Console.WriteLine(LoginBench.Run(runs, "PBKDF2 with 1,000 iterations", s =>
    {
        s.PasswordScheme = PasswordScheme.Pbkdf2Name;
        s.Pbkdf2Iterations = 1000;
    }));
}
if (which is "webview" or "all")
{
    string folder = Directory.CreateTempSubdirectory("pemilumo-bench-web-").FullName;
    var settings = new ServerSettings { DataFolder = folder, ContentFolder = Path.Combine(folder, "no-content") };
    await using var server = await EmbeddedServer.StartAsync(settings, l => l.SetMinimumLevel(LogLevel.Error));
    PemiLumoURI.Deploy(new ServerDeployment(server.BaseUrl));
    Console.WriteLine(await WebViewBench.RunAsync(PemiLumoURI.URI_JOIN_PARENTS, runs));
    Directory.Delete(folder, true);
}
return 0;
