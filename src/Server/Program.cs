var app = PemiLumo.Server.ServerHost.Build(args);
await PemiLumo.Server.ServerHost.InitializeAsync(app);
await app.RunAsync();
