var app = PemiLumo.Server.ServerHost.Build(args);
app.Run();
