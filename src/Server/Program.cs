using PemiLumo.Server.Data;

var app = PemiLumo.Server.ServerHost.Build(args);
try
{
    await PemiLumo.Server.ServerHost.InitializeAsync(app);
}
catch (StoreUnusableException e)
{
    // One line the operator can act on; nothing has been served yet.
    await Console.Error.WriteLineAsync("server: " + e.Message);
    return 1;
}
await app.RunAsync();
return 0;
